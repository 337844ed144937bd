using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

[assembly: DisableRuntimeMarshalling]

namespace LuaRuntime.Interop;

/// <summary>Loads Debian's Lua 5.1 library, our shim and the module libraries, in that order.</summary>
internal static class NativeLibraries
{
    internal const string Lua = "lua5.1";
    internal const string Shim = "luashim";

    /// <summary>The file name of Debian's Lua 5.1 library.</summary>
    internal const string LuaFile = "liblua5.1.so.0";

    /// <summary>The file name of the shim the build compiles next to this assembly.</summary>
    internal const string ShimFile = "libluashim.so";

    private const int RtldNow = 0x2;
    private const int RtldGlobal = 0x100;

    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, IntPtr> Loaded = [];

    [DllImport("libc.so.6", EntryPoint = "dlopen", ExactSpelling = true)]
    private static extern unsafe IntPtr DlOpen(byte* file, int mode);

    [DllImport("libc.so.6", EntryPoint = "dlerror", ExactSpelling = true)]
    private static extern unsafe byte* DlError();

    // Module initializers are meant for applications, but the resolver must be in place before
    // the first P/Invoke of this assembly, whichever type makes it.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() =>
        NativeLibrary.SetDllImportResolver(typeof(NativeLibraries).Assembly, Resolve);

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path) => name switch
    {
        Lua => LuaLibrary(),
        Shim => Open(ShimPath(), global: false),
        _ => IntPtr.Zero,
    };

    /// <summary>The Lua library's handle, loaded RTLD_GLOBAL so that module libraries resolve against it.</summary>
    internal static IntPtr LuaLibrary() => Open(LuaFile, global: true);

    /// <summary>The address of an exported symbol of a module library, loaded after Lua itself.</summary>
    internal static IntPtr ModuleSymbol(string library, string symbol)
    {
        LuaLibrary();
        var handle = Open(library, global: false);
        if (!NativeLibrary.TryGetExport(handle, symbol, out var address))
            throw new LuaException($"{library} has no symbol {symbol}");
        return address;
    }

    private static string ShimPath()
    {
        var beside = Path.Combine(Path.GetDirectoryName(typeof(NativeLibraries).Assembly.Location) ?? "", ShimFile);
        return File.Exists(beside) ? beside : Path.Combine(AppContext.BaseDirectory, ShimFile);
    }

    private static unsafe IntPtr Open(string file, bool global)
    {
        lock (Gate)
        {
            if (Loaded.TryGetValue(file, out var known)) return known;
            var bytes = System.Text.Encoding.UTF8.GetBytes(file + "\0");
            IntPtr handle;
            fixed (byte* p = bytes) handle = DlOpen(p, RtldNow | (global ? RtldGlobal : 0));
            if (handle == IntPtr.Zero)
            {
                var error = DlError();
                throw new DllNotFoundException(error == null ? file : Marshal.PtrToStringUTF8((IntPtr)error));
            }
            Loaded[file] = handle;
            return handle;
        }
    }
}
