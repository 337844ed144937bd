using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// Reads typed data assets: JSON <c>{"type": "Full.Name", "fields": { ... }}</c> whose field values are
/// written as in templates (asset references included), made into a fresh object of the registered class.
/// </summary>
internal static class DataAssets
{
    public static object Read(byte[] json, Type type)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 256, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("a data asset must be a JSON object");
        var stored = root.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
        if (stored != type.FullName) throw new FormatException("the data asset is a '" + stored + "', not a '" + type.FullName + "'");
        if (!root.TryGetProperty("fields", out var fields)) return Activator.CreateInstance(type)!;
        return TemplateBuilder.BuildRecord(GameEngine.Current, TemplateReader.ReadRecord(fields, type));
    }
}
