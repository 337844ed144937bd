using Engine.Rendering;

namespace Engine.Fonts;

/// <summary>
/// Packs glyph pictures into one texture in shelves (rows of the height of their tallest picture). When
/// the texture is full it grows (twice the height, then twice the width, up to 4096 pixels a side) keeping
/// every picture where it is; when even that is full it starts again empty. Both cases count as a rebuild.
/// </summary>
internal sealed class GlyphAtlas
{
    private const int MaxSide = 4096;
    private const int Gap = 1;

    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;

    public GlyphAtlas(int width = 512, int height = 512)
    {
        Texture = new Texture2D(width, height) { FilterMode = FilterMode.Bilinear };
        // Pixel (0, 0) is kept opaque white: untextured quads (a quad tag) sample it.
        Texture.SetPixel(0, 0, Color32.White);
        _shelfX = 2;
    }

    public Texture2D Texture { get; }

    /// <summary>True when the last <see cref="Place"/> grew or emptied the texture.</summary>
    public bool Rebuilt { get; set; }

    /// <summary>True when the last growth failed and the atlas was emptied: every earlier glyph is gone.</summary>
    public bool Emptied { get; set; }

    /// <summary>Finds room for a picture of <paramref name="width"/> x <paramref name="height"/> and answers its rectangle.</summary>
    public Rect Place(int width, int height)
    {
        if (width <= 0 || height <= 0) return new Rect(0, 0, 0, 0);
        if (width + Gap > MaxSide || height + Gap > MaxSide) throw new ArgumentException("a glyph of " + width + "x" + height + " does not fit an atlas");
        while (true)
        {
            if (_shelfX + width + Gap > Texture.Width)
            {
                _shelfY += _shelfHeight + Gap;
                _shelfX = 0;
                _shelfHeight = 0;
            }
            // A glyph wider than the texture (a large size on a scaled canvas) fits no shelf until the texture grows.
            if (width + Gap <= Texture.Width && _shelfY + height + Gap <= Texture.Height)
            {
                var r = new Rect(_shelfX, _shelfY, width, height);
                _shelfX += width + Gap;
                _shelfHeight = Math.Max(_shelfHeight, height);
                return r;
            }
            Grow();
        }
    }

    private void Grow()
    {
        Rebuilt = true;
        int w = Texture.Width, h = Texture.Height;
        int nw = w, nh = h;
        if (h < MaxSide && h <= w) nh = h * 2;
        else if (w < MaxSide) nw = w * 2;
        else
        {
            // Full at the largest size: start again empty; the font forgets its glyphs.
            Emptied = true;
            Texture.Fill(Color32.Clear);
            Texture.SetPixel(0, 0, Color32.White);
            _shelfX = 2;
            _shelfY = 0;
            _shelfHeight = 0;
            return;
        }
        var old = Texture.GetPixels32();
        Texture.Reinitialize(nw, nh);
        var pixels = Texture.Pixels;
        for (var y = 0; y < h; y++) old.AsSpan(y * w, w).CopyTo(pixels.Slice(y * nw, w));
        if (nw != w) { _shelfY += _shelfHeight + Gap; _shelfX = 0; _shelfHeight = 0; }
    }

    /// <summary>Writes a glyph's coverage (rows from the top, one byte per pixel) into its rectangle as white with that alpha.</summary>
    public void Write(Rect r, ReadOnlySpan<byte> coverage, int stride)
    {
        var pixels = Texture.Pixels;
        var w = (int)r.Width;
        var h = (int)r.Height;
        var x0 = (int)r.X;
        var y0 = (int)r.Y;
        for (var row = 0; row < h; row++)
        {
            // Coverage rows run top down; the texture's rows bottom up.
            var target = (y0 + h - 1 - row) * Texture.Width + x0;
            for (var col = 0; col < w; col++) pixels[target + col] = new Color32(255, 255, 255, coverage[row * stride + col]);
        }
    }
}
