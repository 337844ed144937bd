using LuaRuntime.Interop;

namespace LuaRuntime;

/// <summary>
/// A script routine (a coroutine) waiting for the host to resume it. It holds the coroutine's
/// reference until the routine ends, fails, is stopped, or yields without asking to be resumed.
/// </summary>
public sealed class LuaRoutine
{
    private readonly LuaRoutines owner;
    private bool resumeRequested;

    internal LuaRoutine(LuaRoutines owner, int reference)
    {
        this.owner = owner;
        Reference = reference;
    }

    /// <summary>The coroutine's reference number; 0 once the routine is over.</summary>
    public int Reference { get; private set; }

    /// <summary>True once the routine has ended, failed or been stopped.</summary>
    public bool IsOver => Reference == 0;

    /// <summary>
    /// Runs the routine until its next wait or its end. A script error ends the routine and throws
    /// <see cref="LuaScriptException"/> with the routine's own stack. An over routine does nothing.
    /// </summary>
    public void Resume() => Resume(owner.State.Stack, 0);

    /// <summary>Resumes with the top <paramref name="arguments"/> values of <paramref name="from"/> as the arguments, moved over.</summary>
    internal void Resume(LuaStack from, int arguments)
    {
        var state = owner.State;
        state.AssertThread();
        var L = state.Stack;
        if (IsOver || state.IsClosed) return;
        L.PushReference(Reference);
        var co = LuaNative.lua_tothread(L.Handle, -1);
        L.Pop();
        if (arguments > 0)
        {
            // lua_xmove does not grow the receiving stack
            if (LuaNative.lua_checkstack(co, arguments) == 0)
            {
                End();
                throw new LuaException("too many arguments to resume a routine");
            }
            LuaNative.lua_xmove(from.Handle, co, arguments);
        }

        resumeRequested = false;
        int status = LuaNative.lua_resume(co, arguments);
        if (status == LuaNative.Yield)
        {
            LuaNative.lua_settop(co, 0);
            if (!resumeRequested) End();
            return;
        }
        if (status == 0)
        {
            End();
            return;
        }
        var error = Failure(L, co);
        End();
        throw error;
    }

    /// <summary>Notes that the routine asked the scheduler for a resume during this step.</summary>
    internal void RequestedResume() => resumeRequested = true;

    internal void End()
    {
        if (IsOver) return;
        owner.Forget(this);
        owner.State.Unref(Reference);
        Reference = 0;
    }

    private static LuaScriptException Failure(LuaStack L, IntPtr co)
    {
        ShimNative.shim_threaderror(L.Handle, co);
        var message = L.ToString(-1) ?? "";
        L.Pop();
        ShimNative.shim_traceback(L.Handle, co, 0);
        var stack = L.ToString(-1) ?? "";
        L.Pop();
        return new LuaScriptException(message, stack);
    }
}
