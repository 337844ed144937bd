using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// The archive index: for every archive of a resource tree, its direct dependencies (the archives holding
/// assets its own assets refer to), in a stable order. Stored as the asset "assetbundlemanifest" of the
/// index archive "assetbundle", as JSON <c>{"archives": [{"name": "a.ab", "dependencies": ["b.ab"]}]}</c>.
/// </summary>
public sealed class ArchiveIndex
{
    /// <summary>The name of the index archive, and of its file inside "assetbundle/".</summary>
    public const string ArchiveName = "assetbundle";

    /// <summary>The name of the index asset inside the index archive.</summary>
    public const string AssetName = "assetbundlemanifest";

    private readonly Dictionary<string, string[]> _dependencies;
    private readonly string[] _archives;

    /// <summary>Makes an index from archive names and their direct dependencies, in the given order.</summary>
    public ArchiveIndex(IEnumerable<KeyValuePair<string, IReadOnlyList<string>>> archives)
    {
        ArgumentNullException.ThrowIfNull(archives);
        _dependencies = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var order = new List<string>();
        foreach (var (name, deps) in archives)
        {
            if (!_dependencies.TryAdd(name, deps.ToArray())) throw new ArgumentException("the archive '" + name + "' is listed twice", nameof(archives));
            order.Add(name);
        }
        _archives = order.ToArray();
    }

    /// <summary>Every archive the index lists, in stored order.</summary>
    public string[] GetAllArchives() => (string[])_archives.Clone();

    /// <summary>The direct dependencies of <paramref name="archive"/>, in stored order; empty for an archive the index does not list.</summary>
    public string[] GetDirectDependencies(string archive)
    {
        ArgumentNullException.ThrowIfNull(archive);
        return _dependencies.TryGetValue(archive, out var deps) ? (string[])deps.Clone() : [];
    }

    /// <summary>The stored JSON form.</summary>
    public byte[] ToJsonBytes()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("archives");
            foreach (var name in _archives)
            {
                w.WriteStartObject();
                w.WriteString("name", name);
                w.WriteStartArray("dependencies");
                foreach (var d in _dependencies[name]) w.WriteStringValue(d);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads the stored JSON form; throws <see cref="AssetArchiveException"/> on any fault.</summary>
    public static ArchiveIndex Read(byte[] json, ArchiveLimits limits)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(limits);
        const string where = "archive index";
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("archives", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new AssetArchiveException(where + ": no \"archives\" array");
            var archives = new List<KeyValuePair<string, IReadOnlyList<string>>>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var a in list.EnumerateArray())
            {
                if (a.ValueKind != JsonValueKind.Object || !a.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String)
                    throw new AssetArchiveException(where + ": an archive without a name");
                var name = n.GetString()!;
                ArchiveToc.CheckName(name, limits, where, "an archive name");
                if (!names.Add(name)) throw new AssetArchiveException(where + ": the archive '" + name + "' is listed twice");
                var deps = new List<string>();
                if (a.TryGetProperty("dependencies", out var d))
                {
                    if (d.ValueKind != JsonValueKind.Array) throw new AssetArchiveException(where + ": the dependencies of '" + name + "' are not an array");
                    foreach (var dep in d.EnumerateArray())
                    {
                        if (dep.ValueKind != JsonValueKind.String) throw new AssetArchiveException(where + ": a dependency of '" + name + "' is not text");
                        var depName = dep.GetString()!;
                        ArchiveToc.CheckName(depName, limits, where, "a dependency of '" + name + "'");
                        deps.Add(depName);
                    }
                }
                archives.Add(new(name, deps));
            }
            return new ArchiveIndex(archives);
        }
        catch (JsonException e)
        {
            throw new AssetArchiveException(where + ": not valid JSON: " + e.Message, e);
        }
    }
}
