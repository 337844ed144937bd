namespace Engine.Assets;

/// <summary>
/// Caps on what a reader accepts from an archive. Archives in the persistent folder arrive by download, so
/// every count and length they declare is checked against these before anything is allocated.
/// </summary>
public sealed record ArchiveLimits
{
    /// <summary>The caps every archive is read with unless the caller gives others.</summary>
    public static ArchiveLimits Default { get; } = new();

    /// <summary>Most entries (assets plus the table of contents) one archive may hold.</summary>
    public int MaxEntries { get; init; } = 65_536;

    /// <summary>Most bytes the table of contents may take once unpacked.</summary>
    public int MaxTableBytes { get; init; } = 8 * 1024 * 1024;

    /// <summary>Most bytes one asset may take once unpacked.</summary>
    public int MaxAssetBytes { get; init; } = 256 * 1024 * 1024;

    /// <summary>Longest asset or archive name, in characters.</summary>
    public int MaxNameLength { get; init; } = 512;
}
