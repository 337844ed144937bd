using System.Collections;
using Engine;
using Engine.Assets;
using Engine.Audio;
using Engine.Rendering;
using Launch;
using Logger;
using LuaRuntime;

namespace AssetLoad;

/// <summary>
/// The one asset service. Every asset is requested by a "/"-separated path and handed to a callback, never
/// returned: the path's directory in lower case plus ".ab" names its archive, which is opened (after the
/// archives it depends on, as the archive index lists them, and once the downloader no longer holds the
/// file) and the asset loaded from it. A request on an archive that is already complete is served before it
/// returns; otherwise on a later frame. Archives are kept alive by reference counts and unloaded a few
/// seconds after the last release (see the counting half of this class). Main thread only.
/// </summary>
public sealed partial class LoadAssetManager : Behaviour
{
    /// <summary>The name of the index asset inside the index archive.</summary>
    public const string manifest = ArchiveIndex.AssetName;

    /// <summary>The folder of "AllRes" that holds the archives.</summary>
    internal const string bundleFolder = "assetbundle/";

    private const int loadRetries = 3;
    private const int waitRetries = 10;
    private const float retryPause = 0.2f;

    private static LoadAssetManager? instance;

    /// <summary>Every archive the loading routines opened (null for one that failed to open) and the sweep has not unloaded; kept across managers.</summary>
    internal static readonly Dictionary<string, AssetArchive?> loadedBundles = new(StringComparer.Ordinal);

    private readonly Dictionary<string, LoadBundleData> asyncLoading = new(StringComparer.Ordinal);
    private readonly HashSet<string> loadedDepends = new(StringComparer.Ordinal);
    private ArchiveIndex? abManifest;
    private AssetArchive? manifestBundle;

    /// <summary>The manager; the first use (or the first after its object was destroyed) makes the object "LoadAssetManager", kept across scene loads.</summary>
    public static LoadAssetManager Instance
    {
        get
        {
            if (IsAlive(instance)) return instance!;
            var obj = new SceneObject(nameof(LoadAssetManager));
            obj.KeepAcrossSceneLoads();
            instance = obj.AddComponent<LoadAssetManager>();
            return instance;
        }
    }

    /// <summary>True once the archive index has been read.</summary>
    [NotForScripts]
    public bool isInited { get; private set; }

    /// <summary>The entries of the table, by archive name.</summary>
    [NotForScripts]
    public IReadOnlyDictionary<string, LoadBundleData> Entries => asyncLoading;

    /// <summary>Game time now, as of the start of the frame.</summary>
    internal static float Now => GameEngine.Current.Clock.Time;

    /// <summary>Reads the archive index from "assetbundle/assetbundle"; it stays open for the run. Call once, before the first request.</summary>
    [NotForScripts]
    public void InitSync()
    {
        try
        {
            var archive = AssetArchive.FindLoaded(ArchiveIndex.ArchiveName) ?? AssetArchive.LoadFromFile(FileTool.FileAbsolutePath(bundleFolder + ArchiveIndex.ArchiveName));
            var index = archive.LoadAsset<ArchiveIndex>(manifest);
            if (index is null)
            {
                LoggerManager.Log("archive index: the index archive holds no \"" + manifest + "\"", LOG_TYPE.LOG_ERROR);
                return;
            }
            manifestBundle = archive;
            abManifest = index;
            isInited = true;
        }
        catch (AssetArchiveException e)
        {
            LoggerManager.Log("archive index cannot be read: " + e.Message, LOG_TYPE.LOG_ERROR);
        }
    }

    /// <summary>The archive a path's asset lives in: "assetbundle" names itself, else the directory part in lower case plus ".ab" ("" without a "/").</summary>
    [NotForScripts]
    public static string GetBundleName(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path == ArchiveIndex.ArchiveName ? path : AssetPaths.ArchiveOf(path);
    }

    /// <summary>The asset's name inside its archive: the text after the last "/", case kept.</summary>
    [NotForScripts]
    public static string GetAssetName(string path) => AssetPaths.AssetNameOf(path ?? throw new ArgumentNullException(nameof(path)));

    /// <summary>Requests the asset at <paramref name="path"/> as exactly a <typeparamref name="T"/>; <paramref name="callback"/> receives it.</summary>
    public void LoadAssetAsync<T>(string path, Action<T>? callback) where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        // A request without a callback still loads (the archive is warmed), and is delivered to nobody.
        Request(path, typeof(T), asset => callback?.Invoke((T)asset));
    }

    /// <summary>Requests a UI template; the callback receives the template itself, not a copy.</summary>
    public void LoadPrefabAsync(string path, Action<Template>? callback) => LoadAssetAsync(path, callback);

    /// <summary>Requests a UI template and makes a copy of it under <paramref name="parent"/>; nothing happens when the parent is gone by then.</summary>
    public void LoadGameObjectAsync(string path, SceneObject? parent, Action<SceneObject>? callback)
    {
        LoadAssetAsync<Template>(path, template =>
        {
            if (!IsAlive(parent)) return;
            var copy = template.Instantiate(parent);
            callback?.Invoke(copy);
        });
    }

    /// <summary>Requests a text asset; the callback receives its text.</summary>
    public void LoadTextAsync(string path, Action<string>? callback) =>
        LoadAssetAsync<TextAsset>(path, text => callback?.Invoke(text.Text));

    /// <summary>Requests a material.</summary>
    public void LoadMaterialAsync(string path, Action<Material>? callback) => LoadAssetAsync(path, callback);

    /// <summary>Requests an audio clip.</summary>
    public void LoadAudioClipAsync(string path, Action<AudioClip>? callback) => LoadAssetAsync(path, callback);

    /// <summary>Requests a sprite.</summary>
    public void LoadSpriteAsync(string path, Action<Sprite>? callback) => LoadAssetAsync(path, callback);

    /// <summary>Requests a texture.</summary>
    public void LoadTextureAsync(string path, Action<Texture>? callback) => LoadAssetAsync(path, callback);

    /// <summary>Requests a 2D texture.</summary>
    public void LoadTextrure2DAsync(string path, Action<Texture2D>? callback) => LoadAssetAsync(path, callback);

    private void Request(string path, Type type, Action<object> callback)
    {
        var abName = GetBundleName(path);
        var action = new LoadAssetAction(GetAssetName(path), type, callback);
        if (asyncLoading.TryGetValue(abName, out var data))
        {
            data.AddCompelteAction(action);
            if (data.isLoadComplete)
            {
                data.OnLoadCompelte();
                return;
            }
            if (data.OpenFailed)
            {
                data.OnLoadFail();
                return;
            }
            if (!data.isLoading) StartRoutine(WaitForComplete(data));
            return;
        }
        data = new LoadBundleData(abName, Now);
        asyncLoading[abName] = data;
        data.AddCompelteAction(action);
        if (data.isLoadComplete)
        {
            data.OnLoadCompelte();
            return;
        }
        WalkDependencies(abName, data);
        data.isLoading = true;
        StartRoutine(LoadBundle(abName, data));
    }

    // Shared and circular dependencies are each walked once: an archive walked before is recorded in its
    // dependant's list but not created, opened or walked again.
    private void WalkDependencies(string abName, LoadBundleData data)
    {
        if (!loadedDepends.Add(abName)) return;
        if (abManifest is null) return;
        foreach (var dep in abManifest.GetDirectDependencies(abName))
        {
            data.AddDependenciesLoad(dep);
            if (loadedDepends.Contains(dep)) continue;
            if (!asyncLoading.TryGetValue(dep, out var depData))
            {
                depData = new LoadBundleData(dep, Now);
                asyncLoading[dep] = depData;
            }
            if (!loadedBundles.ContainsKey(dep)) StartRoutine(LoadDependency(dep));
            WalkDependencies(dep, depData);
        }
    }

    // Each routine a request starts takes its first step in the next frame: every request made in one frame
    // is queued before anything opens, and one delivery serves them all in request order.
    private IEnumerator LoadBundle(string abPath, LoadBundleData data)
    {
        yield return null;
        while (DownLoadManager.IsLoadingAssetBundle(abPath)) yield return null;
        if (!loadedBundles.ContainsKey(abPath)) Open(abPath);
        var delivery = DeliverWhenComplete(data, loadRetries, "abPath", LOG_TYPE.LOG_NORMAL, warnBeforeRetries: false);
        while (delivery.MoveNext()) yield return delivery.Current;
    }

    private IEnumerator LoadDependency(string abPath)
    {
        yield return null;
        while (DownLoadManager.IsLoadingAssetBundle(abPath)) yield return null;
        if (!loadedBundles.ContainsKey(abPath)) Open(abPath);
    }

    private IEnumerator WaitForComplete(LoadBundleData data) =>
        DeliverWhenComplete(data, waitRetries, "uriPath", LOG_TYPE.LOG_ERROR, warnBeforeRetries: true);

    // Waits frame by frame until the entry is complete (ending its requests if its archive failed to open),
    // delivers, and retries a delivery that left requests queued; the two loading routines differ only in
    // the retry count, the log key and the level of the give-up line.
    private static IEnumerator DeliverWhenComplete(LoadBundleData data, int retries, string key, LOG_TYPE giveUpLevel, bool warnBeforeRetries)
    {
        var name = data.bundleUri;
        while (!data.isLoadComplete)
        {
            if (data.OpenFailed)
            {
                data.OnLoadFail();
                yield break;
            }
            yield return null;
        }
        if (data.OnLoadCompelte()) yield break;
        if (warnBeforeRetries) LoggerManager.Log("加载资源失败, uriPath=" + name, LOG_TYPE.LOG_WARNING);
        for (var i = 1; i <= retries; i++)
        {
            yield return new WaitSeconds(retryPause);
            if (data.OnLoadCompelte())
            {
                LoggerManager.Log(string.Format("第{0}次重试加载资源成功，{1}={2}", i, key, name), LOG_TYPE.LOG_NORMAL);
                yield break;
            }
        }
        LoggerManager.Log(string.Format("{0}次重试加载资源失败，{1}={2}", retries, key, name), giveUpLevel);
    }

    // The result is recorded either way: a failed open is null, so its dependants count it as present and
    // its own entry ends its requests with an error.
    private static void Open(string abPath)
    {
        try
        {
            loadedBundles[abPath] = AssetArchive.LoadFromFile(FileTool.FileAbsolutePath(bundleFolder + abPath));
        }
        catch (AssetArchiveException e)
        {
            loadedBundles[abPath] = null;
            LoggerManager.Log(e.Message, LOG_TYPE.LOG_ERROR);
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (nextCheckTime <= Now) UnloadUnusedBundle();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
