using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// References from stored objects (template fields, data assets, material properties) to assets of open
/// archives. The stored form is <c>{"asset": "dir/sub/Name.png"}</c>: the asset's path in the asset tree,
/// whose directory names its archive (<see cref="AssetPaths"/>). A reference is resolved when the object
/// holding it is read, so the archive it points into must be open by then: that is what the archive index's
/// dependencies are for.
/// </summary>
public static class AssetReferences
{
    /// <summary>The key of a stored reference.</summary>
    public const string Key = "asset";

    private static readonly ConditionalWeakTable<object, string> Paths = new();

    /// <summary>Lets template fields and data-asset fields of type <typeparamref name="T"/> hold asset references.</summary>
    public static void Register<T>() where T : class =>
        Template.RegisterValueType<T>(static e => Resolve<T>(e), static (w, value) => Write(w, value));

    /// <summary>The asset a stored reference names, from the current engine's open archives; null (with a warning) when it cannot be found.</summary>
    public static T? Resolve<T>(JsonElement stored) where T : class
    {
        if (stored.ValueKind == JsonValueKind.Null) return null;
        if (stored.ValueKind != JsonValueKind.Object || !stored.TryGetProperty(Key, out var p) || p.ValueKind != JsonValueKind.String)
            throw new FormatException("an asset reference must be null or {\"" + Key + "\": \"path\"}");
        var path = p.GetString()!;
        var archiveName = AssetPaths.ArchiveOf(path);
        var archive = AssetArchive.FindLoaded(archiveName);
        if (archive is null)
        {
            GameEngine.CurrentOrNull?.Log.Warning("asset reference '" + path + "': the archive '" + archiveName + "' is not open");
            return null;
        }
        var asset = archive.LoadAsset<T>(AssetPaths.AssetNameOf(path));
        if (asset is null) GameEngine.CurrentOrNull?.Log.Warning("asset reference '" + path + "': no " + typeof(T).Name + " of that name in '" + archiveName + "'");
        return asset;
    }

    /// <summary>The asset-tree path of an asset loaded from an archive, or null for any other object.</summary>
    public static string? PathOf(object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        return Paths.TryGetValue(asset, out var path) ? path : null;
    }

    internal static void Remember(object asset, string archiveName, string assetName)
    {
        var dir = archiveName.EndsWith(AssetPaths.ArchiveExtension, StringComparison.Ordinal)
            ? archiveName[..^AssetPaths.ArchiveExtension.Length]
            : archiveName;
        Paths.AddOrUpdate(asset, dir + "/" + assetName);
    }

    private static void Write(Utf8JsonWriter w, object value)
    {
        if (PathOf(value) is not { } path)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        w.WriteString(Key, path);
        w.WriteEndObject();
    }
}
