/*
 * Wraps Lua functions in host delegates and checks what their invocation returns or throws. The
 * table-driven tests go through `Invoke`, which picks a delegate type by its index in
 * `DelegateFactory.CallbackTypes`, so the numbers in the rows depend on the order of that list.
 * Failure tests also compare the Lua stack height before and after, since a value left behind
 * would upset later calls.
 */
using System.Reflection;
using LuaRuntime;

namespace Client.Tests.Bindings;

/// <summary>Conversions of a Lua function's first result, and errors raised inside the function.</summary>
public sealed class CallbackResultTests : BridgeTest
{
    /// <summary>
    /// Fractions are cut toward zero, so -2.9 gives -2, and results after the first are dropped.
    /// For the unsigned 32-bit rows, -1 wraps to 4294967295, but 5e9 is capped at that same
    /// maximum; wrapping would have given 705032704.
    /// </summary>
    public static TheoryData<int, string, object?> Conversions() => new()
    {
        { 5, "2.9", 2 },
        { 5, "-2.9", -2 },
        { 5, "'7'", 7 },
        { 6, "1, 99", 1 },
        { 19, "-1", 4294967295u },
        { 19, "5e9", 4294967295u },
        { 19, "3.7", 3u },
        { 21, "-2.5", -2L },
        { 23, "'18446744073709551615'", ulong.MaxValue },
        { 13, "1/3", 1f / 3f },
        { 68, "-1", '\uffff' },
        { 25, "12", "12" },
        { 25, "nil", null },
        { 11, "nil", null },
        { 3, "false", false },
        { 56, "true", true },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void A_result_is_converted_by_its_kind(int number, string returned, object? expected)
    {
        Assert.Equal(expected, Invoke(number, returned));
    }

    /// <summary>
    /// Booleans do not follow Lua truthiness: no result, nil and 1 are all refused. Nil is refused
    /// for 37, although 25 and 11 accept it as null.
    /// </summary>
    [Theory]
    [InlineData(3, "")]
    [InlineData(3, "nil")]
    [InlineData(56, "1")]
    [InlineData(5, "'x'")]
    [InlineData(5, "{}")]
    [InlineData(19, "true")]
    [InlineData(25, "{}")]
    [InlineData(27, "{x = 1}")]
    [InlineData(27, "5")]
    [InlineData(37, "nil")]
    [InlineData(37, "{}")]
    [InlineData(11, "sample_table")]
    public void A_result_of_the_wrong_kind_is_an_error_and_the_stack_is_restored(int number, string returned)
    {
        // Only the last row uses this global: a host object of a type that its delegate does not
        // return.
        State.SetGlobal("sample_table", new Engine.SceneObject("t").AddComponent<Lumo.UITable>());
        int top = State.Stack.Top;
        var error = Assert.Throws<LuaException>(() => Invoke(number, returned));
        Assert.StartsWith("bad result of a Lua callback", error.Message);
        Assert.Equal(top, State.Stack.Top);
    }

    [Fact]
    public void An_error_in_the_function_reaches_the_invoker_and_the_wrapper_stays_usable()
    {
        // The global `ok` is set only when no error is raised, so reading it later proves that the
        // second call ran to its end.
        using var f = Function("function(v) if v < 0 then error('negative: ' .. v) end ok = v end");
        var callback = (Action<int>)DelegateFactory.CreateDelegate(typeof(Action<int>), f);
        int top = State.Stack.Top;

        var error = Assert.Throws<LuaScriptException>(() => callback(-3));
        Assert.Contains("negative: -3", error.Message);
        Assert.Contains("stack traceback:", error.ScriptStack);
        Assert.Equal(top, State.Stack.Top);

        // The same wrapper is used again after its failed call.
        callback(4);
        Assert.Equal(4.0, Lua("return ok"));
    }

    [Fact]
    public void A_released_function_fails_when_the_callback_runs()
    {
        // Held without `using`, because the test gives up the references itself and then checks
        // that the count is zero.
        var f = Function("function() end");
        var callback = (Action)DelegateFactory.CreateDelegate(typeof(Action), f);
        ((LuaDelegate)callback.Target!).Dispose();
        f.Release();
        Assert.Equal(0, f.Reference);
        Assert.Throws<LuaException>(() => callback());
    }

    /// <summary>
    /// Calls a delegate whose type is known only at run time, with sample arguments that fit its
    /// signature. An empty `returned` produces a function that returns nothing.
    /// </summary>
    private object? Invoke(int number, string returned)
    {
        var type = DelegateFactory.CallbackTypes[number];
        var arguments = type.GetMethod("Invoke")!.GetParameters().Select(p => CallbackSamples.Argument(p.ParameterType, Engine)).ToArray();
        using var f = Function($"function() return {returned} end");
        try
        {
            return DelegateFactory.CreateDelegate(type, f).DynamicInvoke(arguments);
        }
        catch (TargetInvocationException e)
        {
            // `DynamicInvoke` wraps whatever the delegate throws, so the inner exception is
            // rethrown to let the tests assert the real type.
            throw e.InnerException!;
        }
    }
}
