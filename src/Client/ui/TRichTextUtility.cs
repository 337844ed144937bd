using AssetLoad;
using Engine.Assets;
using LuaRuntime;

namespace Lumo.UI;

/// <summary>
/// The icon sets of rich text. So far it holds the default icon set, which the start-up sequence loads
/// before the scripts start; the look-ups of pictures by name belong here too.
/// </summary>
public static class TRichTextUtility
{
    /// <summary>The asset path of the default icon set.</summary>
    public const string DefaultIconDefinePath = "rich_text/richicon_itemicon.asset";

    static TRichTextUtility() => AssetKinds.RegisterData<TRichIconDefine>();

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

    /// <summary>Forgets the default icon set, as a new run would.</summary>
    internal static void ResetForTests() => DefaultRichIconDefine = null;
}
