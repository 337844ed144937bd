using Engine;

/// <summary>
/// Folder settings of the Lua binding runtime, fixed when the class is first used. The client's own code reads
/// none of them, and every script is read through the script archive's look-up whatever they say.
/// </summary>
public static class LuaConst
{
    // The application's data folder (the packaged folder) and the persistent one, from the running engine.
    private static readonly string dataPath = GameEngine.CurrentOrNull?.Services.Folders.PackagedDataPath ?? AppContext.BaseDirectory;
    private static readonly string persistentDataPath = GameEngine.CurrentOrNull?.Services.Folders.PersistentDataPath ?? "";

    /// <summary>The scripts' folder of the packaged resource tree.</summary>
    public static readonly string luaDir = dataPath + "/AllRes/Lua";

    /// <summary>The framework scripts' folder of the packaged resource tree.</summary>
    public static readonly string luaFrame = dataPath + "/AllRes/Lua/Framework";

    /// <summary>The runtime's own scripts' folder of the packaged resource tree.</summary>
    public static readonly string runtimeDir = dataPath + "/AllRes/Lua/LuaRuntime";

    /// <summary>The folder of the runtime's sources in a development tree.</summary>
    public static readonly string runtimeSourceDir = dataPath + "/Source/LuaRuntime";

    /// <summary>The runtime's platform folder name.</summary>
    public static readonly string osDir = "Android";

    /// <summary>The runtime's extra search folder under the persistent data folder; no script is ever read from there.</summary>
    public static readonly string luaResDir = string.Format("{0}/{1}/Lua", persistentDataPath, osDir);

    /// <summary>The remote debugger's folder under <see cref="luaResDir"/>.</summary>
    public static readonly string zbsDir = luaResDir + "/mobdebug/";

    /// <summary>Whether the runtime's socket modules are wanted.</summary>
    public static readonly bool openLuaSocket = true;

    /// <summary>Whether loaded chunks are named for a remote debugger.</summary>
    public static readonly bool openLuaDebugger = false;
}
