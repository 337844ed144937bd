namespace Engine.Rendering;

/// <summary>
/// A texture whose RGBA32 pixels live in memory, readable and writable. Row 0 is the bottom row. Changes
/// reach the GPU at the next <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[] _pixels;
    private int _width;
    private int _height;

    /// <summary>Makes a texture of the given size, every pixel transparent black.</summary>
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive width and height");
        _width = width;
        _height = height;
        _pixels = new Color32[width * height];
    }

    /// <inheritdoc />
    public override int Width => _width;

    /// <inheritdoc />
    public override int Height => _height;

    /// <summary>Incremented by every <see cref="Apply"/>; the renderer uploads when it differs from its copy.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels as stored, row by row from the bottom; writes show after <see cref="Apply"/>.</summary>
    public Span<Color32> Pixels => _pixels;

    /// <summary>The pixel at (x, y), clamped to the edges.</summary>
    public Color32 GetPixel32(int x, int y) => _pixels[Clamp(y, _height) * _width + Clamp(x, _width)];

    /// <summary>The pixel at (x, y) as a colour, clamped to the edges.</summary>
    public Color GetPixel(int x, int y) => GetPixel32(x, y).ToColor();

    /// <summary>The pixel nearest to normalized coordinates (u, v), each 0..1 across the texture.</summary>
    public Color32 GetPixelNormalized(float u, float v) =>
        GetPixel32((int)MathF.Floor(u * _width), (int)MathF.Floor(v * _height));

    /// <summary>Sets the pixel at (x, y); outside the texture nothing happens.</summary>
    public void SetPixel(int x, int y, Color32 color)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return;
        _pixels[y * _width + x] = color;
    }

    /// <summary>Sets the pixel at (x, y) from a colour; outside the texture nothing happens.</summary>
    public void SetPixel(int x, int y, Color color) => SetPixel(x, y, Color32.FromColor(color));

    /// <summary>A copy of all pixels, row by row from the bottom.</summary>
    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    /// <summary>Replaces all pixels; the array must hold width × height values.</summary>
    public void SetPixels32(ReadOnlySpan<Color32> pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException("expected " + _pixels.Length + " pixels, got " + pixels.Length, nameof(pixels));
        pixels.CopyTo(_pixels);
    }

    /// <summary>Sets every pixel to one colour.</summary>
    public void Fill(Color32 color) => Array.Fill(_pixels, color);

    /// <summary>Changes the size; the pixels become transparent black.</summary>
    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive width and height");
        _width = width;
        _height = height;
        _pixels = new Color32[width * height];
    }

    /// <summary>Marks the pixels as changed, so the renderer uploads them before the next draw.</summary>
    public void Apply() => Version++;

    /// <summary>Replaces size and pixels with a decoded PNG (or other image file Raylib reads); false when it cannot be decoded.</summary>
    public bool LoadImage(ReadOnlySpan<byte> fileData)
    {
        if (!ImageCodec.TryDecode(fileData, out var width, out var height, out var pixels)) return false;
        _width = width;
        _height = height;
        _pixels = pixels;
        Apply();
        return true;
    }

    /// <summary>The pixels encoded as a PNG file.</summary>
    public byte[] EncodeToPng() => ImageCodec.EncodePng(_width, _height, _pixels);

    /// <summary>A texture filled with one colour.</summary>
    public static Texture2D Solid(int width, int height, Color32 color)
    {
        var t = new Texture2D(width, height);
        t.Fill(color);
        t.Apply();
        return t;
    }

    private static int Clamp(int v, int size) => v < 0 ? 0 : v >= size ? size - 1 : v;
}
