using Engine;
using LuaRuntime;

namespace AssetLoad;

/// <summary>
/// The script look-up of the Lua runtime: a module or file name goes in, the script's source bytes come out,
/// read from the script archive through the asset manager. The manifest inside the archive lists every script
/// by its path under "AllRes" ("Lua/Game/Main.lua"); a name is tried under each search head in turn and the
/// first listed candidate wins. Names compare exactly, letter case included. Main thread only.
/// </summary>
public sealed class LoadLuaManager
{
    /// <summary>The script file suffix.</summary>
    public const string LUA_END = ".lua";

    /// <summary>The manifest of the script archive, by its asset name.</summary>
    public const string ManifestPath = "assets/allres/lua/lua_manifest.txt";

    /// <summary>What a found script's path starts with: asset names in the archive are paths of the resource tree.</summary>
    public const string AssetRoot = "assets/allres/";

    /// <summary>
    /// The head of the Lua runtime's own scripts. The runtime layer ships none yet; scripts it comes to need go
    /// in the content folder "Lua/LuaRuntime" and are found by their bare names.
    /// </summary>
    public const string RuntimeHead = "Lua/LuaRuntime";

    private static readonly string[] Heads = ["Lua", "Lua/Framework", "Lua/Game", RuntimeHead];

    private static LoadLuaManager? instance;

    private readonly HashSet<string> list = new(StringComparer.Ordinal);
    private readonly List<string> heads = new();

    /// <summary>The single instance, created on first use with an empty list and no heads.</summary>
    public static LoadLuaManager Instance => instance ??= new LoadLuaManager();

    /// <summary>The script list: every path the manifest names.</summary>
    public IReadOnlySet<string> luaList => list;

    /// <summary>The search heads, in search order.</summary>
    public IReadOnlyList<string> luaHeadPath => heads;

    /// <summary>The runtime's script reader in this client: every script comes from the archive through <see cref="ReadLuaFile"/>, with no fall-back.</summary>
    public static byte[]? ReadScript(string fileName) => Instance.ReadLuaFile(fileName);

    /// <summary>Makes the state read every script (require, loadfile, dofile, its file runs) through <see cref="ReadScript"/>.</summary>
    public static void InstallScriptReader(LuaState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.ScriptReader = ReadScript;
    }

    /// <summary>Fills the heads and the script list from the open archive, then logs the outcome. Called once while the Lua state is built.</summary>
    public void Init()
    {
        heads.AddRange(Heads);
        LoadLuaList();
        Log.Info("加载Lua管理器初始化" + (list.Count > 0 ? "完成" : "失败"));
    }

    /// <summary>Reads the manifest into the script list: one path per line.</summary>
    public void LoadLuaList()
    {
        var text = LoadAssetManager.Instance.LoadLuaManifestSync(ManifestPath);
        if (string.IsNullOrEmpty(text))
        {
            Log.Error("加载文件为空: " + text);
            return;
        }
        foreach (var piece in text.Split('\n'))
        {
            // A manifest saved with CRLF line ends must still name its scripts exactly.
            var line = piece.EndsWith('\r') ? piece[..^1] : piece;
            if (line.Length > 0) list.Add(line);
        }
    }

    /// <summary>Whether the manifest names exactly this path.</summary>
    public bool ExistsLua(string luaName) => luaName is not null && list.Contains(luaName);

    /// <summary>
    /// The asset name of a script in the archive ("assets/allres/" + head + "/" + name, ".lua" added unless the
    /// name ends with it), from the first head under which the manifest lists it; empty text when none does
    /// (logged) or the name is empty (not logged).
    /// </summary>
    public string FindLuaFile(string? luaName)
    {
        if (string.IsNullOrEmpty(luaName)) return string.Empty;
        if (!luaName.EndsWith(LUA_END, StringComparison.Ordinal)) luaName += LUA_END;
        foreach (var head in heads)
        {
            var candidate = head + "/" + luaName;
            if (list.Contains(candidate)) return AssetRoot + candidate;
        }
        Log.Error("没有这个lua文件（请检查大小写）---》：" + luaName);
        return string.Empty;
    }

    /// <summary>The source bytes of a script by module or file name; none when it is not found.</summary>
    public byte[]? ReadLuaFile(string? luaName)
    {
        var path = FindLuaFile(luaName);
        return path.Length == 0 ? null : LoadAssetManager.Instance.LoadLuaSync(path);
    }

    /// <summary>Scrambles the bytes in place with the script archive's key and answers the same array.</summary>
    public static byte[] EncodeLuaFile(byte[] bytes) => Game.FileUtils.EncodeByteStream(bytes, AppConst.LuaSecretKey);

    /// <summary>Unscrambles the bytes in place with the script archive's key and answers the same array.</summary>
    public static byte[] DecodeLuaFile(byte[] bytes) => Game.FileUtils.DecodeByteStream(bytes, AppConst.LuaSecretKey);

    private static EngineLog Log => GameEngine.Current.Log;

    /// <summary>Forgets the instance, as a new run would.</summary>
    internal static void ResetForTests() => instance = null;
}
