/*
 * Builds a Material from a JSON asset. Register ties Decode to the material kind; Decode picks the
 * shader first, then copies the properties onto the new material in document order, with Vector
 * checking and padding the arrays. Malformed content throws, whereas an unknown shader name only
 * logs a warning and falls back.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Rendering;

namespace Engine.Assets;

/// <summary>
/// The material kind: JSON <c>{"shader": "UI/Grey", "properties": {"_Cutoff": 0.5, "_Color": [1, 0, 0, 1],
/// "_MainTex": {"asset": "ui/image/common/Btn.png"}}}</c>. Numbers become floats, arrays of 2 to 4 numbers
/// vectors, asset references textures. A shader no code has registered draws as the default UI shader, with a warning.
/// </summary>
internal static class MaterialAssets
{
    public static void Register() => AssetKinds.Register(AssetKinds.Material, typeof(Material), Decode);

    private static object? Decode(AssetSource source)
    {
        // The document is disposed on return, so every value must be read out of it before then.
        // Nesting deeper than 32 levels makes the parse throw.
        using var doc = JsonDocument.Parse(source.ReadBytes(), new JsonDocumentOptions { MaxDepth = 32, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("shader", out var s) || s.ValueKind != JsonValueKind.String)
            throw new FormatException("a material needs a \"shader\" name");
        var shaderName = s.GetString()!;
        var shader = Shader.Find(shaderName);
        if (shader is null)
        {
            // Without a current engine the warning is skipped, but the fallback still applies.
            GameEngine.CurrentOrNull?.Log.Warning("material '" + source.Name + "': no shader named '" + shaderName + "'; it draws with the default UI shader");
            shader = Shader.DefaultUi;
        }
        var material = new Material(shader) { Name = Path.GetFileNameWithoutExtension(source.Name) };
        // "properties" is optional: without it the material keeps what its constructor set.
        if (!root.TryGetProperty("properties", out var properties)) return material;
        if (properties.ValueKind != JsonValueKind.Object) throw new FormatException("the material's \"properties\" must be a JSON object");
        foreach (var p in properties.EnumerateObject())
        {
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.Number:
                    material.SetFloat(p.Name, p.Value.GetSingle());
                    break;
                case JsonValueKind.Array:
                    material.SetVector(p.Name, Vector(p.Name, p.Value));
                    break;
                // A JSON null takes the texture path too, so it reaches Resolve instead of the
                // error below.
                case JsonValueKind.Object:
                case JsonValueKind.Null:
                    material.SetTexture(p.Name, AssetReferences.Resolve<Texture>(p.Value));
                    break;
                default:
                    throw new FormatException("the material property '" + p.Name + "' is neither a number, a vector nor a texture");
            }
        }
        return material;
    }

    private static Vector4 Vector(string name, JsonElement array)
    {
        var n = array.GetArrayLength();
        // This check must precede the fill, since a fifth number would overrun the four slots.
        // Missing components stay 0: [1, 0.5] gives (1, 0.5, 0, 0).
        if (n < 2 || n > 4) throw new FormatException("the material property '" + name + "' must hold 2 to 4 numbers");
        Span<float> v = [0, 0, 0, 0];
        var i = 0;
        foreach (var e in array.EnumerateArray()) v[i++] = e.GetSingle();
        return new Vector4(v[0], v[1], v[2], v[3]);
    }
}
