using System.Collections.Concurrent;
using System.Numerics;
using Engine.Rendering;

namespace Engine.Fonts;

/// <summary>Bold and italic switches of a font request.</summary>
[Flags]
public enum FontStyle
{
    /// <summary>Regular.</summary>
    Normal = 0,
    /// <summary>Bold (a bold face where the font has one).</summary>
    Bold = 1,
    /// <summary>Italic (drawn slanted).</summary>
    Italic = 2,
    /// <summary>Bold and italic.</summary>
    BoldAndItalic = 3,
}

/// <summary>One glyph at one pixel size: where its picture sits relative to the pen on the baseline (y up), its advance, and its place in the atlas.</summary>
/// <param name="Advance">How far the pen moves, in pixels.</param>
/// <param name="Min">The picture's bottom-left corner relative to the pen on the baseline, in pixels.</param>
/// <param name="Max">The picture's top-right corner relative to the pen on the baseline, in pixels.</param>
/// <param name="AtlasRect">The picture's rectangle in the atlas, in atlas pixels (bottom-left origin).</param>
public readonly record struct Glyph(float Advance, Vector2 Min, Vector2 Max, Rect AtlasRect);

/// <summary>Vertical measures of a font at one pixel size, in pixels.</summary>
/// <param name="Ascent">From the baseline up to the top of the line.</param>
/// <param name="Descent">From the baseline down to the bottom of the line (positive).</param>
public readonly record struct FontMetrics(float Ascent, float Descent)
{
    /// <summary>The height of one line.</summary>
    public float LineHeight => Ascent + Descent;
}

/// <summary>
/// A source of glyphs for text: metrics, advances and pictures in one atlas texture. Glyphs are made on
/// demand; when the atlas has to be rebuilt larger, <see cref="TextureRebuilt"/> tells every text that uses
/// the font to rebuild its mesh (texture coordinates of earlier glyphs change).
/// </summary>
public abstract class Font
{
    private static readonly ConcurrentDictionary<string, Font> ByName = new(StringComparer.Ordinal);
    private static Font? _default;

    /// <summary>Makes a font with a name.</summary>
    protected Font(string name)
    {
        Name = name;
    }

    /// <summary>The font's name.</summary>
    public string Name { get; }

    /// <summary>The texture that holds every glyph picture made so far.</summary>
    public abstract Texture2D Atlas { get; }

    /// <summary>Raised after the atlas was rebuilt (larger, or emptied): texts must rebuild their meshes.</summary>
    public event Action<Font>? TextureRebuilt;

    /// <summary>Raises <see cref="TextureRebuilt"/>.</summary>
    protected void OnTextureRebuilt() => TextureRebuilt?.Invoke(this);

    /// <summary>The line measures at <paramref name="pixelSize"/>.</summary>
    public abstract FontMetrics GetMetrics(int pixelSize);

    /// <summary>Makes sure the glyphs of <paramref name="codepoints"/> exist at that size and style (one atlas update for all).</summary>
    public abstract void Prepare(ReadOnlySpan<int> codepoints, int pixelSize, FontStyle style);

    /// <summary>The glyph of <paramref name="codepoint"/> at that size and style, made on demand.</summary>
    public abstract Glyph GetGlyph(int codepoint, int pixelSize, FontStyle style);

    /// <summary>Whether the font (or one of its fallbacks) has a picture for <paramref name="codepoint"/>.</summary>
    public abstract bool HasCharacter(int codepoint);

    /// <summary>Registers a font under its name, for templates and look-ups.</summary>
    public static void Register(Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        ByName[font.Name] = font;
    }

    /// <summary>The font registered under <paramref name="name"/>, or null.</summary>
    public static Font? Find(string name) => ByName.GetValueOrDefault(name);

    /// <summary>
    /// The font texts use when none is set: DejaVu Sans with Droid Sans Fallback for the characters it lacks,
    /// when those files are installed, otherwise the fixed-metric font.
    /// </summary>
    public static Font Default
    {
        get => _default ??= (Font?)TrueTypeFont.TryLoadSystemDefault() ?? FixedMetricFont.Instance;
        set => _default = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
