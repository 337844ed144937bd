using System.Diagnostics;
using System.Runtime.InteropServices;
using LuaRuntime.Interop;

namespace LuaRuntime;

/// <summary>
/// A host function written as a delegate (a lambda, a bound method). Static methods are faster:
/// pass them as <c>delegate*&lt;LuaStack, int&gt;</c>. Either returns the number of results it
/// pushed; it fails by throwing, or by returning <see cref="LuaStack.Error(string)"/>.
/// </summary>
public delegate int LuaHostFunction(LuaStack L);

/// <summary>
/// The managed end of the shim's host-function call. Every host function runs inside one of
/// these two entry points, whose catch-all turns any exception into a failure code, so no
/// exception can ever reach native code.
/// </summary>
internal static unsafe class HostFunctions
{
    private static int initialized;

    /// <summary>Hands the entry points to the shim, once per process.</summary>
    internal static void Initialize()
    {
        if (Interlocked.Exchange(ref initialized, 1) == 1) return;
        ShimNative.shim_init(&CallStatic, &CallDelegate, &ReleaseObject);
    }

    [UnmanagedCallersOnly]
    private static int CallStatic(IntPtr L, IntPtr target)
    {
        try
        {
            AssertThread(L);
            return ((delegate*<LuaStack, int>)target)(new LuaStack(L));
        }
        catch (Exception e)
        {
            return Fail(L, e);
        }
    }

    [UnmanagedCallersOnly]
    private static int CallDelegate(IntPtr L, IntPtr target)
    {
        try
        {
            AssertThread(L);
            var function = (LuaHostFunction)GCHandle.FromIntPtr(target).Target!;
            return function(new LuaStack(L));
        }
        catch (Exception e)
        {
            return Fail(L, e);
        }
    }

    /// <summary>The __gc of host objects: must never fail, so it swallows everything.</summary>
    [UnmanagedCallersOnly]
    private static void ReleaseObject(IntPtr L, int index)
    {
        try
        {
            LuaState.FromPointer(L)?.Objects.Release(index);
        }
        catch
        {
            // a finalizer has nobody to report to, and raising from __gc would unwind arbitrary frames
        }
    }

    [Conditional("DEBUG")]
    private static void AssertThread(IntPtr L) => LuaState.FromPointer(L)?.AssertThread();

    private static int Fail(IntPtr L, Exception e)
    {
        try
        {
            var stack = new LuaStack(L);
            if (e is LuaArgumentException argument)
            {
                LuaNative.lua_pushinteger(L, argument.Argument);
                stack.PushString(argument.Message);
                return ShimNative.ArgumentError;
            }
            stack.PushString(e.Message);
            return ShimNative.Error;
        }
        catch
        {
            LuaNative.lua_pushnil(L);
            return ShimNative.Error;
        }
    }
}
