using RaylibApi = Raylib_cs.Raylib;

namespace Engine.Fonts;

/// <summary>One rasterized glyph: its coverage picture (rows from the top) and Raylib's placement values.</summary>
internal readonly record struct RasterGlyph(int Codepoint, int OffsetX, int OffsetY, int Advance, int Width, int Height, byte[] Coverage);

/// <summary>Rasterizes TrueType glyphs through Raylib's CPU font loader (no window needed).</summary>
internal static unsafe class GlyphRasterizer
{
    /// <summary>
    /// Rasterizes <paramref name="codepoints"/> of a font file at <paramref name="pixelSize"/> (the size of
    /// ascender minus descender). Offsets follow Raylib: OffsetY is from the top of the line, whose baseline
    /// lies at the ascender times the scale, truncated.
    /// </summary>
    public static RasterGlyph[] Rasterize(byte[] fileData, int pixelSize, ReadOnlySpan<int> codepoints)
    {
        if (codepoints.Length == 0) return [];
        Raylib_cs.GlyphInfo* glyphs;
        fixed (byte* data = fileData)
        fixed (int* cps = codepoints)
        {
            glyphs = RaylibApi.LoadFontData(data, fileData.Length, pixelSize, cps, codepoints.Length, Raylib_cs.FontType.Default);
        }
        if (glyphs == null) return [];
        try
        {
            var result = new RasterGlyph[codepoints.Length];
            for (var i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                var w = Math.Max(0, g.Image.Width);
                var h = Math.Max(0, g.Image.Height);
                var coverage = new byte[w * h];
                if (g.Image.Data != null && w * h > 0)
                {
                    if (g.Image.Format == Raylib_cs.PixelFormat.UncompressedGrayscale)
                    {
                        new ReadOnlySpan<byte>(g.Image.Data, w * h).CopyTo(coverage);
                    }
                    else if (g.Image.Format == Raylib_cs.PixelFormat.UncompressedGrayAlpha)
                    {
                        var src = new ReadOnlySpan<byte>(g.Image.Data, w * h * 2);
                        for (var p = 0; p < w * h; p++) coverage[p] = src[p * 2 + 1];
                    }
                }
                result[i] = new RasterGlyph(codepoints[i], g.OffsetX, g.OffsetY, g.AdvanceX, w, h, coverage);
            }
            return result;
        }
        finally
        {
            RaylibApi.UnloadFontData(glyphs, codepoints.Length);
        }
    }
}
