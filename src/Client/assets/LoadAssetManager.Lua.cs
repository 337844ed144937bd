using System.Collections;
using Engine;
using Engine.Assets;
using Engine.Net;
using Game;
using Logger;
using LuaRuntime;

namespace AssetLoad;

/// <summary>
/// The script archive: "Lua/lua.ab" of the resource tree, stored scrambled as a whole. It is read into memory,
/// unscrambled in that same buffer and opened from it, and then stays open for the whole run: it is never
/// entered into the archive tables, counted or unloaded. The script look-up reads through it.
/// </summary>
public sealed partial class LoadAssetManager
{
    /// <summary>The script archive's path under "AllRes".</summary>
    public const string luaBundlePath = "Lua/lua.ab";

    // The one script archive of the run, across managers like the other archives.
    private static AssetArchive? luaBundle;
    private static bool luaLoadStarted;
    private static bool luaLoadFailed;

    /// <summary>True once the script archive is open; it then stays open.</summary>
    [NotForScripts]
    public bool isLuaInited => luaBundle is not null;

    /// <summary>True once the script archive load has ended without an open archive (it is not tried again this run).</summary>
    [NotForScripts]
    public bool isLuaLoadFailed => luaLoadFailed;

    /// <summary>
    /// A routine that reads, unscrambles and opens the script archive, the persistent copy first. The start-up
    /// object runs it once; a second run ends at once.
    /// </summary>
    [NotForScripts]
    public IEnumerator InitLuaAsync() => LoadLuaBundle(FileTool.FileAbsolutePath(luaBundlePath));

    /// <summary>The load of the script archive from a resolved path: a file, or an address the web client reads.</summary>
    internal IEnumerator LoadLuaBundle(string path)
    {
        if (luaLoadStarted) yield break;
        luaLoadStarted = true;
        byte[]? bytes = null;
        if (path.StartsWith("file://", StringComparison.Ordinal) || path.StartsWith("jar:", StringComparison.Ordinal))
        {
            var request = WebRequest.Get(path).Send();
            yield return request;
            bytes = TakePackagedBytes(request, path);
        }
        else
        {
            bytes = ReadLuaBundleFile(path);
        }
        if (bytes is null)
        {
            luaLoadFailed = true;
            yield break;
        }
        OpenLuaBundle(bytes);
    }

    private static byte[]? TakePackagedBytes(WebRequest request, string path)
    {
        using (request)
        {
            if (request.Error.Length == 0 && request.Result == WebResult.Success)
            {
                if (request.Data.Length > 0) return request.Data;
                GameEngine.Current.Log.Error(string.Format("Lua/lua.ab加载失败， size = {0}, request.isDone = {1}", 0, request.IsDone ? "True" : "False"));
                return null;
            }
            GameEngine.Current.Log.Error("读取streamingAssetsPath下文件失败" + request.Error + path);
            return null;
        }
    }

    // A file that cannot be read must end the load visibly: the start-up sequence waits on it.
    private static byte[]? ReadLuaBundleFile(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameEngine.Current.Log.Error("读取Lua/lua.ab失败, path = " + path + ", error = " + e.Message);
            return null;
        }
    }

    // The archive is unscrambled whatever the "lua_file_encrypt" switch says: it is always stored scrambled.
    private static void OpenLuaBundle(byte[] bytes)
    {
        FileUtils.DecodeByteStream(bytes, AppConst.LuaSecretKey);
        try
        {
            luaBundle = AssetArchive.LoadFromMemory(bytes);
        }
        catch (AssetArchiveException e)
        {
            GameEngine.Current.Log.Error(e.Message);
        }
        luaLoadFailed = luaBundle is null;
        LoggerManager.Log("Lua Bundle加载" + (luaBundle is not null ? "完成" : "失败"), LOG_TYPE.LOG_NORMAL);
    }

    /// <summary>The bytes of the named text asset of the script archive (the name ignores letter case); none, logged, when it is not there.</summary>
    [NotForScripts]
    public byte[]? LoadLuaSync(string luaPath) => LoadLuaText(luaPath)?.Bytes;

    /// <summary>The text of the named text asset of the script archive; none, logged, when it is not there.</summary>
    [NotForScripts]
    public string? LoadLuaManifestSync(string luaPath) => LoadLuaText(luaPath)?.Text;

    private static TextAsset? LoadLuaText(string luaPath)
    {
        ArgumentNullException.ThrowIfNull(luaPath);
        if (luaBundle is null)
        {
            GameEngine.Current.Log.Error("Lua Bundle还未初始化");
            return null;
        }
        var asset = luaBundle.LoadAsset<TextAsset>(luaPath);
        if (asset is null) GameEngine.Current.Log.Error("从Bundle加载 " + luaPath + " 失败");
        return asset;
    }

    /// <summary>Closes the script archive and forgets the load, as a new run would.</summary>
    private static void ResetLuaBundleForTests()
    {
        luaBundle?.Unload(unloadAllLoadedObjects: true);
        luaBundle = null;
        luaLoadStarted = false;
        luaLoadFailed = false;
    }
}
