using System.Reflection;
using Engine;
using Engine.Assets;

namespace AssetLoad;

/// <summary>
/// Application constants. Of them only the script archive's key is read (by the archive load); the others are
/// kept for the scripts' and tools' conventions. The key is a setting of the build (the <c>LuaSecretKey</c>
/// property, shared with the content packer) and is never written to a log.
/// </summary>
public static class AppConst
{
    /// <summary>The name of the assembly metadata entry that carries the key.</summary>
    internal const string LuaSecretKeyMetadata = "LuaSecretKey";

    /// <summary>The key the script archive was scrambled with when it was packed: 30 plain ASCII characters, used as UTF-8 bytes.</summary>
    public static readonly string LuaSecretKey = BuiltKey();

    /// <summary>The frame rate the start-up sequence sets.</summary>
    public const int GameFrameRate = 60;

    /// <summary>A debug switch nothing reads.</summary>
    public const bool DebugMode = false;

    /// <summary>An example-mode switch nothing reads.</summary>
    public const bool ExampleMode = false;

    /// <summary>A timer interval in seconds that nothing reads.</summary>
    public const int TimerInterval = 1;

    /// <summary>The scripts' folder in the resource tree.</summary>
    public const string LuaMainDir = "AllRes/Lua";

    /// <summary>The scripts' folder relative to the resource tree.</summary>
    public const string LuaTempDir = "Lua/";

    /// <summary>The prefix of per-folder script archive names.</summary>
    public const string AppPrefix = "AllRes/Lua_";

    /// <summary>The file extension of asset archives.</summary>
    public const string ExtName = AssetPaths.ArchiveExtension;

    /// <summary>The address of a local development web server.</summary>
    public const string WebUrl = "http://127.0.0.1:6688/";

    /// <summary>A user id that nothing reads.</summary>
    public static string UserId = string.Empty;

    /// <summary>A socket address that nothing reads.</summary>
    public static string SocketAddress = string.Empty;

    /// <summary>A socket port that nothing reads.</summary>
    public static int SocketPort;

    /// <summary>The application's data folder followed by "/AllRes/Lua".</summary>
    public static string FrameworkRoot => DataFolder + "/" + LuaMainDir;

    /// <summary>The application's data folder followed by the folder of the client's binding sources.</summary>
    public static string FrameworkCSRoot => DataFolder + "/Client/bindings";

    private static string DataFolder => GameEngine.Current.Services.Folders.PackagedDataPath;

    private static string BuiltKey()
    {
        var key = typeof(AppConst).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == LuaSecretKeyMetadata)?.Value;
        // Without it every archive load would fail in a way that looks like a damaged file.
        return !string.IsNullOrEmpty(key) ? key : throw new InvalidOperationException("the client was built without the " + LuaSecretKeyMetadata + " setting");
    }
}
