using Engine;
using Engine.Assets;
using Logger;
using LuaRuntime;

namespace AssetLoad;

/// <summary>
/// Reference counts and delayed unloading: holders count by archive name (live copies of UI templates) or
/// by a delivered asset's instance id (images showing a sprite or texture, and the scripts). An entry that
/// nobody references becomes due a few seconds later, and a sweep every 10 s of game time unloads the due
/// entries that no other entry depends on, together with every asset loaded from them.
/// </summary>
public sealed partial class LoadAssetManager
{
    /// <summary>Seconds of game time between two sweeps.</summary>
    public const float checkInternal = 10f;

    /// <summary>Seconds of game time that must pass between two releases of unreferenced assets.</summary>
    public const uint min_gc_internal = 120;

    /// <summary>The name of the engine operation that releases unreferenced assets, as the log names it.</summary>
    internal const string releaseOperationName = nameof(AssetArchive) + "." + nameof(AssetArchive.ReleaseUnusedAssets);

    /// <summary>Which entry a delivered asset belongs to, by the asset's instance id; kept across managers.</summary>
    internal static readonly Dictionary<int, LoadBundleData> instanceRefDic = new();

    private static float last_gc_time;

    private readonly List<string> removeKeys = new();
    private float nextCheckTime;

    /// <summary>One more reference on the archive's entry, by archive name; nothing without a manager or an entry.</summary>
    [NotForScripts]
    public static void ReferencePlusOne(string bundleUri)
    {
        if (Entry(bundleUri) is { } data) data.ReferencePlusOne();
    }

    /// <summary>One reference less on the archive's entry, by archive name; nothing without a manager or an entry.</summary>
    [NotForScripts]
    public static void ReferenceMinusOne(string bundleUri)
    {
        if (Entry(bundleUri) is { } data) data.ReferenceMinusOne();
    }

    /// <summary>One more reference on the entry a delivered asset is bound to; nothing for an id without a binding.</summary>
    public static void ReferencePlusOne(int instanceId)
    {
        if (!IsAlive(instance) || !instanceRefDic.TryGetValue(instanceId, out var data)) return;
        data.ReferencePlusOne();
    }

    /// <summary>
    /// One reference less on the entry a delivered asset is bound to; when the count is then 0 the binding is
    /// dropped too, unless <paramref name="holdIfNoRef"/> keeps it for a later reference by the same id.
    /// </summary>
    public static void ReferenceMinusOne(int instanceId, bool holdIfNoRef = false)
    {
        if (!IsAlive(instance) || !instanceRefDic.TryGetValue(instanceId, out var data)) return;
        data.ReferenceMinusOne();
        if (data.referenceCount == 0 && !holdIfNoRef) instanceRefDic.Remove(instanceId);
    }

    /// <summary>Binds an asset's instance id to an entry, unless the id is bound already (the first binding wins).</summary>
    [NotForScripts]
    public static void BindReference(int instanceId, LoadBundleData bundleData)
    {
        ArgumentNullException.ThrowIfNull(bundleData);
        instanceRefDic.TryAdd(instanceId, bundleData);
    }

    /// <summary>Asks the engine to release loaded assets that nothing references, at most once per <see cref="min_gc_internal"/> s of game time.</summary>
    public static void ReleaseMemory()
    {
        var now = Now;
        if (now < last_gc_time + min_gc_internal)
        {
            LoggerManager.Log(string.Format("距离上次GC不足{0}秒，跳过本次操作请求。", min_gc_internal), LOG_TYPE.LOG_NORMAL);
            return;
        }
        AssetArchive.ReleaseUnusedAssets();
        last_gc_time = now;
        LoggerManager.Log("执行一次 " + releaseOperationName, LOG_TYPE.LOG_NORMAL);
    }

    /// <summary>Sweeps now (the next sweep then comes <see cref="checkInternal"/> s later), then releases unreferenced assets.</summary>
    public void UnLoadMemory()
    {
        UnloadUnusedBundle();
        ReleaseMemory();
    }

    private static LoadBundleData? Entry(string bundleUri)
    {
        if (bundleUri is null || !IsAlive(instance)) return null;
        return instance!.asyncLoading.GetValueOrDefault(bundleUri);
    }

    // A dependency of an archive unloaded in this pass is still listed by the dropped entry while the pass
    // runs, so it becomes free only at the next sweep.
    private void UnloadUnusedBundle()
    {
        nextCheckTime = Now + checkInternal;
        removeKeys.Clear();
        foreach (var (name, data) in asyncLoading)
        {
            if (!data.CheckCanUnload() || HasDependedOther(name)) continue;
            if (loadedBundles.Remove(name, out var archive))
            {
                loadedDepends.Remove(name);
                archive?.Unload(unloadAllLoadedObjects: true);
                LoggerManager.Log("卸载Assetbundle:" + name, LOG_TYPE.LOG_NORMAL);
            }
            removeKeys.Add(name);
        }
        if (removeKeys.Count > 0) ForgetBindings(removeKeys);
        foreach (var name in removeKeys) asyncLoading.Remove(name);
        removeKeys.Clear();
    }

    // A dropped entry's bindings would only ever count on the dropped record, and they would keep it (and
    // the closed archive it remembers) in memory for the rest of the run.
    private void ForgetBindings(List<string> dropped)
    {
        List<int>? ids = null;
        foreach (var (id, data) in instanceRefDic)
            if (dropped.Contains(data.bundleUri) && ReferenceEquals(asyncLoading.GetValueOrDefault(data.bundleUri), data)) (ids ??= new()).Add(id);
        if (ids is null) return;
        foreach (var id in ids) instanceRefDic.Remove(id);
    }

    private bool HasDependedOther(string name)
    {
        foreach (var data in asyncLoading.Values)
            if (data.IsDependenciesContain(name)) return true;
        return false;
    }

    /// <summary>Forgets the manager, its archives (unloaded) and every binding, as a new run would.</summary>
    internal static void ResetForTests()
    {
        foreach (var archive in loadedBundles.Values) archive?.Unload(unloadAllLoadedObjects: true);
        loadedBundles.Clear();
        instanceRefDic.Clear();
        if (instance is not null && instance.manifestBundle is { IsUnloaded: false } index) index.Unload(unloadAllLoadedObjects: true);
        instance = null;
        last_gc_time = 0;
        ResetLuaBundleForTests();
    }
}
