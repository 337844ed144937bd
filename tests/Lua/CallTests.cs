/*
 * Drives Lua functions from C# through function handles and checks what the script saw, what came
 * back and how errors surface. The constructor loads a Recorder table whose Record function writes
 * its arguments into a string, which tests read back through Seen, and whose Fail function raises
 * an error. Many tests end by checking that the Lua stack is back at zero, because a call that
 * leaves values behind would shift the indexes of later ones.
 */
using LuaRuntime;

namespace Lua.Tests;

/// <summary>Calls from the host into scripts: typed calls, the general call, and script errors as exceptions.</summary>
public sealed class CallTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the state and Recorder.seen start
    /// fresh each time.
    /// </summary>
    private readonly LuaState state = new();

    public CallTests()
    {
        state.DoString("""
            Recorder = { seen = nil }
            function Recorder.Record(...)
              local n = select('#', ...)
              local parts = {}
              for i = 1, n do parts[i] = tostring((select(i, ...))) end
              Recorder.seen = n .. ':' .. table.concat(parts, ',')
              return n, ...
            end
            function Recorder.Fail(message)
              error(message)
            end
            """, "@recorder.lua");
    }

    public void Dispose() => state.Close();

    private string? Seen() => (string?)state.GetValue("Recorder.seen");

    [Fact]
    public void Typed_calls_pass_zero_to_nine_arguments_in_order()
    {
        using var f = state.GetFunction("Recorder.Record")!;
        f.Call();
        Assert.Equal("0:", Seen());
        f.Call(1);
        Assert.Equal("1:1", Seen());
        f.Call("a", true, 2.5);
        Assert.Equal("3:a,true,2.5", Seen());
        f.Call(1, 2, 3, 4, 5, 6, 7, 8, 9);
        Assert.Equal("9:1,2,3,4,5,6,7,8,9", Seen());
        // The type arguments are spelled out because C# cannot infer them from null. Both nils
        // must still count as arguments, hence "2:nil,nil".
        f.Call<string?, object?>(null, null);
        Assert.Equal("2:nil,nil", Seen());
        Assert.Equal(0, state.Stack.Top);
    }

    [Fact]
    public void The_general_call_passes_ten_or_more_arguments_and_collects_the_results()
    {
        using var f = state.GetFunction("Recorder.Record")!;
        var arguments = Enumerable.Range(1, 10).Select(i => (object?)i).ToArray();
        var results = f.CallWithArray(arguments);
        Assert.Equal("10:1,2,3,4,5,6,7,8,9,10", Seen());
        // Record returns the count followed by its arguments, so ten arguments give eleven
        // results: index 0 is the count and index 10 the last argument.
        Assert.Equal(11, results.Length);
        Assert.Equal(10.0, results[0]);
        Assert.Equal(10.0, results[10]);
        Assert.Equal(0, state.Stack.Top);
    }

    [Fact]
    public void The_general_call_fails_with_stack_overflow_when_the_arguments_do_not_fit()
    {
        using var f = state.GetFunction("Recorder.Record")!;
        // The failure must come before the script runs: Seen stays null because Record never got
        // to write. The exact type is LuaException, not the LuaScriptException used for errors
        // raised in scripts.
        var e = Assert.Throws<LuaException>(() => f.CallWithArray(new object?[8000]));
        Assert.Equal("stack overflow", e.Message);
        Assert.Null(Seen());
        Assert.Equal(0, state.Stack.Top);
    }

    [Fact]
    public void A_script_error_arrives_with_its_message_and_stack_and_the_stack_is_restored()
    {
        using var f = state.GetFunction("Recorder.Fail")!;
        var e = Assert.Throws<LuaScriptException>(() => f.Call("it broke"));
        Assert.Equal("recorder.lua:10: it broke", e.Message);
        Assert.StartsWith("stack traceback:", e.ScriptStack);
        Assert.Contains("recorder.lua:10: in function", e.ScriptStack);
        Assert.Equal(0, state.Stack.Top);

        // the handle stays usable after an error
        Assert.Equal("recorder.lua:10: again", Assert.Throws<LuaScriptException>(() => f.Call("again")).Message);
    }

    /// <summary>
    /// A table has no text, so a fixed phrase stands in for it. Level 0 tells Lua's error to add no
    /// position, which is why 'plain' and 42 arrive bare, while the failed index gets its chunk and
    /// line.
    /// </summary>
    [Theory]
    [InlineData("error({})", "(error object is a table value)")]
    [InlineData("error('plain', 0)", "plain")]
    [InlineData("error(42, 0)", "42")]
    [InlineData("local t = nil; t.x = 1", "err.lua:1: attempt to index local 't' (a nil value)")]
    public void Error_values_of_every_kind_become_readable_messages(string code, string message)
    {
        var e = Assert.Throws<LuaScriptException>(() => state.DoString(code, "@err.lua"));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_syntax_error_is_reported_with_its_line()
    {
        var e = Assert.Throws<LuaScriptException>(() => state.DoString("local x = \n = 2", "@bad.lua"));
        Assert.StartsWith("bad.lua:2:", e.Message);
    }

    [Fact]
    public void A_call_can_push_and_read_by_type_itself()
    {
        state.DoString("function IsEven(n) return n % 2 == 0, 'extra' end");
        using var f = state.GetFunction("IsEven")!;
        // Order matters here: begin, push the arguments, invoke, read the results, then end. One
        // argument is pushed and one result asked for, so the script's second value, 'extra', is
        // dropped. Results are read before End, after which the stack is empty again.
        var call = f.BeginCall();
        call.Stack.PushNumber(4);
        call.Invoke(1, 1);
        Assert.True(call.Stack.ToBoolean(call.ResultIndex(1)));
        Assert.Equal(1, call.ResultCount);
        call.End();
        Assert.Equal(0, state.Stack.Top);
    }

    [Fact]
    public void A_released_function_refuses_to_be_called()
    {
        var f = state.GetFunction("Recorder.Record")!;
        // Released by hand instead of with using, so that the dead handle can be examined: its
        // reference becomes 0 and a call throws in C#.
        f.Release();
        Assert.False(f.IsAlive);
        Assert.Equal(0, f.Reference);
        Assert.Throws<LuaException>(() => f.Call());
    }
}
