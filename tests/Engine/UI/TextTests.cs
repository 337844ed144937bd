/*
 * Checks the Text component on a canvas (mesh positions, preferred sizes, pixel snapping,
 * rebuilding) and the TrueType fonts that can feed it. MakeText builds a canvas and a text and
 * runs a frame, so that the mesh is built before a test reads it; tests then change something and,
 * where they read new positions, run another frame first. The font tests work on a glyph atlas
 * that is filled on demand and can grow, which makes texts using it dirty.
 */
using System.Numerics;
using Engine.Fonts;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class TextTests : UiTest
{
    /// <summary>
    /// The canvas scale is set before the text is added, so the first frame already builds at that
    /// scale.
    /// </summary>
    private Text MakeText(string value, Vector2 size, float scale = 1f)
    {
        var canvas = MakeCanvas();
        canvas.ScaleFactor = scale;
        var text = Add<Text>(canvas.SceneObject, size);
        text.Font = FixedMetricFont.Instance;
        text.FontSize = 20;
        text.TextValue = value;
        Frame();
        return text;
    }

    [Fact]
    public void MeshIsInCanvasUnitsWhateverTheScale()
    {
        var plain = MakeText("ab", new Vector2(100, 50));
        Assert.Equal(["-50,25", "-40,25", "-40,5", "-50,5", "-40,25", "-30,25", "-30,5", "-40,5"], Positions(plain));
        var scaled = MakeText("ab", new Vector2(100, 50), scale: 2f);
        Assert.Equal(Positions(plain), Positions(scaled));
        Assert.Equal(2f, scaled.PixelsPerUnit);
    }

    [Fact]
    public void AChangedCanvasScaleRebuildsTextsAtTheNewPixelSize()
    {
        var text = MakeText("ab", new Vector2(100, 50));
        var before = Positions(text);
        text.Canvas!.ScaleFactor = 3f;
        // Changing the scale marks the text at once; the new PixelsPerUnit is checked only after a
        // frame.
        Assert.True(text.IsDirty);
        Frame();
        Assert.Equal(3f, text.PixelsPerUnit);
        Assert.Equal(before, Positions(text));
    }

    [Fact]
    public void PreferredSizesAreInCanvasUnitsAndTextChangesMarkLayout()
    {
        var text = MakeText("abc\nde", new Vector2(100, 50), scale: 2f);
        // Three glyphs of 10 units give 30; at scale 2 the same line is 60 pixels wide.
        Assert.Equal(30f, text.PreferredWidth);
        Assert.Equal(40f, text.PreferredHeight);
        Assert.Equal(30f, LayoutUtility.GetPreferredWidth(text.RectTransform));
        var element = text.SceneObject.AddComponent<LayoutElement>();
        element.PreferredWidth = 12;
        Assert.Equal(12f, LayoutUtility.GetPreferredWidth(text.RectTransform));
        // A negative value means no preference, so the lookup falls back to the text's own 30.
        element.PreferredWidth = -1;
        Assert.Equal(30f, LayoutUtility.GetPreferredWidth(text.RectTransform));
    }

    [Fact]
    public void PixelPerfectCanvasesSnapTheFirstVertex()
    {
        var text = MakeText("a", new Vector2(100, 50));
        text.Canvas!.PixelPerfect = true;
        // The first vertex would land at (-50 + 0.3, 25 + 0.25). Whole pixels are reached by
        // taking 0.3 and 0.25 off, so the mesh's own first vertex becomes (-50.3, 24.75).
        text.RectTransform.AnchoredPosition = new Vector2(0.3f, 0.25f);
        // The snap is worked out when the mesh is built.
        text.SetVerticesDirty();
        Frame();
        Assert.Equal(-0.3f, text.LastRoundingOffset.X, 3);
        Assert.Equal(-0.25f, text.LastRoundingOffset.Y, 3);
        Assert.Equal("-50.3,24.75", Positions(text)[0]);
    }

    [Fact]
    public void TrueTypeGlyphsFallBackFromLatinToChineseAndAreMadeOnDemand()
    {
        var font = TrueTypeFont.TryLoadSystemDefault();
        Assert.NotNull(font);
        Assert.True(font!.HasCharacter('A'));
        Assert.True(font.HasCharacter('中'));
        Assert.False(font.HasCharacter(0x10FFFD));

        var g = new TextGenerator();
        var settings = new TextGenerationSettings
        {
            Font = font, FontSize = 24, LineSpacing = 1, RichText = true, GenerationExtents = new Vector2(400, 100),
            Pivot = new Vector2(0.5f, 0.5f), ScaleFactor = 1, Color = Color.White,
        };
        g.Populate("Ag 中文", settings);
        // Five characters make four quads, because the space has none.
        Assert.Equal(4, g.QuadCount);
        var atlas = font.Atlas;
        foreach (var c in new[] { 'A', 'g', '中', '文' })
        {
            var glyph = font.GetGlyph(c, 24, FontStyle.Normal);
            Assert.True(glyph.Advance > 0);
            Assert.True(glyph.AtlasRect.Width > 0 && glyph.AtlasRect.Height > 0);
            var r = glyph.AtlasRect;
            // Counts pixels with alpha above 128 inside the glyph's atlas rectangle, so a
            // rectangle that was reserved but left blank fails.
            var inked = 0;
            for (var y = (int)r.YMin; y < (int)r.YMax; y++)
                for (var x = (int)r.XMin; x < (int)r.XMax; x++)
                    if (atlas.GetPixel32(x, y).A > 128) inked++;
            Assert.True(inked > 5, c + " has no ink in the atlas");
        }
        // Bold glyphs come from the bold face.
        Assert.NotEqual(font.GetGlyph('W', 24, FontStyle.Normal).Advance, font.GetGlyph('W', 24, FontStyle.Bold).Advance);
        // 'g' reaches below the baseline, 'A' does not.
        Assert.True(font.GetGlyph('g', 24, FontStyle.Normal).Min.Y < 0);
        Assert.True(font.GetGlyph('A', 24, FontStyle.Normal).Min.Y >= 0);
    }

    [Fact]
    public void TrueTypeAtlasGrowsAndTellsTheTextsToRebuild()
    {
        var font = TrueTypeFont.FromFiles("Growth test", [TrueTypeFont.DroidFallbackPath]);
        var rebuilt = 0;
        font.TextureRebuilt += _ => rebuilt++;
        var startHeight = font.Atlas.Height;
        // 1500 ideographs from U+4E00 up need more room than the first atlas has, which forces it
        // to grow.
        var chars = new int[1500];
        for (var i = 0; i < chars.Length; i++) chars[i] = 0x4E00 + i;
        font.Prepare(chars, 20, FontStyle.Normal);
        Assert.True(font.Atlas.Width * font.Atlas.Height > 512 * startHeight);
        Assert.True(rebuilt >= 1);
        var before = font.Atlas.Version;
        // Asking again for the same characters, size and style must find them in the atlas, so its
        // version stays put.
        font.Prepare(chars, 20, FontStyle.Normal);
        Assert.Equal(before, font.Atlas.Version);
    }

    [Fact]
    public void ATextRebuildsWhenItsFontAtlasIsRebuilt()
    {
        var font = TrueTypeFont.FromFiles("Rebuild test", [TrueTypeFont.DroidFallbackPath]);
        var canvas = MakeCanvas();
        var text = Add<Text>(canvas.SceneObject, new Vector2(200, 50));
        text.Font = font;
        text.TextValue = "中";
        Frame();
        Assert.False(text.IsDirty);
        var chars = new int[1500];
        // These code points start at U+5000, past the text's own U+4E2D, so the rebuild is caused
        // by other glyphs and still dirties the text.
        for (var i = 0; i < chars.Length; i++) chars[i] = 0x5000 + i;
        font.Prepare(chars, 20, FontStyle.Normal);
        Assert.True(text.IsDirty);
    }

    [Fact]
    public void AGlyphWiderThanTheAtlasGrowsItInsteadOfFailing()
    {
        // A large font size on a scaled-up canvas: the glyph alone is wider than the first atlas.
        var font = TrueTypeFont.FromFiles("Wide glyph test", [TrueTypeFont.DroidFallbackPath]);
        var startWidth = font.Atlas.Width;
        var glyph = font.GetGlyph('中', 1000, FontStyle.Normal);
        var r = glyph.AtlasRect;
        Assert.True(r.Width > startWidth);
        // Atlas is read again here because the GetGlyph call above enlarged it.
        Assert.True(r.XMax <= font.Atlas.Width && r.YMax <= font.Atlas.Height);
        var inked = 0;
        // Every seventh pixel both ways is one in 49, so 100 hits stand for about 4900 inked
        // pixels.
        for (var y = (int)r.YMin; y < (int)r.YMax; y += 7)
            for (var x = (int)r.XMin; x < (int)r.XMax; x += 7)
                if (font.Atlas.GetPixel32(x, y).A > 128) inked++;
        Assert.True(inked > 100);
    }
}
