/*
 * Registers C# functions in a Lua state and calls them from scripts, checking results, upvalues
 * and the text of errors. A host function reads its arguments from the LuaStack it is given,
 * pushes its results and returns how many there are. An exception thrown inside one becomes a Lua
 * error at the script line that made the call, which a script can catch with pcall or which
 * reaches C# as LuaScriptException. The constructor registers the shared functions, and some tests
 * add their own.
 */
using LuaRuntime;

namespace Lua.Tests;

/// <summary>Host functions called from scripts: results, upvalues, and errors at the calling line.</summary>
public sealed unsafe class HostFunctionTests : IDisposable
{
    private readonly LuaState state = new();

    public HostFunctionTests()
    {
        // Taking a method's address needs an unsafe context and a static method, so these
        // functions cannot reach the test instance. The delegate form used further down can
        // capture state.
        state.Register("inc", &Increment);
        state.Register("fail", &Fail);
        state.Register("throw", &Throw);
        state.Register("overcount", &OverCount);
        state.Register("nested", &CallBack);
    }

    public void Dispose() => state.Close();

    private static int Increment(LuaStack L)
    {
        // CheckNumber raises the "bad argument" error itself when argument 1 is missing or no
        // number, so nothing is pushed in that case.
        L.PushNumber(L.CheckNumber(1) + 1);
        return 1;
    }

    private static int Fail(LuaStack L) => L.Error("refused");

    private static int Throw(LuaStack L) => throw new InvalidOperationException("host state is broken");

    /// <summary>
    /// Claims five results without pushing one. Called without arguments its stack is empty, which
    /// gives the "5 results with 0 values" message.
    /// </summary>
    private static int OverCount(LuaStack L) => 5;

    // Calls the Lua function it is given, from the host, so that errors nest.
    private static int CallBack(LuaStack L)
    {
        // The using releases the function handle also when the call below throws, as it does in
        // the nesting test.
        using var f = L.ToFunction(1) ?? throw new LuaArgumentException(1, "function expected");
        f.Call();
        return 0;
    }

    [Fact]
    public void A_host_function_returns_its_results_to_the_script()
    {
        Assert.Equal(new object?[] { 42.0, 2.0 }, state.DoString("return inc(41), inc(inc(0))"));
    }

    [Theory]
    [InlineData("fail()", "script.lua:3: refused")]
    [InlineData("throw()", "script.lua:3: host state is broken")]
    [InlineData("inc('x')", "script.lua:3: bad argument #1 to 'inc' (number expected, got string)")]
    [InlineData("inc()", "script.lua:3: bad argument #1 to 'inc' (number expected, got no value)")]
    [InlineData("local t = {} t.f = inc t.f({})", "script.lua:3: bad argument #1 to 'f' (number expected, got table)")]
    [InlineData("overcount()", "script.lua:3: host function returned 5 results with 0 values on the stack")]
    public void A_host_error_becomes_a_script_error_at_the_calling_line(string call, string message)
    {
        var e = Assert.Throws<LuaScriptException>(() => state.DoString($"local a = 1\nlocal b = 2\n{call}\n", "@script.lua"));
        Assert.Equal(message, e.Message);
        Assert.StartsWith("stack traceback:", e.ScriptStack);
        Assert.Contains("script.lua:3: in main chunk", e.ScriptStack);
        Assert.Equal(0, state.Stack.Top);
    }

    [Fact]
    public void A_script_can_catch_a_host_error_and_the_state_stays_usable()
    {
        var results = state.DoString("local ok, e = pcall(function()\n fail()\n end)\nreturn ok, e, inc(1)", "@c.lua");
        Assert.Equal(new object?[] { false, "c.lua:2: refused", 2.0 }, results);
    }

    [Fact]
    public void Errors_nest_through_host_and_script_frames_with_both_positions()
    {
        const string code = "local function inner()\n  error('deep')\nend\n\nnested(inner)\n";
        var e = Assert.Throws<LuaScriptException>(() => state.DoString(code, "@outer.lua"));
        Assert.Equal("outer.lua:5: outer.lua:2: deep", e.Message);
        Assert.Contains("outer.lua:5: in main chunk", e.ScriptStack);

        // two levels: script -> host -> script -> host -> script
        var twice = Assert.Throws<LuaScriptException>(() =>
            state.DoString("nested(function()\n nested(function() fail() end)\nend)", "@two.lua"));
        Assert.Equal("two.lua:1: two.lua:2: two.lua:2: refused", twice.Message);
        Assert.Equal(0, state.Stack.Top);
    }

    [Fact]
    public void A_library_is_a_global_table_and_a_loaded_module_and_an_existing_one_is_extended()
    {
        state.RegisterLibrary("mylib", [new LuaLibraryFunction("inc", &Increment)]);
        // Lua's string table already exists, so it must gain inc and keep its own functions;
        // string.rep in the script below proves the second half.
        state.RegisterLibrary("string", [new LuaLibraryFunction("inc", &Increment)]);
        Assert.Equal(new object?[] { 2.0, true, 3.0, "ab" },
            state.DoString("return mylib.inc(1), require('mylib') == mylib, string.inc(2), string.rep('ab', 1)"));
    }

    [Fact]
    public void Host_functions_keep_their_own_upvalues()
    {
        var L = state.Stack;
        L.PushNumber(10);
        L.PushString("step");
        // The two values pushed before the function become its upvalues in push order: 10 is
        // upvalue 1 and "step" is upvalue 2.
        L.PushFunction(&Counter, upvalues: 2);
        L.SetGlobal("counter");
        Assert.Equal(new object?[] { 11.0, 12.0, "step" }, state.DoString("local a = counter() local b, s = counter() return a, b, s"));
    }

    private static int Counter(LuaStack L)
    {
        double next = L.ToNumber(LuaStack.UpvalueIndex(1)) + 1;
        L.PushNumber(next);
        // Replace takes the number off the stack to store it in the upvalue, so the number is
        // pushed once more as a result. Starting from 10, the first call stores and returns 11,
        // the second 12.
        L.Replace(LuaStack.UpvalueIndex(1));
        L.PushNumber(next);
        L.PushCopy(LuaStack.UpvalueIndex(2));
        return 2;
    }

    [Fact]
    public void A_delegate_host_function_sees_its_captured_state_and_fails_the_same_way()
    {
        var calls = new List<string>();
        state.Register("note", L =>
        {
            // Recorded before the throw, so the list holds "second" although that call fails.
            calls.Add(L.CheckString(1));
            if (calls.Count > 1) throw new LuaException("only once");
            return 0;
        });
        state.DoString("note('first')");
        var e = Assert.Throws<LuaScriptException>(() => state.DoString("\nnote('second')", "@d.lua"));
        Assert.Equal("d.lua:2: only once", e.Message);
        Assert.Equal(["first", "second"], calls);
    }

    [Fact]
    public void A_host_function_called_from_a_coroutine_works_on_the_coroutine_stack()
    {
        var results = state.DoString("""
            local co = coroutine.create(function(x) local y = coroutine.yield(inc(x)) return inc(y) end)
            local _, a = coroutine.resume(co, 1)
            local _, b = coroutine.resume(co, 10)
            local ok, e = coroutine.resume(coroutine.create(function() inc('no') end))
            return a, b, ok, e
            """, "@co.lua");
        Assert.Equal(new object?[] { 2.0, 11.0, false, "co.lua:4: bad argument #1 to 'inc' (number expected, got string)" }, results);
    }
}
