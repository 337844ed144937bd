namespace Engine.Rendering;

/// <summary>
/// A texture whose pixels live in memory as 8-bit RGBA, readable and writable. Row 0 is the bottom row. Changes
/// reach the GPU at the next <see cref="Apply"/>. A texture of a format without alpha stores every pixel
/// opaque when written through its setters.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[] _pixels;
    private int _width;
    private int _height;

    /// <summary>Makes a texture of the given size in the default format (<see cref="TextureFormat.RGBA32"/>, with mipmaps), every pixel transparent black.</summary>
    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32, mipChain: true)
    {
    }

    /// <summary>Makes a texture of the given size and format, every pixel transparent black (opaque black without alpha).</summary>
    public Texture2D(int width, int height, TextureFormat format, bool mipChain)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive width and height");
        _width = width;
        _height = height;
        _pixels = new Color32[width * height];
        Format = format;
        MipChain = mipChain;
        if (!HasAlpha) Array.Fill(_pixels, new Color32(0, 0, 0, 255));
    }

    /// <summary>The pixel format the texture was made with.</summary>
    public TextureFormat Format { get; }

    /// <summary>Whether the texture was made with mipmaps (the renderer samples level 0 only).</summary>
    public bool MipChain { get; }

    private bool HasAlpha => Format != TextureFormat.RGB24;

    /// <inheritdoc />
    public override int Width => _width;

    /// <inheritdoc />
    public override int Height => _height;

    /// <summary>Incremented by every <see cref="Apply"/>; the renderer uploads when it differs from its copy.</summary>
    public int Version { get; private set; }

    /// <summary>True once <see cref="Release"/> was called; the renderer then frees its GPU copy and draws it no more.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Frees the texture's GPU copy (as unloading the archive it came from does); it is not shown afterwards.</summary>
    public void Release() => IsReleased = true;

    /// <summary>The pixels as stored, row by row from the bottom; writes show after <see cref="Apply"/>.</summary>
    public Span<Color32> Pixels => _pixels;

    /// <summary>The pixel at (x, y); outside the texture, clamped to the edges or repeated as <see cref="Texture.WrapMode"/> says.</summary>
    public Color32 GetPixel32(int x, int y) => _pixels[Wrap(y, _height) * _width + Wrap(x, _width)];

    /// <summary>The pixel at (x, y) as a colour; outside the texture, clamped or repeated as <see cref="Texture.WrapMode"/> says.</summary>
    public Color GetPixel(int x, int y) => GetPixel32(x, y).ToColor();

    /// <summary>
    /// The colour at normalized coordinates (u, v), blended from the four nearest pixel centres (pixel (x, y) has its
    /// centre at ((x + 0.5) / width, (y + 0.5) / height)); outside the texture, clamped or repeated.
    /// </summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var fx = u * _width - 0.5f;
        var fy = v * _height - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        var bottom = Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var top = Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Lerp(bottom, top, ty);
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>The pixel nearest to normalized coordinates (u, v), each 0..1 across the texture.</summary>
    public Color32 GetPixelNormalized(float u, float v) =>
        GetPixel32((int)MathF.Floor(u * _width), (int)MathF.Floor(v * _height));

    /// <summary>Sets the pixel at (x, y); outside the texture nothing happens.</summary>
    public void SetPixel(int x, int y, Color32 color)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return;
        _pixels[y * _width + x] = HasAlpha ? color : color with { A = 255 };
    }

    /// <summary>Sets the pixel at (x, y); outside the texture, the edge pixel or the repeated one as <see cref="Texture.WrapMode"/> says.</summary>
    public void SetPixelWrapped(int x, int y, Color32 color) => SetPixel(Wrap(x, _width), Wrap(y, _height), color);

    /// <summary>Sets the pixel at (x, y) from a colour; outside the texture nothing happens.</summary>
    public void SetPixel(int x, int y, Color color) => SetPixel(x, y, Color32.FromColor(color));

    /// <summary>A copy of all pixels, row by row from the bottom.</summary>
    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    /// <summary>Replaces all pixels; the array must hold width × height values.</summary>
    public void SetPixels32(ReadOnlySpan<Color32> pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException("expected " + _pixels.Length + " pixels, got " + pixels.Length, nameof(pixels));
        pixels.CopyTo(_pixels);
        if (!HasAlpha)
            for (var i = 0; i < _pixels.Length; i++) _pixels[i] = _pixels[i] with { A = 255 };
    }

    /// <summary>Sets every pixel to one colour.</summary>
    public void Fill(Color32 color) => Array.Fill(_pixels, HasAlpha ? color : color with { A = 255 });

    /// <summary>Changes the size; the pixels become transparent black.</summary>
    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive width and height");
        _width = width;
        _height = height;
        _pixels = new Color32[width * height];
        if (!HasAlpha) Array.Fill(_pixels, new Color32(0, 0, 0, 255));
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

    /// <summary>The pixels encoded as a JPG file (quality 90, no alpha).</summary>
    public byte[] EncodeToJpg() => ImageCodec.EncodeJpg(_width, _height, _pixels);

    /// <summary>The pixels encoded as an uncompressed OpenEXR file of half-float R, G, B and A channels (values 0 to 1).</summary>
    public byte[] EncodeToExr() => ExrWriter.Encode(_width, _height, _pixels);

    /// <summary>A texture filled with one colour.</summary>
    public static Texture2D Solid(int width, int height, Color32 color)
    {
        var t = new Texture2D(width, height);
        t.Fill(color);
        t.Apply();
        return t;
    }

    private int Wrap(int v, int size)
    {
        if (WrapMode == WrapMode.Repeat)
        {
            v %= size;
            return v < 0 ? v + size : v;
        }
        return v < 0 ? 0 : v >= size ? size - 1 : v;
    }
}
