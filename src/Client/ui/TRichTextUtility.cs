using System.Runtime.CompilerServices;
using AssetLoad;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using LuaRuntime;

namespace Lumo.UI;

/// <summary>
/// The icon sets of rich text: the default set, which the start-up sequence loads before the scripts start,
/// and the look-ups of items and pictures by name. Each set's names are put in a dictionary on its first look-up,
/// kept by the set's asset name and never rebuilt.
/// </summary>
public static class TRichTextUtility
{
    /// <summary>The asset path of the default icon set.</summary>
    public const string DefaultIconDefinePath = "rich_text/richicon_itemicon.asset";

    private static readonly Dictionary<string, Dictionary<string, TRichIconItem>> itemsByAssetName = new(StringComparer.Ordinal);
    private static ConditionalWeakTable<TRichIconDefine, Dictionary<string, TRichIconItem>> itemsOfUnnamed = new();

    static TRichTextUtility() => Register();

    private static void Register()
    {
        AssetKinds.RegisterData<TRichIconDefine>();
        // Authored texts point at their own icon set by asset path.
        AssetReferences.Register<TRichIconDefine>();
    }

#pragma warning disable CA2255 // templates naming an icon set may be read before any rich text code runs
    [ModuleInitializer]
    internal static void RegisterOnLoad() => RuntimeHelpers.RunClassConstructor(typeof(TRichTextUtility).TypeHandle);
#pragma warning restore CA2255

    /// <summary>The default icon set; none until <see cref="LoadDefaultIconDefineAsync"/> has delivered it.</summary>
    public static TRichIconDefine? DefaultRichIconDefine { get; private set; }

    /// <summary>
    /// Requests the default icon set from the asset loader; once it is delivered it becomes
    /// <see cref="DefaultRichIconDefine"/> and then <paramref name="callback"/> runs. A set that cannot be
    /// loaded is never delivered, so the callback never runs.
    /// </summary>
    [NotForScripts]
    public static void LoadDefaultIconDefineAsync(Action? callback)
    {
        LoadAssetManager.Instance.LoadAssetAsync<TRichIconDefine>(DefaultIconDefinePath, define =>
        {
            DefaultRichIconDefine = define;
            callback?.Invoke();
        });
    }

    /// <summary>The item of <paramref name="name"/> in <paramref name="define"/> (the default set when none), or none.</summary>
    public static TRichIconItem? GetRichIconItem(string? name, TRichIconDefine? define = null)
    {
        if (string.IsNullOrEmpty(name)) return null;
        define ??= DefaultRichIconDefine;
        if (define is null)
        {
            Log.Error("未能成功加载默认富文本图标配置");
            return null;
        }
        return ItemsOf(define).GetValueOrDefault(name);
    }

    /// <summary>Picture <paramref name="frame"/> of <paramref name="item"/>, or none (logged when the item has no pictures or not that many).</summary>
    public static Sprite? GetRichIcon(TRichIconItem? item, int frame)
    {
        if (item is null || frame < 0) return null;
        var icons = item.icons;
        if (icons is null || icons.Count == 0)
        {
            Log.Error("传入的TRichIconItem图标数组为空 name=" + item.name);
            return null;
        }
        if (frame >= icons.Count)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "尝试读取的图标帧超过索引界限 name={0}, frame={1}, length={2}", item.name, frame, icons.Count));
            return null;
        }
        return icons[frame];
    }

    /// <summary>Picture <paramref name="frame"/> of the item named <paramref name="name"/> in <paramref name="define"/> (the default set when none), or none.</summary>
    public static Sprite? GetRichIcon(string? name, int frame, TRichIconDefine? define = null)
    {
        var icons = GetRichIconItem(name, define)?.icons;
        return frame >= 0 && icons is not null && icons.Count > frame ? icons[frame] : null;
    }

    /// <summary>The picture <paramref name="define"/> (the default set when none) shows for a name it lacks, or none.</summary>
    public static Sprite? GetFallbackIcon(TRichIconDefine? define = null) => (define ?? DefaultRichIconDefine)?.fallbackIcon;

    /// <summary>The names of the default set's items in order; empty before it is loaded.</summary>
    public static List<string> GetAllRichIconNames()
    {
        var names = new List<string>();
        if (DefaultRichIconDefine?.richIconItems is { } items)
            foreach (var item in items) names.Add(item.name);
        return names;
    }

    // Sets loaded from assets of one name share a dictionary; a set made in code has one of its own.
    private static Dictionary<string, TRichIconItem> ItemsOf(TRichIconDefine define)
    {
        Dictionary<string, TRichIconItem>? items;
        var path = AssetReferences.PathOf(define);
        if (path is not null ? itemsByAssetName.TryGetValue(AssetPaths.AssetNameOf(path), out items) : itemsOfUnnamed.TryGetValue(define, out items))
            return items;
        items = new Dictionary<string, TRichIconItem>(StringComparer.Ordinal);
        if (define.richIconItems is { } list)
            foreach (var item in list)
                if (item?.name is { } n) items[n] = item;
        if (path is not null) itemsByAssetName[AssetPaths.AssetNameOf(path)] = items;
        else itemsOfUnnamed.Add(define, items);
        return items;
    }

    private static EngineLog Log => GameEngine.Current.Log;

    /// <summary>Forgets the default icon set and the dictionaries, as a new run would.</summary>
    internal static void ResetForTests()
    {
        DefaultRichIconDefine = null;
        itemsByAssetName.Clear();
        itemsOfUnnamed = new();
    }
}
