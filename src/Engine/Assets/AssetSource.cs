using System.Text.Json;

namespace Engine.Assets;

/// <summary>What a decoder is given: one stored asset of an open archive and the type asked for.</summary>
public sealed class AssetSource
{
    private readonly int _index;

    internal AssetSource(AssetArchive archive, int index, ArchiveTocEntry entry, Type requested)
    {
        Archive = archive;
        _index = index;
        Name = entry.Name;
        Kind = entry.Kind;
        Settings = entry.Settings;
        RequestedType = requested;
    }

    /// <summary>The archive the asset is read from.</summary>
    public AssetArchive Archive { get; }

    /// <summary>The asset's name in the archive.</summary>
    public string Name { get; }

    /// <summary>The kind tag the asset is stored under.</summary>
    public string Kind { get; }

    /// <summary>The asset's stored settings: a JSON object, or an undefined element when it has none.</summary>
    public JsonElement Settings { get; }

    /// <summary>The type the caller asked for.</summary>
    public Type RequestedType { get; }

    /// <summary>The stored bytes, read and checked now (a fresh array the decoder may keep).</summary>
    public byte[] ReadBytes() => Archive.ReadPayload(_index);

    /// <summary>
    /// The same stored asset loaded as another type, shared through the archive like any load (a sprite
    /// asks for its texture this way, so both share one texture); null when it cannot be.
    /// </summary>
    public T? LoadAs<T>() where T : class => Archive.LoadAsset(_index, typeof(T)) as T;
}
