using Engine;
using Engine.Assets;
using Engine.Audio;
using Engine.Rendering;
using Logger;

namespace AssetLoad;

/// <summary>
/// One entry of the asset manager's table: an archive by name, the requests waiting on it, its direct
/// dependencies, and its reference count with the game time after which it may be unloaded.
/// </summary>
public sealed class LoadBundleData
{
    /// <summary>Seconds between the last release and the earliest unload.</summary>
    public const int delayUnloadTime = 5;

    /// <summary>Seconds a new entry that nobody references waits before it may be unloaded.</summary>
    internal const float newEntryDelay = 10f;

    /// <summary>The field of the UI template root component that carries the archive name.</summary>
    internal const string identifyField = nameof(Lumo.UITable.identify);

    /// <summary>The archives loaded with one permanent reference (compared exactly).</summary>
    public static readonly IReadOnlySet<string> retainUriTag = new HashSet<string>(StringComparer.Ordinal)
    {
        "font.ab", "font/font2.ab", "font/fontblod.ab",
        "rich_text.ab",
        "audio/common.ab", "ui/materials.ab",
        "art/ui/ui_kelingqu.ab", "art/ui/ui_leijidenglu.ab",
        "ui/prefab/item.ab", "ui/prefab/template.ab", "ui/prefab/uiaward.ab", "ui/prefab/uimain.ab",
        "ui/prefab/uiloading.ab", "ui/prefab/uicommon.ab", "ui/prefab/uicommonok.ab", "ui/prefab/uierrortips.ab",
        "ui/image/common_dialog.ab", "ui/image/common.ab", "ui/image/build_map.ab",
        "ui/icon/uimain.ab", "ui/icon/item.ab", "ui/icon/common.ab", "ui/icon/chat_emoji.ab", "ui/icon/building.ab",
    };

    private readonly string uriPath;
    private List<LoadAssetAction>? m_loadActions;
    private List<string>? dependenciesLoading;
    private AssetArchive? mBundle;
    private int refCount;
    private float unloadTime;
    // Requests taken out of the queue by a delivery and not served yet: a callback may sweep (UnLoadMemory),
    // and the requests behind it must keep the archive open as they did while queued.
    private int inDelivery;

    /// <summary>Makes the entry of <paramref name="uri"/> with the counting rules of a new entry.</summary>
    internal LoadBundleData(string uri, float now)
    {
        uriPath = uri;
        unloadTime = -1;
        if (retainUriTag.Contains(uri))
        {
            isRetain = true;
            ReferencePlusOne();
            LoggerManager.Log("加载了保留bundle=" + uri, LOG_TYPE.LOG_NORMAL);
        }
        else
        {
            unloadTime = now + newEntryDelay;
        }
    }

    /// <summary>The archive name (the entry's key).</summary>
    public string bundleUri => uriPath;

    /// <summary>The archive's direct dependencies, as recorded by the dependency walk; null before any.</summary>
    public IReadOnlyList<string>? depList => dependenciesLoading;

    /// <summary>The number of references held.</summary>
    public int referenceCount => refCount;

    /// <summary>Game time after which the entry may be unloaded; -1 for never.</summary>
    public float UnloadTime => unloadTime;

    /// <summary>Whether the archive is one of the retained archives.</summary>
    public bool isRetain { get; }

    /// <summary>Set when the archive load routine was started for this entry; never cleared.</summary>
    public bool isLoading { get; internal set; }

    /// <summary>The number of requests waiting for delivery, counting those of a delivery in progress not yet served.</summary>
    public int waitingCount => (m_loadActions?.Count ?? 0) + inDelivery;

    /// <summary>The opened archive, looked up in the opened archives while not known or unloaded.</summary>
    internal AssetArchive? Bundle
    {
        get
        {
            if (mBundle is null || mBundle.IsUnloaded) mBundle = LoadAssetManager.loadedBundles.GetValueOrDefault(uriPath);
            return mBundle;
        }
    }

    /// <summary>True when the archive was tried and could not be opened.</summary>
    internal bool OpenFailed => LoadAssetManager.loadedBundles.TryGetValue(uriPath, out var opened) && opened is null;

    /// <summary>The archive is open and every direct dependency has been opened (or tried).</summary>
    public bool isLoadComplete
    {
        get
        {
            if (Bundle is null) return false;
            if (dependenciesLoading is null) return true;
            foreach (var dep in dependenciesLoading)
                if (!LoadAssetManager.loadedBundles.ContainsKey(dep)) return false;
            return true;
        }
    }

    /// <summary>Records a direct dependency.</summary>
    public void AddDependenciesLoad(string dep) => (dependenciesLoading ??= new()).Add(dep);

    /// <summary>Whether <paramref name="dep"/> is among the recorded dependencies.</summary>
    public bool IsDependenciesContain(string dep) => dependenciesLoading?.Contains(dep) ?? false;

    /// <summary>Queues a request behind those already waiting.</summary>
    public void AddCompelteAction(LoadAssetAction action) => (m_loadActions ??= new()).Add(action);

    /// <summary>
    /// Delivers every queued request, in order: an asset the archive holds goes to its callback; a name the
    /// archive lacks, or an asset whose bytes cannot be read, is logged and dropped; a name held only as
    /// another kind is queued again. Answers whether
    /// every request was served (none queued again). A callback that throws is logged and the rest are served.
    /// </summary>
    public bool OnLoadCompelte()
    {
        if (m_loadActions is null || m_loadActions.Count == 0) return true;
        var bundle = Bundle;
        if (bundle is null) return false;
        var actions = m_loadActions.ToArray();
        m_loadActions.Clear();
        var allServed = true;
        inDelivery += actions.Length;
        var left = actions.Length;
        try
        {
            foreach (var action in actions)
            {
                inDelivery--;
                left--;
                var asset = bundle.IsUnloaded ? null : bundle.LoadAsset(action.assetName, action.assetType);
                if (asset is null)
                {
                    if (!bundle.IsUnloaded && bundle.Contains(action.assetName) && !IsDamaged(bundle, action))
                    {
                        m_loadActions.Add(action);
                        allServed = false;
                    }
                    else
                    {
                        LoggerManager.Log("从uriPath=" + uriPath + "中，加载资源失败，assetName：" + action.assetName, LOG_TYPE.LOG_ERROR);
                    }
                    continue;
                }
                SetIdentify(asset);
                try
                {
                    action.callback(asset);
                }
                catch (Exception e)
                {
                    GameEngine.Current.Log.Exception(e);
                }
            }
        }
        finally
        {
            inDelivery -= left;
        }
        return allServed;
    }

    // An asset whose stored kind can be loaded as the requested type and still answered nothing has bytes
    // the decoder refused (the engine logged why). The archive cannot change while it is open, so waiting
    // for it would only pin the archive and decode the same bytes again at every later delivery.
    private static bool IsDamaged(AssetArchive bundle, LoadAssetAction action) =>
        bundle.KindOf(action.assetName) is { } kind && AssetKinds.CanLoad(kind, action.assetType);

    /// <summary>Ends every queued request of an archive that could not be opened, without calling back.</summary>
    public void OnLoadFail()
    {
        LoggerManager.Log("加载bundle资源失败，uriPath=" + uriPath, LOG_TYPE.LOG_ERROR);
        m_loadActions?.Clear();
    }

    /// <summary>
    /// Marks a delivered asset for counting: a UI template's root table gets the archive name (every live
    /// copy then counts one reference by name), and templates, sprites, textures and audio clips are bound
    /// to this entry by instance id. Nothing for the retained archives.
    /// </summary>
    public void SetIdentify(object? asset)
    {
        if (asset is null || isRetain) return;
        switch (asset)
        {
            case Template template:
                if (template.RootHasComponent(typeof(Lumo.UITable))) template.SetRootField(typeof(Lumo.UITable), identifyField, uriPath);
                LoadAssetManager.BindReference(InstanceIds.Of(template), this);
                break;
            case Sprite or Texture2D or AudioClip:
                LoadAssetManager.BindReference(InstanceIds.Of(asset), this);
                break;
        }
    }

    /// <summary>One more reference: the count is at least 1 and the entry is no longer due.</summary>
    public void ReferencePlusOne()
    {
        refCount = Math.Max(refCount + 1, 1);
        unloadTime = -1;
    }

    /// <summary>One reference less: at 0 or below the count stays 0 and the entry becomes due <see cref="delayUnloadTime"/> s from now.</summary>
    public void ReferenceMinusOne()
    {
        refCount--;
        if (refCount > 0) return;
        refCount = 0;
        unloadTime = LoadAssetManager.Now + delayUnloadTime;
    }

    /// <summary>Due for unloading: nothing is queued and the unload time has passed.</summary>
    public bool CheckCanUnload() => waitingCount == 0 && unloadTime > 0 && unloadTime < LoadAssetManager.Now;

    /// <inheritdoc />
    public override string ToString() => uriPath + " (refs " + refCount + ", unload at " + unloadTime + ")";
}
