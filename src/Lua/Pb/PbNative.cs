using System.Runtime.InteropServices;
using LuaRuntime.Interop;

namespace LuaRuntime.Pb;

/// <summary>The two raw table operations the codec needs beyond the runtime's own.</summary>
/// <remarks>
/// Both are called only where they cannot raise: lua_next with a key it produced itself on a
/// table nobody changes meanwhile, lua_rawset with a string or decoded key, never nil or NaN.
/// </remarks>
internal static class PbNative
{
    [DllImport(NativeLibraries.Lua, ExactSpelling = true), SuppressGCTransition] internal static extern int lua_next(IntPtr L, int idx);
    [DllImport(NativeLibraries.Lua, ExactSpelling = true), SuppressGCTransition] internal static extern void lua_rawset(IntPtr L, int idx);
}
