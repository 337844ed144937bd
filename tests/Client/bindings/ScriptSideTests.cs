/*
 * Runs Lua snippets that build, combine and pass callbacks, and checks the C# delegates that come
 * out of them. A test makes a callback in script, fetches it with State.GetValue, invokes it from
 * C# and reads its effect back through Lua globals. Callbacks passed as arguments go through the
 * native function Store, which leaves the converted delegate in the static field stored. The
 * constructor clears that field and registers Store before a test body runs.
 */
using Engine;
using Lumo;
using LuaRuntime;

namespace Client.Tests.Bindings;

/// <summary>What scripts do with callbacks: constructors, the + and - operators, and bound-function arguments.</summary>
public sealed unsafe class ScriptSideTests : BridgeTest
{
    /// <summary>
    /// Static because Store is registered by address and has no instance to write to. The value
    /// would outlive one test object, hence the reset in the constructor.
    /// </summary>
    private static Action<int>? stored;

    public ScriptSideTests()
    {
        stored = null;
        State.Register("store", &Store);
    }

    // A bound host function with a callback parameter: converts its argument the way generated bindings do.
    private static int Store(LuaStack L)
    {
        stored = LuaCallbacks<Action<int>>.ToArgument(L, 1);
        L.PushBoolean(stored is not null);
        // The number of results left on the Lua stack, here the one boolean.
        return 1;
    }

    [Fact]
    public void A_constructor_with_nil_gives_the_shared_no_op_and_with_a_table_passes_it_first()
    {
        State.DoString("""
            t = {}
            function t.f(self, v) seen_self = self seen_v = v end
            a = System.Action_int(nil)
            b = System.Action_int(nil, t)
            c = System.Action_int(t.f, t)
            d = System.Action_int(t.f, nil)
            same = System.Action_int(t.f, t) == c
            """);
        // A nil function wins over the table: b ignores t and is the same delegate object as a.
        Assert.Same(State.GetValue("a"), State.GetValue("b"));
        ((Action<int>)State.GetValue("c")!)(7);
        // c carries t, so invoking it with 7 calls t.f(t, 7).
        Assert.Equal(true, Lua("return seen_self == t"));
        Assert.Equal(7.0, Lua("return seen_v"));
        ((Action<int>)State.GetValue("d")!)(8);
        // An explicit nil table still fills the first place: the call is t.f(nil, 8), so 8 lands
        // in v and not in self.
        Assert.Equal(true, Lua("return seen_self == nil"));
        Assert.Equal(8.0, Lua("return seen_v"));
        // equal callbacks on one wrapper, but two callback objects and so two userdata
        Assert.Equal(false, Lua("return same"));
        // On the C# side two callbacks with the same function and table are equal, although Lua's
        // == has just told them apart.
        Assert.Equal(State.GetValue("c"), Lua("return System.Action_int(t.f, t)"));
    }

    [Theory]
    [InlineData("System.Action_int(5)", "bad argument #1 to 'Action_int' (function expected, got number)")]
    [InlineData("System.Action_int(function() end, 5)", "bad argument #2 to 'Action_int' (table expected, got number)")]
    [InlineData("System.Action_int({})", "bad argument #1 to 'Action_int' (function expected, got table)")]
    public void A_constructor_refuses_other_arguments_with_a_script_error(string call, string message)
    {
        var error = Assert.Throws<LuaScriptException>(() => State.DoString("x = " + call));
        Assert.Contains(message, error.Message);
        // The error is raised before the assignment runs, so x stays unset.
        Assert.Null(State.GetValue("x"));
    }

    [Fact]
    public void Plus_appends_functions_and_callbacks_and_minus_removes_them()
    {
        State.DoString("""
            log = {}
            function f(v) log[#log + 1] = 'f' .. v end
            function g(v) log[#log + 1] = 'g' .. v end
            chain = System.Action_int(f) + g + System.Action_int(g) + f
            """);
        ((Action<int>)State.GetValue("chain")!)(1);
        Assert.Equal("f1 g1 g1 f1", Lua("return table.concat(log, ' ')"));

        // Minus takes away the last match: f g g f loses its final f, then its second g, and f g
        // remains. Removing the first match would have logged g2 f2.
        State.DoString("log = {} chain = chain - f - System.Action_int(g)");
        ((Action<int>)State.GetValue("chain")!)(2);
        Assert.Equal("f2 g2", Lua("return table.concat(log, ' ')"));

        // Taking away the last entry leaves nil in the variable, not a callback with nothing to
        // call.
        State.DoString("chain = chain - f - g");
        Assert.Null(State.GetValue("chain"));
    }

    [Fact]
    public void Minus_a_function_leaves_entries_that_pass_self()
    {
        State.DoString("""
            t = {}
            function f(...) hits = select('#', ...) end
            chain = System.Action_int(f, t) - f
            """);
        ((Action<int>)State.GetValue("chain")!)(1);
        // The entry holds f together with t, so the bare f does not match it. It still runs and
        // counts two arguments, t and 1.
        Assert.Equal(2.0, Lua("return hits"));
    }

    [Theory]
    [InlineData("System.Action_int(function() end) + System.Action(function() end)")]
    [InlineData("System.Action_int(function() end) + 5")]
    [InlineData("System.Action_int(function() end) - 5")]
    public void Operators_refuse_values_of_other_kinds(string expression)
    {
        Assert.Throws<LuaScriptException>(() => State.DoString("x = " + expression));
    }

    [Fact]
    public void A_bound_function_argument_converts_functions_passes_callbacks_and_nil_passes_none()
    {
        Assert.Equal(false, Lua("return store(nil)"));
        Assert.Null(stored);

        Assert.Equal(true, Lua("v = 0 f = function(x) v = x end return store(f)"));
        stored!(3);
        Assert.Equal(3.0, Lua("return v"));
        var fromFunction = stored;
        Lua("store(f)");
        // Converting the same Lua function twice gives equal delegates, so a delegate kept from an
        // earlier call can be matched later.
        Assert.Equal(fromFunction, stored);

        Lua("cb = System.Action_int(f) store(cb)");
        // A value that is already a callback of the right type is handed over as it is, without a
        // new delegate around it.
        Assert.Same(State.GetValue("cb"), stored);

        var error = Assert.Throws<LuaScriptException>(() => State.DoString("store(System.Action(f))"));
        Assert.Contains("bad argument #1", error.Message);
        Assert.Contains("System.Action<System.Int32> expected, got userdata", error.Message);
    }

    [Fact]
    public void A_destroyed_engine_object_reaches_the_function_as_nil()
    {
        var table = new SceneObject("ui").AddComponent<UITable>();
        using var f = Function("function(t, o) got_t, got_o = t, o end");
        var callback = (Action<UITable, object>)DelegateFactory.CreateDelegate(typeof(Action<UITable, object>), f);
        callback(table, table);
        Assert.Same(table, State.GetValue("got_t"));

        EngineObject.Destroy(table.SceneObject);
        Engine.Step(0.1f);
        callback(table, table);
        // Both the typed and the object parameter arrive as nil, though the C# reference passed in
        // is not null.
        Assert.Equal(true, Lua("return got_t == nil and got_o == nil"));
    }
}
