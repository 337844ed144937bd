using System.Numerics;
using Engine.Rendering;

namespace Engine.Fonts;

/// <summary>
/// A font with exact, simple metrics, for tests that check text layout to the unit: every glyph is a solid
/// box from the descent to the ascent. At pixel size s the ascent is 0.8 s and the descent 0.2 s (a line is
/// s high); a narrow character advances 0.5 s and its box is 0.5 s wide; a wide character (CJK ideographs,
/// kana, hangul and full-width forms) advances and spans s. Bold and italic have the same metrics.
/// </summary>
public sealed class FixedMetricFont : Font
{
    /// <summary>The shared instance, registered as "FixedMetric".</summary>
    public static readonly FixedMetricFont Instance = new();

    private readonly Texture2D _atlas = Texture2D.Solid(1, 1, Color32.White);

    private FixedMetricFont() : base("FixedMetric")
    {
        _atlas.Name = "FixedMetric atlas";
        Register(this);
    }

    /// <inheritdoc />
    public override Texture2D Atlas => _atlas;

    /// <inheritdoc />
    public override FontMetrics GetMetrics(int pixelSize) => new(0.8f * pixelSize, 0.2f * pixelSize);

    /// <inheritdoc />
    public override void Prepare(ReadOnlySpan<int> codepoints, int pixelSize, FontStyle style) { }

    /// <inheritdoc />
    public override Glyph GetGlyph(int codepoint, int pixelSize, FontStyle style)
    {
        var advance = (IsWide(codepoint) ? 1f : 0.5f) * pixelSize;
        return new Glyph(advance, new Vector2(0f, -0.2f * pixelSize), new Vector2(advance, 0.8f * pixelSize), new Rect(0, 0, 1, 1));
    }

    /// <inheritdoc />
    public override bool HasCharacter(int codepoint) => true;

    /// <summary>Whether a character takes a full square (East Asian wide) in this font.</summary>
    public static bool IsWide(int c) =>
        (c >= 0x1100 && c <= 0x115F) || (c >= 0x2E80 && c <= 0xA4CF) || (c >= 0xAC00 && c <= 0xD7A3)
        || (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFE30 && c <= 0xFE4F) || (c >= 0xFF00 && c <= 0xFF60)
        || (c >= 0xFFE0 && c <= 0xFFE6) || (c >= 0x20000 && c <= 0x3FFFD);
}
