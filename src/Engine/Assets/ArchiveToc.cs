/*
 * Turns an archive's table of contents from JSON bytes into a checked, ordered asset list and
 * back. Read runs from the outside in: JSON syntax, format tag, version, archive name, then each
 * asset, and stops at the first fault, so a returned table has passed every check. An asset's
 * position in the list is its identity, because DataEntryName builds the name of the zip entry
 * holding its bytes from that index. Reordering the list without renaming those entries would pair
 * names with the wrong bytes.
 */
using System.Text.Json;

namespace Engine.Assets;

/// <summary>One asset listed in an archive's table of contents.</summary>
internal sealed record ArchiveTocEntry(string Name, string Kind, JsonElement Settings);

/// <summary>
/// The table of contents of an archive, the zip entry "archive.json":
/// <c>{"format": "gameclient-asset-archive", "version": 1, "name": "...", "assets": [{"name", "kind", "settings"?}]}</c>.
/// The bytes of asset i are the zip entry "data/i".
/// </summary>
internal sealed class ArchiveToc
{
    public const string EntryName = "archive.json";
    public const string FormatTag = "gameclient-asset-archive";
    public const int Version = 1;

    /// <summary>
    /// Keeps the list it is given and checks nothing; the name and duplicate rules are applied only
    /// in Read.
    /// </summary>
    public ArchiveToc(string name, IReadOnlyList<ArchiveTocEntry> assets)
    {
        Name = name;
        Assets = assets;
    }

    public string Name { get; }

    public IReadOnlyList<ArchiveTocEntry> Assets { get; }

    /// <summary>
    /// Index 12 gives "data/12"; the invariant culture keeps the text the same on every machine, as
    /// the entry is looked up by this exact name.
    /// </summary>
    public static string DataEntryName(int index) => "data/" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Parses and checks a table of contents; every fault is an <see cref="AssetArchiveException"/>.</summary>
    public static ArchiveToc Read(byte[] json, ArchiveLimits limits, string source)
    {
        JsonDocument doc;
        try
        {
            // Nesting deeper than 32 levels raises JsonException too, so it is reported like a
            // syntax error.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 32 });
        }
        catch (JsonException e)
        {
            throw new AssetArchiveException(source + ": the table of contents is not valid JSON: " + e.Message, e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            // Must come first: TryGetProperty throws InvalidOperationException on anything but an
            // object.
            if (root.ValueKind != JsonValueKind.Object) throw Fault(source, "the table of contents is not a JSON object");
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatTag)
                throw Fault(source, "not an asset archive (no \"" + FormatTag + "\" format tag)");
            // With no version property the element stays Undefined, and GetRawText would throw on
            // it, hence the "(none)" branch.
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var v) || v != Version)
                throw Fault(source, "unsupported archive version " + (version.ValueKind == JsonValueKind.Undefined ? "(none)" : version.GetRawText()));
            var name = ReadName(root, "name", limits, source, "the archive name");
            if (!root.TryGetProperty("assets", out var assets) || assets.ValueKind != JsonValueKind.Array)
                throw Fault(source, "the table of contents has no \"assets\" array");
            // The table takes up one zip entry itself, so a limit of 65,536 entries leaves room
            // for 65,535 assets.
            if (assets.GetArrayLength() >= limits.MaxEntries)
                throw Fault(source, "the archive lists " + assets.GetArrayLength() + " assets, more than the limit of " + (limits.MaxEntries - 1));
            var list = new List<ArchiveTocEntry>(assets.GetArrayLength());
            // Ignores case to match the archive's own name lookup, where "Icon" and "icon" would
            // share one slot.
            var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            var i = 0;
            foreach (var a in assets.EnumerateArray())
            {
                var where = "asset " + i;
                if (a.ValueKind != JsonValueKind.Object) throw Fault(source, where + " is not a JSON object");
                var assetName = ReadName(a, "name", limits, source, where + "'s name");
                var kind = ReadName(a, "kind", limits, source, where + "'s kind");
                if (!seen.Add(assetName)) throw Fault(source, "the asset name '" + assetName + "' is listed twice");
                // The default element has kind Undefined, which Write takes to mean that there are
                // no settings to store.
                var settings = default(JsonElement);
                if (a.TryGetProperty("settings", out var s))
                {
                    if (s.ValueKind != JsonValueKind.Object) throw Fault(source, where + "'s settings are not a JSON object");
                    // Clone detaches the settings from the document, which is disposed when this
                    // block ends while the entries live on.
                    settings = s.Clone();
                }
                list.Add(new ArchiveTocEntry(assetName, kind, settings));
                i++;
            }
            return new ArchiveToc(name, list);
        }
    }

    /// <summary>Writes the table of contents as compact JSON.</summary>
    public byte[] Write()
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it, so the buffer is copied only after this block closes.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatTag);
            w.WriteNumber("version", Version);
            w.WriteString("name", Name);
            w.WriteStartArray("assets");
            foreach (var a in Assets)
            {
                w.WriteStartObject();
                w.WriteString("name", a.Name);
                w.WriteString("kind", a.Kind);
                if (a.Settings.ValueKind == JsonValueKind.Object)
                {
                    w.WritePropertyName("settings");
                    a.Settings.WriteTo(w);
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static string ReadName(JsonElement e, string key, ArchiveLimits limits, string source, string what)
    {
        if (!e.TryGetProperty(key, out var value) || value.ValueKind != JsonValueKind.String) throw Fault(source, what + " is missing or not text");
        var text = value.GetString()!;
        CheckName(text, limits, source, what);
        return text;
    }

    /// <summary>Names must be non-empty, within the length limit and free of control characters.</summary>
    public static void CheckName(string text, ArchiveLimits limits, string source, string what)
    {
        if (text.Length == 0) throw Fault(source, what + " is empty");
        // The limit itself is allowed: at 512, a name of 512 UTF-16 units passes and 513 fails.
        // Asset kinds and the archive index's names go through this check too.
        if (text.Length > limits.MaxNameLength) throw Fault(source, what + " is longer than " + limits.MaxNameLength + " characters");
        foreach (var c in text)
            if (char.IsControl(c)) throw Fault(source, what + " holds a control character");
    }

    /// <summary>
    /// Returns the exception for the caller to throw, so the compiler sees that the path ends
    /// there.
    /// </summary>
    private static AssetArchiveException Fault(string source, string message) => new(source + ": " + message);
}
