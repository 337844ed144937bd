/*
 * Pushes C# objects into Lua as userdata and checks that they keep their identity, find the right
 * metatable and are let go when Lua collects them. While its userdata lives, an object maps to
 * that one userdata; once it is collected, pushing the object again creates another.
 * HostObjectCount shows how many objects the state holds at the moment.
 */
using LuaRuntime;

namespace Lua.Tests;

/// <summary>Host objects as userdata: identity, metatables per type, and release when Lua collects them.</summary>
public sealed unsafe class HostObjectTests : IDisposable
{
    private sealed class Widget(string name)
    {
        public string Name { get; } = name;
        public override string ToString() => "Widget " + Name;
    }

    private class Control(string name)
    {
        public string Name { get; } = name;
    }

    private sealed class Button(string name) : Control(name);

    private readonly LuaState state = new();

    public void Dispose() => state.Close();

    [Fact]
    public void The_same_object_is_the_same_userdata_and_reads_back_as_itself()
    {
        var widget = new Widget("a");
        state.SetGlobal("w1", widget);
        state.SetGlobal("w2", widget);
        state.SetGlobal("w3", new Widget("b"));
        // Userdata compare by identity, so w1 == w2 holds only if both pushes gave the same
        // userdata. The text for tostring comes from Widget.ToString.
        Assert.Equal(new object?[] { true, false, "userdata", "Widget a" }, state.DoString("return w1 == w2, w1 == w3, type(w1), tostring(w1)"));
        Assert.Same(widget, state.GetValue("w1"));
    }

    [Fact]
    public void A_collected_userdata_frees_its_object_and_a_new_push_makes_a_new_one()
    {
        var widget = new Widget("gone");
        state.SetGlobal("w", widget);
        Assert.Equal(1, state.HostObjectCount);
        state.DoString("w = nil");
        // Clearing the global only drops the reference; the full collection is what runs __gc and
        // brings the count from 1 to 0.
        state.FullCollect();
        Assert.Equal(0, state.HostObjectCount);

        state.SetGlobal("w", widget);
        Assert.Same(widget, state.GetValue("w"));
        Assert.Equal(1, state.HostObjectCount);
    }

    [Fact]
    public void Calling_gc_by_hand_releases_the_object_without_harm()
    {
        var widget = new Widget("x");
        state.SetGlobal("w", widget);
        // The second __gc finds the object already released, and newproxy() makes a userdata that
        // never was a host object; neither may raise an error. The old userdata then reads as
        // null, and pushing the widget again gives a different one.
        var results = state.DoString("""
            local mt = getmetatable(w)
            mt.__gc(w)
            mt.__gc(w)
            mt.__gc(newproxy())
            return w
            """);
        Assert.Null(results[0]);
        state.SetGlobal("again", widget);
        Assert.Equal(new object?[] { false }, state.DoString("return rawequal(w, again)"));
        Assert.Same(widget, state.GetValue("again"));
    }

    [Fact]
    public void A_type_metatable_serves_the_type_and_types_derived_from_it()
    {
        int metatable = state.CreateObjectMetatable(typeof(Control));
        var L = state.Stack;
        L.PushReference(metatable);
        L.PushString("__index");
        L.PushFunction(&IndexName);
        // With the key and the value on top, the metatable sits at -3. RawSet takes both off, and
        // the Pop after it removes the metatable.
        L.RawSet(-3);
        L.Pop();

        // Button has no metatable of its own, so b.name works only if the lookup goes on to its
        // base class, Control.
        state.SetGlobal("b", new Button("ok"));
        Assert.Equal(new object?[] { "ok" }, state.DoString("return b.name"));
    }

    private static int IndexName(LuaStack L)
    {
        var widget = L.CheckObject<Control>(1);
        L.PushString(L.CheckString(2) == "name" ? widget.Name : null);
        return 1;
    }

    [Fact]
    public void A_userdata_that_is_no_host_object_reads_as_its_address()
    {
        var L = state.Stack;
        var block = L.NewUserdata(8);
        Assert.False(L.IsHostObject(-1));
        Assert.Null(L.ToObject(-1));
        // ToObject gives null for a plain memory block, while ToAny falls back to the block's
        // address, the same pointer NewUserdata returned.
        Assert.Equal(block, L.ToAny(-1));
        L.Pop();
    }
}
