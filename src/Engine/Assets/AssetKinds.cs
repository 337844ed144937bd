using System.Collections.Concurrent;

namespace Engine.Assets;

/// <summary>Turns one stored asset into the object a caller asked for; null when it cannot.</summary>
public delegate object? AssetDecoder(AssetSource source);

/// <summary>
/// The kinds of asset an archive can hold, by the tag its table of contents stores, and for each kind the
/// object types it can be loaded as. The engine registers its own kinds; the renderer, the UI toolkit and
/// the audio player register theirs (one stored image answers both a texture and a sprite), and data
/// assets register their class. Only registered types are ever made from archive bytes.
/// </summary>
public static class AssetKinds
{
    /// <summary>Any file kept as bytes and text (<see cref="TextAsset"/>).</summary>
    public const string Text = "text";

    /// <summary>A scene-object tree with components and their field values (<see cref="Engine.Template"/>).</summary>
    public const string Template = "template";

    /// <summary>An image file with its texture and sprite settings.</summary>
    public const string Image = "image";

    /// <summary>A shader name with property values.</summary>
    public const string Material = "material";

    /// <summary>An audio file.</summary>
    public const string Audio = "audio";

    /// <summary>The archive index: every archive's direct dependencies (<see cref="ArchiveIndex"/>).</summary>
    public const string Index = "index";

    /// <summary>The start of the tag of a typed data asset; the full tag is this plus the class's full name.</summary>
    public const string DataPrefix = "data:";

    private static readonly ConcurrentDictionary<string, AssetKindRegistration[]> ByKind = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    static AssetKinds()
    {
        Register(Text, typeof(TextAsset), static s => new TextAsset(s.Name, s.ReadBytes()));
        Register(Template, typeof(Template), static s => Engine.Template.Load(s.ReadBytes()));
        Register(Index, typeof(ArchiveIndex), static s => ArchiveIndex.Read(s.ReadBytes(), s.Archive.Limits));
        ImageAssets.Register();
        MaterialAssets.Register();
        AudioAssets.Register();
    }

    // Template fields of these types (an image's sprite, a material) must be storable before the first
    // template is read, whether or not an archive has been touched yet.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterAssetFieldTypes()
    {
        AssetReferences.Register<Engine.Rendering.Sprite>();
        AssetReferences.Register<Engine.Rendering.Texture>();
        AssetReferences.Register<Engine.Rendering.Texture2D>();
        AssetReferences.Register<Engine.Rendering.Material>();
        AssetReferences.Register<Engine.Audio.AudioClip>();
        AssetReferences.Register<TextAsset>();
    }

    /// <summary>
    /// Lets assets stored under <paramref name="kind"/> be loaded as <paramref name="assetType"/> (and as any of
    /// its base types). <paramref name="release"/>, when given, runs for each such asset when its archive is
    /// unloaded together with its assets. A later registration of the same kind and type replaces the earlier.
    /// </summary>
    public static void Register(string kind, Type assetType, AssetDecoder decode, Action<object>? release = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(decode);
        var registration = new AssetKindRegistration(kind, assetType, decode, release);
        lock (Gate)
        {
            var list = ByKind.GetValueOrDefault(kind) ?? [];
            var index = Array.FindIndex(list, r => r.AssetType == assetType);
            ByKind[kind] = index < 0 ? [.. list, registration] : list.Select((r, i) => i == index ? registration : r).ToArray();
        }
    }

    /// <summary>
    /// Lets typed data assets of class <typeparamref name="T"/> be loaded: the stored form is JSON
    /// <c>{"type": "Full.Name", "fields": { ... }}</c> with field values written as in templates.
    /// </summary>
    public static void RegisterData<T>() where T : class, new() =>
        Register(DataKindOf(typeof(T)), typeof(T), static s => DataAssets.Read(s.ReadBytes(), typeof(T)));

    /// <summary>The tag a data asset of class <paramref name="type"/> is stored under.</summary>
    public static string DataKindOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return DataPrefix + (type.FullName ?? type.Name);
    }

    /// <summary>Whether assets stored under <paramref name="kind"/> can be loaded as <paramref name="requested"/>.</summary>
    public static bool CanLoad(string kind, Type requested) => Find(kind, requested) is not null;

    internal static AssetKindRegistration? Find(string kind, Type requested)
    {
        if (!ByKind.TryGetValue(kind, out var list)) return null;
        foreach (var r in list)
            if (requested.IsAssignableFrom(r.AssetType)) return r;
        return null;
    }
}

/// <summary>One kind and type an archive asset can be loaded as.</summary>
internal sealed record AssetKindRegistration(string Kind, Type AssetType, AssetDecoder Decode, Action<object>? Release);
