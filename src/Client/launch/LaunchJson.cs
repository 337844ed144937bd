using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Launch;

/// <summary>
/// Reading and writing of the listing records. Keys are the field names, case-sensitive; an absent key
/// keeps the field's default and an unknown key is skipped, while a value of the wrong JSON type (a text
/// for a number, a fraction or an out-of-range number for an integer, a null list entry) makes the whole
/// text unreadable. A null text field whose default is empty reads as empty.
/// </summary>
internal static class LaunchJson
{
    /// <summary>Reads a listing; every entry path must pass <see cref="ListingPath.IsSafe"/>, or the listing is unreadable.</summary>
    public static bool TryReadListing(string? text, out ResListingInfo listing, out string error)
    {
        listing = null!;
        if (!TryRead(text, LaunchJsonContext.Shared.ResListingInfo, out var read, out error)) return false;
        read.version ??= "";
        read.url ??= "";
        read.modify_time ??= "";
        if (read.res_list is { } entries)
        {
            foreach (var entry in entries)
            {
                if (entry is null) { error = "the listing holds a null entry"; return false; }
                entry.name ??= "";
                entry.md5 ??= "";
                if (!ListingPath.IsSafe(entry.path))
                {
                    error = "the listing holds an unsafe path: " + ListingPath.Describe(entry.path);
                    return false;
                }
            }
        }
        listing = read;
        return true;
    }

    /// <summary>Reads a versions file.</summary>
    public static bool TryReadVersions(string? text, out VersionInfo info, out string error)
    {
        info = null!;
        if (!TryRead(text, LaunchJsonContext.Shared.VersionInfo, out var read, out error)) return false;
        read.serialcode_list ??= new();
        read.versions ??= new();
        if (read.versions.Any(v => v is null)) { error = "the versions file holds a null version"; return false; }
        info = read;
        return true;
    }

    /// <summary>Reads a list of entries (the stored resume list).</summary>
    public static bool TryReadEntries(string? text, out List<ResFileInfo> entries, out string error)
    {
        entries = null!;
        if (!TryRead(text, LaunchJsonContext.Shared.ListResFileInfo, out var read, out error)) return false;
        if (read.Any(e => e is null)) { error = "the list holds a null entry"; return false; }
        entries = read;
        return true;
    }

    /// <summary>The entries as a JSON array.</summary>
    public static string Write(List<ResFileInfo> entries) => JsonSerializer.Serialize(entries, LaunchJsonContext.Shared.ListResFileInfo);

    /// <summary>The version as a JSON object.</summary>
    public static string Write(Version version) => JsonSerializer.Serialize(version, LaunchJsonContext.Shared.Version);

    /// <summary>The listing as a JSON object.</summary>
    public static string Write(ResListingInfo listing) => JsonSerializer.Serialize(listing, LaunchJsonContext.Shared.ResListingInfo);

    private static bool TryRead<T>(string? text, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type, out T value, out string error) where T : class
    {
        value = null!;
        if (string.IsNullOrEmpty(text)) { error = "the text is empty"; return false; }
        // Text editors on some systems start files with a byte-order mark; it is not part of the JSON.
        if (text[0] == '\uFEFF') text = text[1..];
        try
        {
            var read = JsonSerializer.Deserialize(text, type);
            if (read is null) { error = "the text holds null, not an object"; return false; }
            value = read;
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }
}

/// <summary>The generated JSON contract of the listing records.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, PropertyNameCaseInsensitive = false, ReadCommentHandling = JsonCommentHandling.Disallow)]
[JsonSerializable(typeof(ResListingInfo))]
[JsonSerializable(typeof(VersionInfo))]
[JsonSerializable(typeof(List<ResFileInfo>))]
internal sealed partial class LaunchJsonContext : JsonSerializerContext
{
    /// <summary>The contract with the writer's escaping relaxed, so Chinese failure texts stay readable in the stored resume list and the log.</summary>
    public static LaunchJsonContext Shared { get; } = new(new JsonSerializerOptions
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });
}
