using LuaRuntime.Interop;

namespace LuaRuntime;

/// <summary>
/// A counted handle on a Lua function. Calls run protected with the state's traceback handler;
/// a script error arrives as <see cref="LuaScriptException"/> with the script's message and stack.
/// </summary>
public sealed class LuaFunction : LuaHandle
{
    // Room for the handler, the function and up to nine arguments or results, with a margin.
    private const int DirectCallRoom = 16;

    // The general call's margin above its arguments.
    private const int GeneralCallMargin = 6;

    internal LuaFunction(LuaState state, int reference, string? name = null) : base(state, reference, name) { }

    /// <summary>
    /// Begins a protected call on the state's main stack: pushes the message handler and the function.
    /// Push the arguments, <see cref="LuaCall.Invoke"/>, read the results, then <see cref="LuaCall.End"/>.
    /// </summary>
    /// <exception cref="LuaException">The handle is released, or the stack has no room.</exception>
    public LuaCall BeginCall()
    {
        State.AssertThread();
        if (!IsAlive) throw new LuaException("attempt to call a released Lua function");
        var L = State.Stack;
        int baseTop = ShimNative.shim_begincall(L.Handle, State.ErrorHandlerReference, Reference, DirectCallRoom);
        if (baseTop < 0) throw new LuaException("stack overflow");
        return new LuaCall(L, baseTop);
    }

    /// <summary>Calls the function with no arguments, pushed by type; results are dropped.</summary>
    public void Call()
    {
        var call = BeginCall();
        var L = call.Stack;
        call.Invoke(0, 0);
        call.End();
    }

    /// <summary>Calls the function with 1 argument, pushed by type; results are dropped.</summary>
    public void Call<T1>(T1 a1)
    {
        var call = BeginCall();
        var L = call.Stack; L.Push(a1);
        call.Invoke(1, 0);
        call.End();
    }

    /// <summary>Calls the function with 2 arguments, pushed by type; results are dropped.</summary>
    public void Call<T1, T2>(T1 a1, T2 a2)
    {
        var call = BeginCall();
        var L = call.Stack; L.Push(a1); L.Push(a2);
        call.Invoke(2, 0);
        call.End();
    }

    /// <summary>Calls the function with 3 arguments, pushed by type; results are dropped.</summary>
    public void Call<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        var call = BeginCall();
        var L = call.Stack; L.Push(a1); L.Push(a2); L.Push(a3);
        call.Invoke(3, 0);
        call.End();
    }

    /// <summary>Calls the function with 4 arguments, pushed by type; results are dropped.</summary>
    public void Call<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var call = BeginCall();
        var L = call.Stack; L.Push(a1); L.Push(a2); L.Push(a3); L.Push(a4);
        call.Invoke(4, 0);
        call.End();
    }

    /// <summary>Calls the function with 5 arguments, pushed by type; results are dropped.</summary>
    public void Call<T1, T2, T3, T4, T5>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        var call = BeginCall();
        var L = call.Stack; L.Push(a1); L.Push(a2); L.Push(a3); L.Push(a4); L.Push(a5);
        call.Invoke(5, 0);
        call.End();
    }

    /// <summary>Calls the function with 6 arguments, pushed by type; results are dropped.</summary>
    public void Call<T1, T2, T3, T4, T5, T6>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        var call = BeginCall();
        var L = call.Stack; L.Push(a1); L.Push(a2); L.Push(a3); L.Push(a4); L.Push(a5); L.Push(a6);
        call.Invoke(6, 0);
        call.End();
    }

    /// <summary>Calls the function with 7 arguments, pushed by type; results are dropped.</summary>
    public void Call<T1, T2, T3, T4, T5, T6, T7>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7)
    {
        var call = BeginCall();
        var L = call.Stack; L.Push(a1); L.Push(a2); L.Push(a3); L.Push(a4); L.Push(a5); L.Push(a6); L.Push(a7);
        call.Invoke(7, 0);
        call.End();
    }

    /// <summary>Calls the function with 8 arguments, pushed by type; results are dropped.</summary>
    public void Call<T1, T2, T3, T4, T5, T6, T7, T8>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8)
    {
        var call = BeginCall();
        var L = call.Stack; L.Push(a1); L.Push(a2); L.Push(a3); L.Push(a4); L.Push(a5); L.Push(a6); L.Push(a7); L.Push(a8);
        call.Invoke(8, 0);
        call.End();
    }

    /// <summary>Calls the function with 9 arguments, pushed by type; results are dropped.</summary>
    public void Call<T1, T2, T3, T4, T5, T6, T7, T8, T9>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8, T9 a9)
    {
        var call = BeginCall();
        var L = call.Stack; L.Push(a1); L.Push(a2); L.Push(a3); L.Push(a4); L.Push(a5); L.Push(a6); L.Push(a7); L.Push(a8); L.Push(a9);
        call.Invoke(9, 0);
        call.End();
    }

    /// <summary>
    /// The general call: any number of arguments, converted by run-time kind, and all results
    /// converted back. Fails with "stack overflow" when the stack lacks room for the arguments plus 6.
    /// </summary>
    public object?[] CallWithArray(params object?[]? arguments)
    {
        arguments ??= [];
        State.AssertThread();
        // the stack of a closed state is freed memory: refuse before touching it
        if (!IsAlive) throw new LuaException("attempt to call a released Lua function");
        if (!State.Stack.EnsureStack(arguments.Length + GeneralCallMargin)) throw new LuaException("stack overflow");
        var call = BeginCall();
        var L = call.Stack;
        foreach (var argument in arguments) L.PushAny(argument);
        call.Invoke(arguments.Length, LuaNative.MultipleResults);
        var results = State.TakeResults(call.Base + 1);
        call.End();
        return results;
    }
}
