using System.Numerics;
using Engine.Rendering;

namespace Engine.Fonts;

/// <summary>
/// A font drawn from TrueType files: a list of faces tried in order for each character (so a Latin face can
/// fall back to a Chinese one), with an optional bold list. Glyphs are rasterized on first use at the exact
/// pixel size asked for and packed into one atlas. Line metrics are those of the first regular face, scaled
/// so that ascender minus descender is the pixel size.
/// </summary>
public sealed class TrueTypeFont : Font
{
    /// <summary>The Latin face of the default font.</summary>
    public const string DejaVuSansPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>The bold Latin face of the default font.</summary>
    public const string DejaVuSansBoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>The Chinese fallback face of the default font.</summary>
    public const string DroidFallbackPath = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";

    private readonly TrueTypeFile[] _regular;
    private readonly TrueTypeFile[] _bold;
    private readonly GlyphAtlas _atlas = new();
    private readonly Dictionary<(int Codepoint, int Size, bool Bold), Glyph> _glyphs = new();
    private readonly List<int> _missing = new();

    private TrueTypeFont(string name, TrueTypeFile[] regular, TrueTypeFile[] bold) : base(name)
    {
        _regular = regular;
        _bold = bold;
        _atlas.Texture.Name = name + " atlas";
    }

    /// <summary>Loads a font from its regular faces (in fallback order) and bold faces (may be empty: bold then uses the regular ones).</summary>
    public static TrueTypeFont FromFiles(string name, IReadOnlyList<string> regularPaths, IReadOnlyList<string>? boldPaths = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (regularPaths is null || regularPaths.Count == 0) throw new ArgumentException("a font needs at least one face", nameof(regularPaths));
        var regular = regularPaths.Select(TrueTypeFile.Load).ToArray();
        var bold = boldPaths is { Count: > 0 } ? boldPaths.Select(TrueTypeFile.Load).ToArray() : regular;
        var font = new TrueTypeFont(name, regular, bold);
        Register(font);
        return font;
    }

    /// <summary>DejaVu Sans (regular and bold) falling back to Droid Sans Fallback, or null when the files are missing.</summary>
    public static TrueTypeFont? TryLoadSystemDefault()
    {
        if (!File.Exists(DejaVuSansPath) || !File.Exists(DroidFallbackPath)) return null;
        var bold = File.Exists(DejaVuSansBoldPath) ? new[] { DejaVuSansBoldPath, DroidFallbackPath } : null;
        return FromFiles("DejaVu Sans", [DejaVuSansPath, DroidFallbackPath], bold);
    }

    /// <inheritdoc />
    public override Texture2D Atlas => _atlas.Texture;

    /// <inheritdoc />
    public override FontMetrics GetMetrics(int pixelSize)
    {
        var face = _regular[0];
        var scale = pixelSize / (float)(face.Ascender - face.Descender);
        return new FontMetrics(face.Ascender * scale, -face.Descender * scale);
    }

    /// <inheritdoc />
    public override bool HasCharacter(int codepoint)
    {
        foreach (var face in _regular)
            if (face.GlyphIndex(codepoint) != 0) return true;
        return false;
    }

    /// <inheritdoc />
    public override void Prepare(ReadOnlySpan<int> codepoints, int pixelSize, FontStyle style)
    {
        if (pixelSize <= 0) return;
        var bold = (style & FontStyle.Bold) != 0;
        _missing.Clear();
        foreach (var c in codepoints)
            if (!_glyphs.ContainsKey((c, pixelSize, bold)) && !_missing.Contains(c)) _missing.Add(c);
        if (_missing.Count == 0) return;
        _atlas.Rebuilt = false;
        _atlas.Emptied = false;
        Make(_missing, pixelSize, bold);
        if (_atlas.Emptied)
        {
            // The atlas was emptied part-way: forget everything and make this batch again into the empty atlas.
            _glyphs.Clear();
            _atlas.Emptied = false;
            Make(_missing, pixelSize, bold);
        }
        _atlas.Texture.Apply();
        if (_atlas.Rebuilt) OnTextureRebuilt();
    }

    /// <inheritdoc />
    public override Glyph GetGlyph(int codepoint, int pixelSize, FontStyle style)
    {
        var bold = (style & FontStyle.Bold) != 0;
        if (_glyphs.TryGetValue((codepoint, pixelSize, bold), out var glyph)) return glyph;
        Span<int> one = [codepoint];
        Prepare(one, pixelSize, style);
        return _glyphs.TryGetValue((codepoint, pixelSize, bold), out glyph) ? glyph : default;
    }

    private void Make(List<int> codepoints, int pixelSize, bool bold)
    {
        var faces = bold ? _bold : _regular;
        for (var f = 0; f < faces.Length; f++)
        {
            var face = faces[f];
            var batch = new List<int>();
            foreach (var c in codepoints)
                if (!_glyphs.ContainsKey((c, pixelSize, bold)) && FaceFor(faces, c) == f) batch.Add(c);
            if (batch.Count == 0) continue;
            var scale = pixelSize / (float)(face.Ascender - face.Descender);
            var baseline = (int)(face.Ascender * scale);
            foreach (var g in GlyphRasterizer.Rasterize(face.Data, pixelSize, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(batch)))
            {
                var rect = _atlas.Place(g.Width, g.Height);
                if (g.Width > 0 && g.Height > 0) _atlas.Write(rect, g.Coverage, g.Width);
                var top = baseline - g.OffsetY;
                var min = new Vector2(g.OffsetX, top - g.Height);
                var max = new Vector2(g.OffsetX + g.Width, top);
                _glyphs[(g.Codepoint, pixelSize, bold)] = new Glyph(g.Advance, min, max, rect);
            }
        }
    }

    // The first face that covers the character; a character no face covers gets the first face's missing-glyph box.
    private static int FaceFor(TrueTypeFile[] faces, int codepoint)
    {
        for (var f = 0; f < faces.Length; f++)
            if (faces[f].GlyphIndex(codepoint) != 0) return f;
        return 0;
    }
}
