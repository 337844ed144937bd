using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Packing;

/// <summary>
/// Makes the folder a content server serves from a content tree: the tree packed into
/// "res/VERSION/" (a whole "AllRes" with its listing), and "versions.txt" publishing that version as a
/// resource update whose address is the server's "/res/VERSION/". Versions already published in the folder
/// stay, a version packed again replaces its entry, and the test-device list is kept.
/// </summary>
public static class UpdateFolder
{
    /// <summary>The folder below the served folder that holds one resource tree per version.</summary>
    public const string ResourceFolder = "res";

    /// <summary>Packs <paramref name="contentDir"/> as a version of <paramref name="serveDir"/>, published with <paramref name="updateType"/>.</summary>
    public static PackResult Make(string contentDir, string serveDir, string contentServer, int updateType = 1, bool whiteListOnly = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(serveDir);
        var server = ContentPacker.CheckServer(contentServer);
        var settings = ResourceListingStage.ReadSettings(Path.GetFullPath(contentDir));
        var tree = Path.Combine(Path.GetFullPath(serveDir), ResourceFolder, settings.Version);
        var result = ContentPacker.Pack(contentDir, tree, contentServer: server);

        var versionsPath = Path.Combine(Path.GetFullPath(serveDir), ResourceListingStage.VersionsFile);
        var versions = ReadVersions(versionsPath);
        if (versions["versions"] is not JsonArray list)
        {
            list = new JsonArray();
            versions["versions"] = list;
        }
        foreach (var old in list.Where(v => v?["versionCode"]?.GetValue<string>() == settings.Version).ToList()) list.Remove(old);
        list.Add(new JsonObject
        {
            ["versionCode"] = settings.Version,
            ["updateType"] = updateType,
            ["url"] = server + "/" + ResourceFolder + "/" + settings.Version + "/",
            ["open_whitelist"] = whiteListOnly,
        });
        versions["newestVersion"] = settings.Version;
        if (versions["serialcode_list"] is not JsonArray) versions["serialcode_list"] = new JsonArray();
        var temp = versionsPath + ".tmp";
        File.WriteAllBytes(temp, Encoding.UTF8.GetBytes(versions.ToJsonString(ResourceListingStage.JsonOptions)));
        File.Move(temp, versionsPath, overwrite: true);
        return result with { Summary = result.Summary + "; published " + settings.Version + " in " + versionsPath };
    }

    private static JsonObject ReadVersions(string path)
    {
        if (!File.Exists(path)) return new JsonObject();
        try
        {
            var parsed = JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
            return parsed ?? throw new PackException(path + ": must be a JSON object");
        }
        catch (JsonException e)
        {
            throw new PackException(path + ": not valid JSON: " + e.Message, e);
        }
    }
}
