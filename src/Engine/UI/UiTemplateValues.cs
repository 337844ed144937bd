using System.Text.Json;
using Engine.Fonts;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The UI toolkit's value types that templates store (sprites, textures and materials are asset references,
/// registered by the asset archives): a font as <c>{"font": "name"}</c>, found by its registered name (a name
/// no font has reads as the default font, with a warning), and a rectangle as <c>[x, y, width, height]</c>.
/// </summary>
internal static class UiTemplateValues
{
    // Templates must know these types before any template is read or captured, so they are registered as
    // soon as the engine assembly loads.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Template.RegisterValueType(ReadFont, WriteFont);
        Template.RegisterValueType(ReadRect, WriteRect);
    }

    private static Font? ReadFont(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("font", out var n) || n.ValueKind != JsonValueKind.String)
            throw new FormatException("a font must be null or {\"font\": name}");
        var name = n.GetString()!;
        var font = Font.Find(name);
        if (font is null) GameEngine.CurrentOrNull?.Log.Warning("no font named '" + name + "' is known; the default font is used");
        return font;
    }

    private static void WriteFont(Utf8JsonWriter w, Font font)
    {
        w.WriteStartObject();
        w.WriteString("font", font.Name);
        w.WriteEndObject();
    }

    private static Rect ReadRect(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 4) throw new FormatException("a rectangle is an array of 4 numbers");
        Span<float> v = stackalloc float[4];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw new FormatException("a rectangle is an array of 4 numbers");
            v[i++] = item.GetSingle();
        }
        return new Rect(v[0], v[1], v[2], v[3]);
    }

    private static void WriteRect(Utf8JsonWriter w, Rect r)
    {
        w.WriteStartArray();
        w.WriteNumberValue(r.X);
        w.WriteNumberValue(r.Y);
        w.WriteNumberValue(r.Width);
        w.WriteNumberValue(r.Height);
        w.WriteEndArray();
    }
}
