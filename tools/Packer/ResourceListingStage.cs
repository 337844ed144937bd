using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Packing;

/// <summary>
/// Writes the resource listing "res_list_all.txt" over everything the earlier stages left in "AllRes": each
/// file's path, name, MD5 digest and length, and its download level. The version, channel, modification
/// text and levels come from the content's "listing.json":
/// <c>{"version": "1.0.1", "channel": 0, "modify_time": "", "default_level": 9999, "levels": {"assetbundle/ui/": 0}}</c>
/// (the longest matching path prefix gives a file's level). The listing's address of the versions file is
/// the content server's address + "/versions.txt". The listing and the switch file "res_config.txt" are
/// not listed: the downloader fetches both on its own.
/// </summary>
public sealed class ResourceListingStage : IPackStage
{
    /// <summary>The listing's file name in "AllRes".</summary>
    public const string ListingFile = "res_list_all.txt";

    /// <summary>The switch file, fetched on its own and so left out of the listing.</summary>
    public const string SwitchFile = "res_config.txt";

    /// <summary>The content file with the listing's settings.</summary>
    public const string SettingsFile = "listing.json";

    /// <summary>The versions file's name on the content server.</summary>
    public const string VersionsFile = "versions.txt";

    /// <summary>The version of content that has no settings file.</summary>
    public const string DefaultVersion = "1.0.0";

    /// <summary>The level of a file no prefix names.</summary>
    public const int DefaultLevel = 9999;

    /// <summary>The listing's settings read from the content, for other stages and the update folder.</summary>
    public static ListingSettings ReadSettings(string contentRoot)
    {
        var file = Path.Combine(contentRoot, SettingsFile);
        if (!File.Exists(file)) return new ListingSettings(DefaultVersion, 0, "", DefaultLevel, []);
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new PackException(SettingsFile + ": not valid JSON: " + e.Message, e);
        }
        if (root is not JsonObject settings) throw new PackException(SettingsFile + ": must be a JSON object");
        try
        {
            var version = settings["version"]?.GetValue<string>() ?? DefaultVersion;
            foreach (var segment in version.Split('.'))
                if (!int.TryParse(segment, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _))
                    throw new PackException(SettingsFile + ": the version '" + version + "' is not dotted decimal segments");
            var levels = new List<KeyValuePair<string, int>>();
            if (settings["levels"] is JsonObject map)
                foreach (var (prefix, level) in map) levels.Add(new(prefix, level?.GetValue<int>() ?? DefaultLevel));
            return new ListingSettings(version, settings["channel"]?.GetValue<int>() ?? 0, settings["modify_time"]?.GetValue<string>() ?? "",
                settings["default_level"]?.GetValue<int>() ?? DefaultLevel, levels);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            throw new PackException(SettingsFile + ": a value has the wrong type: " + e.Message, e);
        }
    }

    /// <inheritdoc />
    public void Run(PackContext context)
    {
        var settings = ReadSettings(context.ContentRoot);
        var entries = new JsonArray();
        var files = ContentFiles.Under(context.OutputRoot).Where(Listed).ToList();
        foreach (var path in files)
        {
            var bytes = File.ReadAllBytes(Path.Combine(context.OutputRoot, path));
            entries.Add(new JsonObject
            {
                ["path"] = path,
                ["name"] = path[(path.LastIndexOf('/') + 1)..],
                ["md5"] = Convert.ToHexStringLower(MD5.HashData(bytes)),
                ["length"] = bytes.LongLength,
                ["res_level"] = settings.LevelOf(path),
            });
        }
        var listing = new JsonObject
        {
            ["version"] = settings.Version,
            ["channel"] = settings.Channel,
            ["url"] = context.ContentServer + "/" + VersionsFile,
            ["modify_time"] = settings.ModifyTime,
            ["res_list"] = entries,
        };
        context.WriteFile(ListingFile, Encoding.UTF8.GetBytes(listing.ToJsonString(JsonOptions)));
        context.Notes.Add("listing of " + files.Count + " files, version " + settings.Version);
    }

    /// <summary>Indented, with Chinese and other text unescaped.</summary>
    internal static JsonSerializerOptions JsonOptions { get; } = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // Leftovers of interrupted writes are not resources either.
    private static bool Listed(string path) =>
        path != ListingFile && path != SwitchFile && !path.EndsWith(".tmp", StringComparison.Ordinal);
}

/// <summary>The listing's settings from the content's "listing.json".</summary>
public sealed record ListingSettings(string Version, int Channel, string ModifyTime, int DefaultLevel, IReadOnlyList<KeyValuePair<string, int>> Levels)
{
    /// <summary>The level of the longest prefix that starts <paramref name="path"/>, else <see cref="DefaultLevel"/>.</summary>
    public int LevelOf(string path)
    {
        var best = -1;
        var level = DefaultLevel;
        foreach (var (prefix, value) in Levels)
        {
            if (prefix.Length > best && path.StartsWith(prefix, StringComparison.Ordinal))
            {
                best = prefix.Length;
                level = value;
            }
        }
        return level;
    }
}
