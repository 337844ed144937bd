using System.Collections;
using System.Globalization;
using Engine;
using Engine.Net;

namespace Launch;

/// <summary>
/// The launcher: chooses the local resource listing, reads the versions file, picks the version that applies
/// to this device and, for a resource update, finds the files that changed. Each outcome reaches the launch
/// screen through <see cref="ShowUi"/>; every failure ends in <see cref="LAUNCH_STYLE.NORMAL"/>, which starts
/// the game with what is installed. Lives on its own scene object "LaunchManager"; main thread only.
/// </summary>
public sealed class LaunchManager : Behaviour
{
    /// <summary>The name of the launcher's scene object.</summary>
    public const string ObjectName = "LaunchManager";

    /// <summary>The stored preference: the version code of the resource update last begun.</summary>
    public const string UPDATE_VERSION_CODE = "UPDATE_VERSION_CODE";

    /// <summary>The stored preference: 1 when the chosen version came from the white list, else 0 (read by the scripts).</summary>
    public const string VERSION_TYPE = "versionType";

    private static LaunchManager? instance;

    /// <summary>The total length of the entries of <see cref="updateList"/>.</summary>
    public long maxLength;

    /// <summary>The server entries that differ from the local listing; the downloader removes those it finds finished.</summary>
    public List<ResFileInfo> updateList = new();

    /// <summary>The base address of the chosen resource update.</summary>
    public string curUrl = "";

    /// <summary>Outcome notices for the launch screen.</summary>
    public Action<LAUNCH_STYLE>? ShowUi;

    /// <summary>Download progress from 0 to 1, raised by the downloader.</summary>
    public Action<float>? UpdatePorgress;

    /// <summary>Download speed (bytes a second) and remaining time (seconds), raised by the downloader.</summary>
    public Action<int, int>? UpdateSpeedTime;

    /// <summary>Every level-0 file and the switch file are in place, raised by the downloader.</summary>
    public Action? UpdateSuccess;

    /// <summary>The launcher; made on its own scene object when there is none.</summary>
    public static LaunchManager Instance
    {
        get
        {
            if (IsAlive(instance)) return instance!;
            Log.Info("实例化LaunchManager");
            instance = new SceneObject(ObjectName).AddComponent<LaunchManager>();
            return instance;
        }
    }

    /// <summary>The launcher if one lives, without making one.</summary>
    internal static LaunchManager? Current => IsAlive(instance) ? instance : null;

    /// <summary>The number of entries now in <see cref="updateList"/>.</summary>
    public int NeedDownloadCount => updateList.Count;

    private static EngineLog Log => GameEngine.Current.Log;

    private static Engine.Services.DeviceServices Services => GameEngine.Current.Services;

    /// <summary>Chooses the local listing and starts the version check.</summary>
    public void CheckResVersion()
    {
        var listFile = FileTool.FileCombine(GamePath.RES_ROOT, GamePath.RES_LIST_FILE);
        var packagedText = FileTool.FileReadFormStream(listFile);
        var persistentText = FileTool.FileReadFormPersistent(listFile);
        ResListingInfo? persistent = null;
        if (!string.IsNullOrEmpty(persistentText))
        {
            if (LaunchJson.TryReadListing(persistentText, out var read, out var error)) persistent = read;
            else Log.Warning("persistent resource listing ignored: " + error);
        }
        if (!LaunchJson.TryReadListing(packagedText, out var packaged, out var packagedError))
        {
            if (!string.IsNullOrEmpty(packagedText)) Log.Warning("packaged resource listing unreadable: " + packagedError);
            Log.Error("没找到版本信息文件");
            Raise(LAUNCH_STYLE.NORMAL);
            return;
        }
        ResListingInfo chosen;
        if (persistent is not null && CompareVersion(packaged.version, persistent.version) > 0)
        {
            // The installed package is newer than everything downloaded: drop the downloads and what
            // described them, so neither a stale resume list nor a stale version code outlives them.
            DeletePersistentResources();
            chosen = packaged;
        }
        else
        {
            chosen = persistent ?? packaged;
        }
        StartRoutine(CheckUpdate(chosen));
    }

    /// <summary>Hands the update to the downloader.</summary>
    public void StartUpdate() => DownLoadManager.Instance.Init(curUrl, updateList);

    /// <summary>Stops and clears the downloader.</summary>
    public void ClearLaunch() => DownLoadManager.Instance.ClearDown();

    /// <summary>The total length of the files the downloader has finished (made if there is none).</summary>
    public long GetFinishLength()
    {
        long sum = 0;
        foreach (var item in DownLoadManager.Instance.finishItems) sum += item.length;
        return sum;
    }

    /// <summary>
    /// Orders two dotted version texts: the difference of the first differing segment, 0 when every segment
    /// of the first equals its counterpart (further segments of the second are ignored), and -1 with an error
    /// line when the first has more segments or a segment is not a 32-bit decimal integer.
    /// </summary>
    public static int CompareVersion(string? version1, string? version2)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(version1);
            ArgumentNullException.ThrowIfNull(version2);
            var first = version1.Split('.');
            var second = version2.Split('.');
            for (var i = 0; i < first.Length; i++)
            {
                if (i >= second.Length) throw new FormatException("'" + version1 + "' has more segments than '" + version2 + "'");
                var a = int.Parse(first[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
                var b = int.Parse(second[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
                // The difference is taken in 64 bits, so segments far apart cannot wrap round to the wrong sign.
                if (a != b) return (int)Math.Clamp((long)a - b, int.MinValue, int.MaxValue);
            }
            return 0;
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentNullException)
        {
            Log.Error("比较版本出错" + e.Message);
            return -1;
        }
    }

    /// <summary>True for the base address of a resource tree: an absolute http or https address ending in "/".</summary>
    internal static bool IsResourceBase(string? url) =>
        IsHttpAddress(url) && url!.EndsWith('/');

    /// <summary>True for an absolute http or https address.</summary>
    internal static bool IsHttpAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Clears the callbacks, forgets the instance and disposes the downloader.</summary>
    protected override void OnDestroy()
    {
        ShowUi = null;
        UpdatePorgress = null;
        UpdateSpeedTime = null;
        UpdateSuccess = null;
        if (ReferenceEquals(instance, this)) instance = null;
        DownLoadManager.Dispose();
    }

    private IEnumerator CheckUpdate(ResListingInfo listing)
    {
        var url = listing.url;
        // The versions file is only ever fetched from the network; an address of another kind fails like a request.
        using var request = IsHttpAddress(url) ? WebRequest.Get(url).Send() : null;
        yield return null;
        Log.Info("子版本热更信息URL" + url);
        while (request is { IsDone: false }) yield return null;
        if (request is null || request.Result != WebResult.Success)
        {
            Log.Error("下载异常：" + (request?.Error ?? "not an absolute http or https address: " + url));
            Raise(LAUNCH_STYLE.NORMAL);
            yield break;
        }
        var body = request.Text;
        Log.Info("remote version info :" + body);
        if (!LaunchJson.TryReadVersions(body, out var info, out var error))
        {
            Log.Error("下载异常：" + error);
            Raise(LAUNCH_STYLE.NORMAL);
            yield break;
        }
        if (info.versions.Count == 0)
        {
            Log.Info("没有发布更新版本  正常进入游戏");
            Raise(LAUNCH_STYLE.NORMAL);
            yield break;
        }
        var serial = LaunchTool.SerialCode();
        Version? chosen = null;
        var fromWhiteList = false;
        foreach (var version in info.versions)
        {
            var white = version.open_whitelist && version.updateType > 10 && info.serialcode_list.Contains(serial);
            if (white || (!version.open_whitelist && version.updateType > 0))
            {
                chosen = version;
                fromWhiteList = white;
            }
        }
        if (chosen is null)
        {
            Log.Info("没有发布更新版本  正常进入游戏");
            Raise(LAUNCH_STYLE.NORMAL);
            yield break;
        }
        Services.Preferences.SetInt(VERSION_TYPE, fromWhiteList ? 1 : 0);
        LaunchUI.apk_url = chosen.url;
        LaunchUI.lastVersion = chosen.versionCode;
        switch (chosen.updateType)
        {
            case (int)UPDATE_STATE.ALL_ABLE or (int)UPDATE_STATE.WHITE_ABLE:
                BeginResourceUpdate(chosen, listing);
                break;
            case (int)UPDATE_STATE.FORCE or (int)UPDATE_STATE.WHITE_FORCE:
                Raise(LAUNCH_STYLE.FORCE);
                break;
            case (int)UPDATE_STATE.OPTIONS or (int)UPDATE_STATE.WHITE_OPTIONS:
                Raise(LAUNCH_STYLE.OPTIONS);
                break;
            default:
                Raise(LAUNCH_STYLE.NORMAL);
                break;
        }
    }

    private void BeginResourceUpdate(Version chosen, ResListingInfo listing)
    {
        Log.Info("versionInfo:" + LaunchJson.Write(chosen));
        if (CompareVersion(chosen.versionCode, listing.version) < 0)
        {
            Raise(LAUNCH_STYLE.NORMAL);
            Log.Info("======不用更新======");
            return;
        }
        // Files are written below this address's path on the local disk too, so only a web address that is a
        // folder is taken; anything else would fetch from the wrong place or not over the network at all.
        if (!IsResourceBase(chosen.url))
        {
            Log.Error("资源更新地址无效(应为以/结尾的http或https地址):" + chosen.url);
            Raise(LAUNCH_STYLE.NORMAL);
            return;
        }
        Log.Info("======开始更新======");
        var code = chosen.versionCode ?? "";
        var preferences = Services.Preferences;
        if (preferences.GetString(UPDATE_VERSION_CODE) == code)
        {
            DownLoadManager.Instance.SetFinishItems();
        }
        else
        {
            DownLoadManager.Instance.ClearFinishItems();
            preferences.SetString(UPDATE_VERSION_CODE, code);
        }
        Raise(LAUNCH_STYLE.WAIT);
        StartRoutine(CheckResUpdate(chosen.url!, listing));
    }

    private IEnumerator CheckResUpdate(string url, ResListingInfo local)
    {
        curUrl = url;
        using var request = WebRequest.Get(url + GamePath.RES_LIST_FILE).Send();
        while (!request.IsDone) yield return null;
        if (request.Result != WebResult.Success)
        {
            Log.Error("下载失败:" + request.Error);
            Raise(LAUNCH_STYLE.NORMAL);
            yield break;
        }
        if (!LaunchJson.TryReadListing(request.Text, out var server, out var error) || server.res_list is null)
        {
            Log.Error("下载失败:" + (error.Length > 0 ? error : "the listing has no res_list"));
            Raise(LAUNCH_STYLE.NORMAL);
            yield break;
        }
        var serverList = server.res_list;
        var localList = local.res_list ?? [];
        var serverPaths = new HashSet<string>(serverList.Select(e => e.path), StringComparer.Ordinal);
        var root = ResourceRoot;
        foreach (var entry in localList)
        {
            if (serverPaths.Contains(entry.path)) continue;
            var file = ListingPath.Resolve(root, entry.path);
            if (file is not null && File.Exists(file)) TryDelete(file);
        }
        var unchanged = new HashSet<(string, string)>(localList.Select(e => (e.path, e.md5)));
        updateList.Clear();
        long sum = 0;
        foreach (var entry in serverList)
        {
            if (unchanged.Contains((entry.path, entry.md5))) continue;
            updateList.Add(entry);
            sum += entry.length;
        }
        maxLength = sum;
        if (updateList.Count == 0)
        {
            Raise(LAUNCH_STYLE.NORMAL);
            Log.Info("没有文件变更不用下载");
        }
        else
        {
            Raise(LAUNCH_STYLE.UPDATE);
        }
    }

    /// <summary>The persistent resource folder, full path, without a trailing "/".</summary>
    internal static string ResourceRoot => Services.Folders.PersistentDataPath + "/" + GamePath.RES_ROOT;

    private void Raise(LAUNCH_STYLE style) => ShowUi?.Invoke(style);

    private static void DeletePersistentResources()
    {
        var root = ResourceRoot;
        try
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("删除持久化资源目录失败:" + root + ", " + e.Message);
        }
        DownLoadManager.ForgetStoredProgress();
        Services.Preferences.DeleteKey(UPDATE_VERSION_CODE);
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("删除过期资源失败:" + file + ", " + e.Message);
        }
    }

    /// <summary>Forgets the instance, as a new run would.</summary>
    internal static void ResetForTests() => instance = null;
}
