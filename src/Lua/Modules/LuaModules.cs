using LuaRuntime.Interop;

namespace LuaRuntime;

/// <summary>
/// Openers of the native modules: cjson, LPeg and bit from Debian's libraries, and our struct and pb.
/// Each is called directly on the state, under protection, and registers its module the way the
/// library itself defines it.
/// </summary>
public static class LuaModules
{
    /// <summary>Debian's cjson library.</summary>
    public const string CJsonLibrary = "liblua5.1-cjson.so.0";

    /// <summary>Debian's LPeg library.</summary>
    public const string LpegLibrary = "liblua5.1-lpeg.so.2";

    /// <summary>Debian's bit library (BitOp).</summary>
    public const string BitLibrary = "liblua5.1-bitop.so.0";

    /// <summary>Opens LPeg, which registers the global "lpeg" (and its loaded entry).</summary>
    public static void OpenLpeg(LuaState state) => OpenAndPop(state, LpegLibrary, "luaopen_lpeg", "lpeg");

    /// <summary>Opens bit, which registers the global "bit" (and its loaded entry).</summary>
    public static void OpenBit(LuaState state) => OpenAndPop(state, BitLibrary, "luaopen_bit", "bit");

    /// <summary>Opens pb (protocol buffers) as the global "pb" and its loaded entry.</summary>
    public static void OpenPb(LuaState state) => LuaPb.OpenInto(state);

    /// <summary>Opens struct (pack, unpack, size) as the global "struct" and its loaded entry.</summary>
    public static void OpenStruct(LuaState state) => LuaStruct.Open(state);

    /// <summary>
    /// Puts cjson among the loaded modules: the module its opener leaves goes into the registry's
    /// "_LOADED" under "cjson", and the safe variant's under "cjson.safe", so that require finds both.
    /// </summary>
    public static void OpenCJson(LuaState state)
    {
        var L = state.Stack;
        int top = L.Top;
        L.PushString("_LOADED");
        L.RawGet(LuaStack.RegistryIndex);
        OpenNative(state, CJsonLibrary, "luaopen_cjson", "cjson");
        L.SetField(top + 1, "cjson");
        OpenNative(state, CJsonLibrary, "luaopen_cjson_safe", "cjson.safe");
        L.SetField(top + 1, "cjson.safe");
        L.SetTop(top);
    }

    /// <summary>
    /// Calls the opener <paramref name="symbol"/> of a native module library with the module name as
    /// its argument, under protection, and leaves the one value it answers on the stack.
    /// </summary>
    /// <exception cref="LuaException">The library or symbol is missing, or the opener raised an error.</exception>
    public static void OpenNative(LuaState state, string library, string symbol, string moduleName)
    {
        state.AssertThread();
        var opener = NativeLibraries.ModuleSymbol(library, symbol);
        var L = state.Stack;
        L.PushString(moduleName);
        L.ThrowOnError(ShimNative.shim_pcallfunction(L.Handle, opener, 1, 1, 0));
    }

    private static void OpenAndPop(LuaState state, string library, string symbol, string moduleName)
    {
        OpenNative(state, library, symbol, moduleName);
        state.Stack.Pop();
    }
}
