/*
 * Checks text layout as vertex quads, line starts, visible counts and preferred sizes, using a
 * font of fixed metrics so that the expected numbers can be worked out by hand. Tests build their
 * input with Settings, pass it to a TextGenerator, and read the results; Quad turns four vertices
 * into one comparable text. The pivot is the centre of the box, so 100 x 50 runs from -50 to 50
 * across and from 25 down to -25.
 */
using System.Numerics;
using Engine.Fonts;
using Engine.Rendering;

namespace Engine.Tests.UI;

public class TextGeneratorTests
{
    private static TextGenerationSettings Settings(float w, float h, TextAnchor anchor = TextAnchor.UpperLeft, bool rich = true,
        HorizontalWrapMode wrap = HorizontalWrapMode.Wrap, VerticalWrapMode truncate = VerticalWrapMode.Truncate, float lineSpacing = 1f) => new()
    {
        Font = FixedMetricFont.Instance,
        FontSize = 20,
        LineSpacing = lineSpacing,
        RichText = rich,
        TextAnchor = anchor,
        HorizontalOverflow = wrap,
        VerticalOverflow = truncate,
        GenerationExtents = new Vector2(w, h),
        Pivot = new Vector2(0.5f, 0.5f),
        ScaleFactor = 1f,
        Color = Color.White,
    };

    /// <summary>
    /// A quad owns four consecutive vertices, so quad 2 reads vertices 8 to 11. The invariant
    /// culture keeps the decimal separator a point on any machine.
    /// </summary>
    private static string Quad(TextGenerator g, int quad) =>
        string.Join(" ", Enumerable.Range(quad * 4, 4).Select(i => g.Verts[i].Position).Select(p => p.X.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + "," + p.Y.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)));

    [Theory]
    // A 20-unit font: narrow glyphs advance 10, boxes run from 4 below the baseline to 16 above; lines are 20 high.
    [InlineData(TextAnchor.UpperLeft, "-50,25 -40,25 -40,5 -50,5", "-40,25 -30,25 -30,5 -40,5")]
    [InlineData(TextAnchor.MiddleCenter, "-10,10 0,10 0,-10 -10,-10", "0,10 10,10 10,-10 0,-10")]
    [InlineData(TextAnchor.LowerRight, "30,-5 40,-5 40,-25 30,-25", "40,-5 50,-5 50,-25 40,-25")]
    public void GlyphQuadsRunTopLeftClockwiseAndFollowTheAlignment(TextAnchor anchor, string first, string second)
    {
        var g = new TextGenerator();
        g.Populate("ab", Settings(100, 50, anchor));
        Assert.Equal(2, g.QuadCount);
        Assert.Equal(first, Quad(g, 0));
        Assert.Equal(second, Quad(g, 1));
    }

    /// <summary>
    /// Spaces, tabs and accepted tags take character indices but no quads. In a width of 50, "aa
    /// bb" fills the line, so "cc" starts at character 6 and quad 4; a height of 30 has room for
    /// one 20-high line only. A final newline opens an empty line. A quad tag of size 0 still takes
    /// a quad, while the rejected -1 tag shows its 13 non-space characters: 1 + 1 + 1 + 13 = 16.
    /// </summary>
    public static TheoryData<string, bool, float, float, int, int[], int[], int> Layouts => new()
    {
        // text, rich, width, height -> quads, line first characters, line first quads, visible characters
        { "aa bb cc", true, 50, 100, 6, [0, 6], [0, 4], 8 },
        { "aa bb cc", true, 50, 30, 4, [0], [0], 6 },
        { "abcdefghijklmno", true, 100, 20, 10, [0], [0], 10 },
        { "ab\ncd\n", true, 100, 100, 4, [0, 3, 6], [0, 2, 4], 6 },
        { "中文字", true, 45, 100, 3, [0, 2], [0, 2], 3 },
        { "<b>a</b> <color=#FF0000>b</color>", true, 200, 100, 2, [0], [0], 33 },
        { "<b>a</b>", false, 200, 100, 8, [0], [0], 8 },
        { "a<quad size=30>b", true, 200, 100, 3, [0], [0], 16 },
        { "a<quad size=0>b<quad size=-1>", true, 200, 100, 16, [0], [0], 29 },   // an empty quad; a negative size is text
        { "<x>a</b>", true, 200, 100, 8, [0], [0], 8 },
        { "a\tb\u00a0c", true, 200, 100, 3, [0], [0], 5 },
        { "", true, 100, 100, 0, [], [], 0 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void LinesQuadsAndVisibleCharacters(string text, bool rich, float w, float h, int quads, int[] lineChars, int[] lineQuads, int visible)
    {
        var g = new TextGenerator();
        g.Populate(text, Settings(w, h, rich: rich));
        Assert.Equal(quads, g.QuadCount);
        Assert.Equal(lineChars, g.Lines.Select(l => l.StartCharIdx).ToArray());
        Assert.Equal(lineQuads, g.Lines.Select(l => l.StartQuadIdx).ToArray());
        Assert.Equal(visible, g.CharacterCountVisible);
        // Characters keeps an entry per source character, markup and cut-off text included: the
        // 15-letter row shows 10 but counts 15.
        Assert.Equal(text.Length, g.Characters.Count);
    }

    [Fact]
    public void MarkupSetsColourSizeAndQuads()
    {
        var g = new TextGenerator();
        g.Populate("a<color=#FF000080>b</color><size=40>c</size><quad size=30>", Settings(300, 100));
        Assert.Equal(new Color32(255, 255, 255, 255), g.Verts[0].Color);
        Assert.Equal(new Color32(255, 0, 0, 128), g.Verts[4].Color);
        // The line is as high as its largest size (40): ascent 32 below the top at 50.
        Assert.Equal(40f, g.Lines[0].Height);
        Assert.Equal("-130,50 -110,50 -110,10 -130,10", Quad(g, 2));
        // The quad tag: 30 square, its bottom at the baseline less the descent at 30.
        Assert.Equal("-110,42 -80,42 -80,12 -110,12", Quad(g, 3));
    }

    /// <summary>
    /// A short form doubles each digit, so the alpha 8 of #F008 becomes hex 88, or 136. For a
    /// rejected value only the result flag is compared.
    /// </summary>
    [Theory]
    [InlineData("#F00", true, 255, 0, 0, 255)]
    [InlineData("#F008", true, 255, 0, 0, 136)]
    [InlineData("#00FF0080", true, 0, 255, 0, 128)]
    [InlineData("#12345", false, 0, 0, 0, 0)]
    [InlineData("red", true, 255, 0, 0, 255)]
    [InlineData("#GG0000", false, 0, 0, 0, 0)]
    [InlineData("F00", false, 0, 0, 0, 0)]
    public void MarkupColours(string value, bool ok, byte r, byte g, byte b, byte a)
    {
        Assert.Equal(ok, TextGenerator.TryParseColor(value, out var c));
        if (ok) Assert.Equal(new Color32(r, g, b, a), c);
    }

    /// <summary>
    /// Spaces count towards the width, so "a b c d" is 70. Line spacing stretches the step between
    /// lines, not the last line: 20 x 1.5 + 20 = 50.
    /// </summary>
    [Theory]
    [InlineData("abc\nde", 1f, 30f, 40f)]
    [InlineData("abc\nde", 1.5f, 30f, 50f)]
    [InlineData("a b c d", 1f, 70f, 20f)]
    public void PreferredSizes(string text, float lineSpacing, float width, float height)
    {
        var g = new TextGenerator();
        // The box is 0 wide with wrapping on, yet the answer is the unwrapped width.
        Assert.Equal(width, g.GetPreferredWidth(text, Settings(0, 0, lineSpacing: lineSpacing)));
        Assert.Equal(height, g.GetPreferredHeight(text, Settings(1000, 0, lineSpacing: lineSpacing, truncate: VerticalWrapMode.Overflow)));
    }

    [Fact]
    public void NarrowWidthWrapsAndOverflowDoesNot()
    {
        var g = new TextGenerator();
        // At width 30 the text breaks into "a b" and "c d", two lines of 20.
        Assert.Equal(40f, g.GetPreferredHeight("a b c d", Settings(30, 0, truncate: VerticalWrapMode.Overflow)));
        g.Populate("a b c d", Settings(30, 100, wrap: HorizontalWrapMode.Overflow));
        Assert.Equal(1, g.LineCount);
    }

    [Fact]
    public void ItalicSlantsTopVerticesRight()
    {
        var g = new TextGenerator();
        g.Populate("<i>a</i>", Settings(100, 50));
        // Top at 16 above the baseline moves 3.2 right; bottom at 4 below moves 0.8 left.
        Assert.Equal("-46.8,25 -36.8,25 -40.8,5 -50.8,5", Quad(g, 0));
    }

    [Fact]
    public void ScaleFactorMakesPixelsFromCanvasUnits()
    {
        var g = new TextGenerator();
        var s = Settings(100, 50);
        s.ScaleFactor = 2f;
        g.Populate("a", s);
        // At 2 pixels per unit the box becomes 200 x 100 and the glyph 20 x 40, so the vertices
        // are in pixels.
        Assert.Equal("-100,50 -80,50 -80,10 -100,10", Quad(g, 0));
    }
}
