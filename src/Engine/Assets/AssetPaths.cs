namespace Engine.Assets;

/// <summary>
/// How asset paths map onto archives: every directory of the asset tree is one archive named after the
/// directory in lower case plus ".ab", holding the files directly inside it under their own names.
/// "UI/Image/Common/Btn.png" is the asset "Btn.png" of the archive "ui/image/common.ab".
/// </summary>
public static class AssetPaths
{
    /// <summary>The extension of every asset archive's name and file.</summary>
    public const string ArchiveExtension = ".ab";

    /// <summary>The archive holding the asset at the "/"-separated <paramref name="path"/>; empty text for a path without "/".</summary>
    public static string ArchiveOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var slash = path.LastIndexOf('/');
        return slash < 0 ? string.Empty : (path[..slash] + ArchiveExtension).ToLowerInvariant();
    }

    /// <summary>The asset's name inside its archive: the text after the last "/" (the whole path without one), case kept.</summary>
    public static string AssetNameOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path[(path.LastIndexOf('/') + 1)..];
    }
}
