/*
 * Binds the runtime to the native Lua 5.1 library and to its shim. Both classes name a library
 * that the resolver in NativeLibraries turns into a loaded handle on the first call. Each call
 * takes a raw state pointer, and values travel over that state's Lua stack, so callers must keep
 * indices, stack room and pops right themselves. HostFunctions passes its managed entry points to
 * the shim through shim_init, and native code calls back through them. A call that can lead to
 * such a callback must keep the normal GC transition.
 */
using System.Runtime.InteropServices;

namespace LuaRuntime.Interop;

/// <summary>
/// The Lua 5.1 C API as the runtime uses it. Only functions that cannot raise a Lua error (or raise
/// only on memory exhaustion) are here; anything else goes through the shim's protected forms.
/// </summary>
/// <remarks>
/// [SuppressGCTransition] marks the calls that neither allocate through the collector nor run
/// code, so they can never call back into managed code (a finalizer of a host object would).
/// </remarks>
internal static unsafe class LuaNative
{
    /// <summary>
    /// A key matched by NativeLibraries.Resolve, not a file name: "lua5.1" opens liblua5.1.so.0
    /// with global symbols.
    /// </summary>
    private const string Lib = NativeLibraries.Lua;

    /// <summary>
    /// Pseudo-indices are accepted where a stack index is, but occupy no slot. Upvalues continue
    /// below GlobalsIndex, so upvalue 1 is -10003.
    /// </summary>
    internal const int RegistryIndex = -10000;
    internal const int EnvironIndex = -10001;
    internal const int GlobalsIndex = -10002;
    /// <summary>
    /// Keeps all results of a call, so the caller must count them. In LuaCall, with Base 3 the
    /// error handler sits at 4; a top of 7 then means 7 - 3 - 1 = 3 results.
    /// </summary>
    internal const int MultipleResults = -1;

    /// <summary>
    /// Status codes, where 0 is success. Yield is no failure: it marks a suspended coroutine. Lua
    /// does not run the error handler for ErrorMemory, so that error carries no traceback from it.
    /// </summary>
    internal const int Yield = 1;
    internal const int ErrorRun = 2;
    internal const int ErrorSyntax = 3;
    internal const int ErrorMemory = 4;
    internal const int ErrorError = 5;

    /// <summary>
    /// GcCount gives whole kilobytes and GcCountBytes the remainder, so 300 and 512 mean 300 * 1024
    /// + 512 = 307712 bytes.
    /// </summary>
    internal const int GcCollect = 2;
    internal const int GcCount = 3;
    internal const int GcCountBytes = 4;
    internal const int GcStep = 5;

    [DllImport(Lib, ExactSpelling = true)] internal static extern IntPtr luaL_newstate();
    /// <summary>
    /// Runs the remaining __gc metamethods, which can re-enter managed code through
    /// HostFunctions.ReleaseObject.
    /// </summary>
    [DllImport(Lib, ExactSpelling = true)] internal static extern void lua_close(IntPtr L);
    /// <summary>
    /// Also pushes the new thread. Threads are garbage collected, so the pointer holds good only
    /// while something in Lua still references the thread.
    /// </summary>
    [DllImport(Lib, ExactSpelling = true)] internal static extern IntPtr lua_newthread(IntPtr L);

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern int lua_gettop(IntPtr L);
    /// <summary>
    /// Raising the top fills the new slots with nil; lowering it discards values.
    /// </summary>
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern void lua_settop(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern void lua_pushvalue(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern void lua_remove(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern void lua_insert(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern void lua_replace(IntPtr L, int idx);
    /// <summary>
    /// Returns 0 when the stack cannot grow. The push functions do not check for room, so ask
    /// before pushing many values.
    /// </summary>
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern int lua_checkstack(IntPtr L, int sz);
    /// <summary>
    /// Pops n values from one thread and pushes them in the same order on the other; both must
    /// belong to the same Lua state.
    /// </summary>
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern void lua_xmove(IntPtr from, IntPtr to, int n);

    /// <summary>
    /// Returns -1 for an index that holds no value, as distinct from 0 for nil.
    /// </summary>
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern int lua_type(IntPtr L, int idx);
    /// <summary>
    /// Also true for a string that converts to a number, such as "10"; compare lua_type to accept
    /// numbers only.
    /// </summary>
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern int lua_isnumber(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern int lua_rawequal(IntPtr L, int idx1, int idx2);
    /// <summary>
    /// Gives 0 for a value that is not convertible, so a real 0 can only be told apart by checking
    /// the type.
    /// </summary>
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern double lua_tonumber(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern nint lua_tointeger(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern int lua_toboolean(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern nuint lua_objlen(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern IntPtr lua_touserdata(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern IntPtr lua_tothread(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern IntPtr lua_topointer(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern int lua_status(IntPtr L);

    /// <summary>Only for values that already are strings: no conversion, so no allocation.</summary>
    [DllImport(Lib, ExactSpelling = true, EntryPoint = "lua_tolstring"), SuppressGCTransition]
    internal static extern byte* lua_tolstring_string(IntPtr L, int idx, nuint* len);

    /// <summary>Converts a number in place to a string, which allocates.</summary>
    [DllImport(Lib, ExactSpelling = true)] internal static extern byte* lua_tolstring(IntPtr L, int idx, nuint* len);

    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern void lua_pushnil(IntPtr L);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern void lua_pushnumber(IntPtr L, double n);
    /// <summary>
    /// Lua 5.1 stores the value as a double, so integers beyond 2^53 can lose precision.
    /// </summary>
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern void lua_pushinteger(IntPtr L, nint n);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern void lua_pushboolean(IntPtr L, int b);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern void lua_pushlightuserdata(IntPtr L, IntPtr p);
    /// <summary>
    /// Lua copies the bytes, so the buffer is needed only during the call. The explicit length
    /// allows zero bytes inside.
    /// </summary>
    [DllImport(Lib, ExactSpelling = true)] internal static extern void lua_pushlstring(IntPtr L, byte* s, nuint len);
    [DllImport(Lib, ExactSpelling = true)] internal static extern void lua_pushcclosure(IntPtr L, IntPtr fn, int n);
    [DllImport(Lib, ExactSpelling = true)] internal static extern int lua_pushthread(IntPtr L);

    /// <summary>
    /// Replaces the key on top with its value, without metamethods; the raw forms therefore run no
    /// script code.
    /// </summary>
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern void lua_rawget(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern void lua_rawgeti(IntPtr L, int idx, int n);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern void lua_rawseti(IntPtr L, int idx, int n);
    /// <summary>
    /// Returns 0 and pushes nothing when there is no metatable, so pop only after a nonzero result.
    /// </summary>
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern int lua_getmetatable(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern int lua_setmetatable(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true)] internal static extern void lua_createtable(IntPtr L, int narr, int nrec);
    [DllImport(Lib, ExactSpelling = true)] internal static extern IntPtr lua_newuserdata(IntPtr L, nuint size);

    /// <summary>
    /// Pops the value and returns its key in table t. A nil gives -1 and stores nothing; real
    /// references are positive.
    /// </summary>
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern int luaL_ref(IntPtr L, int t);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern void luaL_unref(IntPtr L, int t, int reference);

    /// <summary>
    /// Pops the function and arguments, leaving either the results or one error value. errfunc is a
    /// stack index, 0 for none, and must lie below the function.
    /// </summary>
    [DllImport(Lib, ExactSpelling = true)] internal static extern int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc);
    /// <summary>
    /// Returns 0 when the coroutine finishes and Yield when it suspends. After an error its stack
    /// is not unwound, so a traceback can still be taken from it.
    /// </summary>
    [DllImport(Lib, ExactSpelling = true)] internal static extern int lua_resume(IntPtr L, int narg);
    [DllImport(Lib, ExactSpelling = true)] internal static extern int lua_gc(IntPtr L, int what, int data);
    /// <summary>
    /// Only compiles: pushes the chunk as a function, or an error message with a nonzero status.
    /// </summary>
    [DllImport(Lib, ExactSpelling = true)] internal static extern int luaL_loadbuffer(IntPtr L, byte* buff, nuint sz, byte* name);
}

/// <summary>The shim's entry points (native/luashim.c).</summary>
internal static unsafe class ShimNative
{
    private const string Lib = NativeLibraries.Shim;

    /// <summary>
    /// Negative, so they cannot be confused with a host function's result count. Error expects the
    /// message on top; ArgumentError expects the argument number beneath it, as HostFunctions.Fail
    /// pushes them.
    /// </summary>
    internal const int Error = -1;
    internal const int ArgumentError = -2;

    /// <summary>
    /// The first two parameters share a type, so swapping them would compile, yet CallDelegate
    /// would then read a function address as a GCHandle.
    /// </summary>
    [DllImport(Lib, ExactSpelling = true)]
    internal static extern void shim_init(
        delegate* unmanaged<IntPtr, IntPtr, int> callStatic,
        delegate* unmanaged<IntPtr, IntPtr, int> callDelegate,
        delegate* unmanaged<IntPtr, int, void> releaseObject);

    /// <summary>
    /// target must agree with isDelegate: CallStatic casts it to a managed function pointer, while
    /// CallDelegate reads it as a GCHandle, which must stay allocated while scripts can call the
    /// function.
    /// </summary>
    [DllImport(Lib, ExactSpelling = true)] internal static extern void shim_pushfunction(IntPtr L, IntPtr target, int nup, int isDelegate);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern void shim_setstateid(IntPtr L, int id);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern int shim_stateid(IntPtr L);
    [DllImport(Lib, ExactSpelling = true)] internal static extern void shim_pusherrorhandler(IntPtr L);
    [DllImport(Lib, ExactSpelling = true)] internal static extern void shim_traceback(IntPtr L, IntPtr co, int level);
    [DllImport(Lib, ExactSpelling = true)] internal static extern void shim_threaderror(IntPtr L, IntPtr co);
    [DllImport(Lib, ExactSpelling = true)] internal static extern int shim_openlibs(IntPtr L);
    /// <summary>
    /// Unlike a raw read, an ordinary table access can run an __index metamethod, and so script and
    /// host code.
    /// </summary>
    [DllImport(Lib, ExactSpelling = true)] internal static extern int shim_gettable(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true)] internal static extern int shim_settable(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true)] internal static extern int shim_getpath(IntPtr L, byte* path, nuint len);
    [DllImport(Lib, ExactSpelling = true)] internal static extern int shim_next(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern int shim_begincall(IntPtr L, int href, int fref, int room);
    [DllImport(Lib, ExactSpelling = true)] internal static extern int shim_pcallfunction(IntPtr L, IntPtr fn, int nargs, int nresults, int errfunc);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern int shim_rawset(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern int shim_ref(IntPtr L, int idx, int revref, int* created);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern void shim_unref(IntPtr L, int reference, int revref);
    [DllImport(Lib, ExactSpelling = true)] internal static extern void shim_markobjectmetatable(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern int shim_toobject(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern int shim_pushcached(IntPtr L, int index, int cacheref);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern long shim_objectref(IntPtr L, int idx);
    /// <summary>
    /// Creating a Lua object can advance the collector and run finalizers, hence the normal GC
    /// transition.
    /// </summary>
    [DllImport(Lib, ExactSpelling = true)] internal static extern void shim_newobject(IntPtr L, int index, int state, int cacheref, int mtref);

    // class tables (native/classes.c)
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] internal static extern IntPtr shim_classkey(int which);
    /// <summary>
    /// Runtime marshalling is disabled for this assembly, so names go as a byte pointer with a
    /// length; a managed buffer must stay pinned during the call.
    /// </summary>
    [DllImport(Lib, ExactSpelling = true)] internal static extern void shim_makeclass(IntPtr L, int idx, byte* name, nuint len);
    [DllImport(Lib, ExactSpelling = true)] internal static extern void shim_clearclasscache(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true)] internal static extern void shim_setaccessor(IntPtr L, int idx, int which, byte* name, nuint len, IntPtr target);
}
