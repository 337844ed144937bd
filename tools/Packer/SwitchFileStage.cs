using System.Text;
using System.Text.Json;

namespace Packing;

/// <summary>
/// Puts the switch file "res_config.txt" into "AllRes": the content's own copy when it has one (a JSON
/// object), else one with every switch off. Every tree has one, because the downloader of an update fetches
/// it until it arrives.
/// </summary>
public sealed class SwitchFileStage : IPackStage
{
    /// <summary>The file written when the content has none: every switch off.</summary>
    public const string AllOff = "{\"is_debug\": false, \"lua_file_encrypt\": false, \"report_event\": false, \"print_log\": false, \"SDK_login\": false}\n";

    /// <inheritdoc />
    public void Run(PackContext context)
    {
        var source = Path.Combine(context.ContentRoot, ResourceListingStage.SwitchFile);
        byte[] bytes;
        if (File.Exists(source))
        {
            bytes = File.ReadAllBytes(source);
            try
            {
                using var doc = JsonDocument.Parse(bytes);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new PackException(ResourceListingStage.SwitchFile + ": must be a JSON object");
            }
            catch (JsonException e)
            {
                throw new PackException(ResourceListingStage.SwitchFile + ": not valid JSON: " + e.Message, e);
            }
        }
        else
        {
            bytes = Encoding.UTF8.GetBytes(AllOff);
        }
        context.WriteFile(ResourceListingStage.SwitchFile, bytes);
        context.Notes.Add(File.Exists(source) ? "switch file from the content" : "switch file with every switch off");
    }
}
