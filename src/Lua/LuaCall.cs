using LuaRuntime.Interop;

namespace LuaRuntime;

/// <summary>
/// One protected call in progress, for callers that push and read by type themselves:
/// <c>var call = f.BeginCall(); call.Stack.PushNumber(1); call.Invoke(1, 1); var r = call.Stack.ToBoolean(-1); call.End();</c>
/// </summary>
public readonly struct LuaCall
{
    internal LuaCall(LuaStack stack, int baseTop)
    {
        Stack = stack;
        Base = baseTop;
    }

    /// <summary>The stack to push the arguments onto and read the results from.</summary>
    public LuaStack Stack { get; }

    /// <summary>The stack top before the call began; <see cref="End"/> restores it.</summary>
    public int Base { get; }

    /// <summary>
    /// Runs the function with the <paramref name="arguments"/> pushed since the call began, leaving
    /// <paramref name="results"/> values (or all, with -1) on the stack. A script error ends the call,
    /// restoring the stack, and throws <see cref="LuaScriptException"/> with the script's stack.
    /// </summary>
    public void Invoke(int arguments, int results)
    {
        int status = LuaNative.lua_pcall(Stack.Handle, arguments, results, Base + 1);
        if (status == 0) return;
        var error = Stack.ScriptError(status);
        End();
        throw error;
    }

    /// <summary>The number of results the call left (after an <see cref="Invoke"/> with -1).</summary>
    public int ResultCount => Stack.Top - Base - 1;

    /// <summary>The stack index of result <paramref name="n"/> (1-based).</summary>
    public int ResultIndex(int n) => Base + 1 + n;

    /// <summary>Ends the call, restoring the stack to its height before it began.</summary>
    public void End() => Stack.SetTop(Base);
}
