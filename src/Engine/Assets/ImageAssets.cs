using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;
using Engine.Rendering;

namespace Engine.Assets;

/// <summary>
/// The image kind: one stored image file answers both a texture and a sprite over it (the sprite shares
/// the texture). Settings: "rect" [x, y, width, height] in pixels from the bottom left (the whole image by
/// default), "pivot" [x, y] normalized (centre by default), "border" [left, bottom, right, top] in pixels,
/// "pixelsPerUnit" (100), "filter" ("bilinear" or "point") and "wrap" ("clamp" or "repeat").
/// </summary>
internal static class ImageAssets
{
    // Checked from the file header before the decoder allocates anything for the pixels.
    private const int MaxSide = 8192;
    private const long MaxPixels = 4096L * 4096L;

    public static void Register()
    {
        // A sprite shares the texture loaded for it, so releasing the textures frees every GPU copy.
        AssetKinds.Register(AssetKinds.Image, typeof(Texture2D), DecodeTexture, static t => ((Texture2D)t).Release());
        AssetKinds.Register(AssetKinds.Image, typeof(Sprite), DecodeSprite);
    }

    private static object? DecodeTexture(AssetSource source)
    {
        var bytes = source.ReadBytes();
        if (PngSize(bytes) is var (w, h) && (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide || (long)w * h > MaxPixels))
            throw new FormatException("the image is " + w + "x" + h + " pixels, outside the supported size");
        var texture = new Texture2D(1, 1);
        if (!texture.LoadImage(bytes)) throw new FormatException("not a readable image file");
        if ((long)texture.Width * texture.Height > MaxPixels) throw new FormatException("the image is too large");
        texture.Name = Path.GetFileNameWithoutExtension(source.Name);
        var settings = source.Settings;
        if (Text(settings, "filter") is { } filter)
            texture.FilterMode = filter == "point" ? FilterMode.Point : FilterMode.Bilinear;
        if (Text(settings, "wrap") is { } wrap)
            texture.WrapMode = wrap == "repeat" ? WrapMode.Repeat : WrapMode.Clamp;
        return texture;
    }

    private static object? DecodeSprite(AssetSource source)
    {
        var texture = source.LoadAs<Texture2D>();
        if (texture is null) return null;
        var settings = source.Settings;
        var rect = Numbers(settings, "rect", 4) is { } r ? new Rect(r[0], r[1], r[2], r[3]) : new Rect(0, 0, texture.Width, texture.Height);
        var pivot = Numbers(settings, "pivot", 2) is { } p ? new Vector2(p[0], p[1]) : new Vector2(0.5f, 0.5f);
        var border = Numbers(settings, "border", 4) is { } b ? new Vector4(b[0], b[1], b[2], b[3]) : Vector4.Zero;
        var ppu = settings.ValueKind == JsonValueKind.Object && settings.TryGetProperty("pixelsPerUnit", out var u) ? u.GetSingle() : 100f;
        var sprite = Sprite.Create(texture, rect, pivot, ppu, border);
        sprite.Name = Path.GetFileNameWithoutExtension(source.Name);
        return sprite;
    }

    // The width and height a PNG file declares in its header, or null for other files.
    private static (int Width, int Height)? PngSize(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 24 || bytes[0] != 0x89 || bytes[1] != (byte)'P' || bytes[12] != (byte)'I' || bytes[13] != (byte)'H') return null;
        return (BinaryPrimitives.ReadInt32BigEndian(bytes[16..]), BinaryPrimitives.ReadInt32BigEndian(bytes[20..]));
    }

    private static string? Text(JsonElement settings, string key) =>
        settings.ValueKind == JsonValueKind.Object && settings.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static float[]? Numbers(JsonElement settings, string key, int count)
    {
        if (settings.ValueKind != JsonValueKind.Object || !settings.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) throw new FormatException("\"" + key + "\" must be an array of " + count + " numbers");
        return v.EnumerateArray().Select(e => e.GetSingle()).ToArray();
    }
}
