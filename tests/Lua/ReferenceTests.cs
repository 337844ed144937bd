/*
 * Checks the lifetime of handles to Lua values held from C#. ToFunction makes a new handle on each
 * call, while GetFunction shares the live one and raises its count; handles to the same function
 * share a reference number, which the state counts. Release gives a number up at once, whereas
 * ReleaseLater and finalized handles wait for Collect.
 */
using System.Runtime.CompilerServices;
using LuaRuntime;

namespace Lua.Tests;

/// <summary>Reference numbers, counted handles, look-up by name and the delayed release.</summary>
public sealed class ReferenceTests : IDisposable
{
    private readonly LuaState state = new();
    private readonly List<string> log = [];

    public ReferenceTests()
    {
        // Collects log messages so that tests can compare them or require that there are none.
        state.Log = log.Add;
        state.DoString("Startup = { Run = function() end, Other = function() end } Data = { 1, 2, 3 }");
    }

    public void Dispose() => state.Close();

    /// <summary>
    /// Leaves the stack as it found it; the handle alone keeps the function referenced.
    /// </summary>
    private LuaFunction FunctionOnStack(string code)
    {
        var L = state.Stack;
        L.GetPath(code);
        var f = L.ToFunction(-1)!;
        L.Pop();
        return f;
    }

    [Fact]
    public void The_same_function_keeps_one_reference_number_while_referenced()
    {
        var a = FunctionOnStack("Startup.Run");
        var b = FunctionOnStack("Startup.Run");
        var other = FunctionOnStack("Startup.Other");

        Assert.NotSame(a, b);
        Assert.True(a.Reference >= 1);
        Assert.Equal(a.Reference, b.Reference);
        Assert.NotEqual(a.Reference, other.Reference);
        Assert.Equal(2, state.ReferenceCount(a.Reference));

        // Kept in a local because Release sets a.Reference to 0.
        int number = a.Reference;
        a.Release();
        Assert.Equal(0, a.Reference);
        Assert.Equal(number, b.Reference);
        Assert.Equal(1, state.ReferenceCount(number));
        b.Release();
        Assert.Equal(0, state.ReferenceCount(number));
        other.Release();
    }

    [Fact]
    public void A_value_referenced_again_after_its_release_is_still_the_same_value()
    {
        var first = FunctionOnStack("Startup.Run");
        first.Release();
        using var again = FunctionOnStack("Startup.Run");
        // Pushes the value found by path and the one from the handle side by side, to compare
        // identity.
        state.Stack.GetPath("Startup.Run");
        again.Push();
        Assert.True(state.Stack.RawEquals(-1, -2));
        state.Stack.Pop(2);
    }

    [Fact]
    public void Look_up_by_name_hands_out_the_live_handle_with_one_more_count()
    {
        var a = state.GetFunction("Startup.Run")!;
        var b = state.GetFunction("Startup.Run")!;
        Assert.Same(a, b);
        Assert.Equal(2, a.Count);

        // a and b are one object with a count of 2, so the first release must leave it alive and
        // the second ends it for both names. A later look-up then needs a new handle.
        a.Release();
        Assert.True(b.IsAlive);
        b.Release();
        Assert.False(a.IsAlive);

        using var c = state.GetFunction("Startup.Run")!;
        Assert.NotSame(a, c);
        Assert.True(c.IsAlive);
        Assert.Empty(log);
    }

    [Theory]
    [InlineData("Startup.Missing")]
    [InlineData("Nowhere.Deep.Name")]
    [InlineData("Data.1")]
    public void A_missing_function_is_logged_and_answers_null(string name)
    {
        Assert.Null(state.GetFunction(name));
        Assert.Equal([$"Lua function {name} not exists"], log);
        Assert.Equal(0, state.Stack.Top);
    }

    [Fact]
    public void A_table_handle_reads_length_and_elements_by_position()
    {
        using var data = state.GetTable("Data")!;
        Assert.Equal(3, data.Length);
        Assert.Equal(2.0, data[2]);
        Assert.Null(data[4]);
        // Positions start at 1, so writing index 4 extends the list, and the script sees the
        // change.
        data[4] = "four";
        Assert.Equal(4, data.Length);
        Assert.Equal("four", state.DoString("return Data[4]")[0]);
    }

    [Fact]
    public void Delayed_release_happens_at_the_next_collection_step()
    {
        var f = state.GetFunction("Startup.Run")!;
        state.ReleaseLater(f);
        Assert.True(f.IsAlive);
        state.Collect();
        Assert.False(f.IsAlive);
    }

    [Fact]
    public void A_handle_finalized_without_release_gives_its_number_up_at_the_collection_step()
    {
        int number = AbandonHandle();
        Assert.Equal(1, state.ReferenceCount(number));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The finalizer has run by now, but the number is only given up by Collect.
        Assert.Equal(1, state.ReferenceCount(number)); // nothing touches Lua off the main thread
        state.Collect();
        Assert.Equal(0, state.ReferenceCount(number));
    }

    /// <summary>
    /// Must not be inlined: the caller's frame could otherwise keep the handle reachable and the
    /// collection would not finalize it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int AbandonHandle() => FunctionOnStack("Startup.Other").Reference;

    [Fact]
    public void Handles_read_as_released_once_the_state_is_closed()
    {
        using var other = new LuaState();
        other.DoString("function f() end");
        var f = other.GetFunction("f")!;
        other.Close();
        Assert.False(f.IsAlive);
        // Releasing after the close must not throw, while calling must.
        f.Release();
        Assert.Throws<LuaException>(() => f.Call());
        Assert.Throws<LuaException>(() => f.CallWithArray(1, 2));
    }
}
