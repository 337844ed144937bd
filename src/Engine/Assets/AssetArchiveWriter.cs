using System.IO.Compression;
using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// Writes an asset archive: named assets, each with its kind tag, its bytes and optional settings. The
/// output depends only on what was added, in order (fixed entry times), so the same content always gives
/// the same bytes and the same digest.
/// </summary>
public sealed class AssetArchiveWriter
{
    // Zip's earliest representable time: entries carry no build time.
    private static readonly DateTimeOffset FixedTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly string _name;
    private readonly List<(ArchiveTocEntry Entry, byte[] Bytes)> _assets = new();
    private readonly HashSet<string> _names = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Starts an archive named <paramref name="name"/> (for example "ui/image/common.ab").</summary>
    public AssetArchiveWriter(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArchiveToc.CheckName(name, ArchiveLimits.Default, "archive", "the archive name");
        _name = name;
    }

    /// <summary>The number of assets added so far.</summary>
    public int Count => _assets.Count;

    /// <summary>
    /// Adds an asset. <paramref name="settingsJson"/>, when given, must be a JSON object; names must be
    /// unique without regard to letter case.
    /// </summary>
    public void Add(string name, string kind, byte[] bytes, string? settingsJson = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(kind);
        ArgumentNullException.ThrowIfNull(bytes);
        ArchiveToc.CheckName(name, ArchiveLimits.Default, _name, "the asset name");
        ArchiveToc.CheckName(kind, ArchiveLimits.Default, _name, "the kind of '" + name + "'");
        if (!_names.Add(name)) throw new ArgumentException("the archive '" + _name + "' already holds an asset named '" + name + "' (names ignore letter case)", nameof(name));
        var settings = default(JsonElement);
        if (settingsJson is not null)
        {
            using var doc = JsonDocument.Parse(settingsJson, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ArgumentException("the settings of '" + name + "' must be a JSON object", nameof(settingsJson));
            settings = doc.RootElement.Clone();
        }
        _assets.Add((new ArchiveTocEntry(name, kind, settings), bytes));
    }

    /// <summary>The archive's bytes.</summary>
    public byte[] ToBytes()
    {
        using var buffer = new MemoryStream();
        WriteTo(buffer);
        return buffer.ToArray();
    }

    /// <summary>Writes the archive to <paramref name="output"/>.</summary>
    public void WriteTo(Stream output)
    {
        ArgumentNullException.ThrowIfNull(output);
        using var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
        var toc = new ArchiveToc(_name, _assets.Select(a => a.Entry).ToArray());
        Put(zip, ArchiveToc.EntryName, toc.Write(), CompressionLevel.Optimal);
        for (var i = 0; i < _assets.Count; i++)
        {
            var (entry, bytes) = _assets[i];
            // Images and sounds are compressed already; deflating them again costs time and saves nothing.
            var level = entry.Kind is AssetKinds.Image or AssetKinds.Audio ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
            Put(zip, ArchiveToc.DataEntryName(i), bytes, level);
        }
    }

    private static void Put(ZipArchive zip, string name, byte[] bytes, CompressionLevel level)
    {
        var entry = zip.CreateEntry(name, level);
        entry.LastWriteTime = FixedTime;
        using var s = entry.Open();
        s.Write(bytes);
    }
}
