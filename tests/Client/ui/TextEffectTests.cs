using System.Numerics;
using Engine;
using Engine.Fonts;
using Engine.UI;
using Lumo;
using Lumo.UI;

namespace Client.Tests.UI;

/// <summary>
/// The text mesh effects over the real text generator with the fixed-metric font at size 20: a narrow glyph is a
/// 10 x 20 box, a wide one 20 x 20, from 4 below the baseline to 16 above it; quads run top-left, top-right,
/// bottom-right, bottom-left.
/// </summary>
public class TextEffectTests : UiTest
{
    private T Label<T>(string value, Vector2 size) where T : Text, new()
    {
        var text = Add<T>(size, "Label");
        text.Font = FixedMetricFont.Instance;
        text.FontSize = 20;
        text.TextValue = value;
        return text;
    }

    private Text Label(string value, Vector2 size) => Label<Text>(value, size);

    // The quad of glyph k of a first line at the top-left of a 100 x 50 node, moved right by dx.
    private static string[] Glyph(int k, float dx = 0)
    {
        var left = -50 + 10 * k + dx;
        return [Pair(left, 25), Pair(left + 10, 25), Pair(left + 10, 5), Pair(left, 5)];
    }

    [Theory]
    [InlineData("abc", 97f)]   // b one unit left, c two; the element gets 100 - 3
    [InlineData("a", 99f)]     // a single character does not move
    public void Expanded_text_moves_each_character_by_its_index_and_widens_its_element(string value, float preferred)
    {
        var text = Label(value, new Vector2(100, 50));
        var expand = text.SceneObject.AddComponent<UITextExpand>();
        expand.element = text.SceneObject.AddComponent<LayoutElement>();
        Frame();

        Assert.Equal(Enumerable.Range(0, value.Length).SelectMany(k => Glyph(k, -k)), Positions(text));
        Assert.Equal(preferred, expand.element.PreferredWidth);
        Assert.Equal(-value.Length, expand.delNum);
    }

    [Fact]
    public void Expanding_a_mesh_without_a_text_warns_and_changes_nothing()
    {
        var image = Add<Image>(new Vector2(20, 10));
        image.SceneObject.AddComponent<UITextExpand>();
        Frame();

        Assert.Equal(["-10,-5", "-10,5", "10,5", "10,-5"], Positions(image));
        Assert.Contains(Logged, e => e.Kind == LogKind.Warning && e.Text == "丢失  Text  组件");
    }

    [Fact]
    public void Vertical_text_turns_lines_into_columns_from_the_right_with_upright_glyphs()
    {
        var text = Label("AB\nCD", new Vector2(100, 100));
        text.SceneObject.AddComponent<VirticalText>();
        Frame();

        var mesh = text.CanvasRenderer.Mesh.Positions;
        var centres = Enumerable.Range(0, 4).Select(q => Pair((mesh[4 * q].X + mesh[4 * q + 2].X) / 2, (mesh[4 * q].Y + mesh[4 * q + 2].Y) / 2));
        Assert.Equal(["40,40", "40,20", "20,40", "20,20"], centres);
        Assert.Equal(["35,50", "45,50", "45,30", "35,30"], Positions(text).Take(4));
    }

    [Theory]
    [InlineData(2f, 1.5f, "40,40 40,0 10,40 10,0")]   // spacing 2 font sizes down a column, line spacing 1.5 between columns
    [InlineData(1f, 1f, "40,40 40,20 20,40 20,20")]
    public void Vertical_spacing_and_line_spacing_are_in_font_sizes(float spacing, float lineSpacing, string expected)
    {
        var text = Label("AB\nCD", new Vector2(100, 100));
        text.LineSpacing = lineSpacing;
        text.SceneObject.AddComponent<VirticalText>().spacing = spacing;
        Frame();

        var mesh = text.CanvasRenderer.Mesh.Positions;
        Assert.Equal(expected, string.Join(" ", Enumerable.Range(0, 4).Select(q => Pair((mesh[4 * q].X + mesh[4 * q + 2].X) / 2, (mesh[4 * q].Y + mesh[4 * q + 2].Y) / 2))));
    }

    [Fact]
    public void Italic_shifts_the_upper_vertices_of_each_character_and_rebuilds_from_the_stream()
    {
        var text = Label("ab", new Vector2(100, 50));
        text.SceneObject.AddComponent<UITextItalic>().slope = 4f;
        Frame();

        Assert.Equal(["-46,25", "-36,25", "-40,5", "-40,5", "-50,5", "-46,25", "-36,25", "-26,25", "-30,5", "-30,5", "-40,5", "-36,25"], Positions(text));
        Assert.Equal(Enumerable.Range(0, 12), Indices(text));
    }

    [Theory]
    [InlineData("a b", 200f, "a\u00A0b")]              // spaces never break a line
    [InlineData("一二三，", 60f, "一二\n三，")]        // the comma would start line 2: the character before it goes along
    [InlineData("一二\n。三", 60f, "一二\n。三")]      // right after the text's own line feed the mark stays
    [InlineData("一，", 20f, "一，")]                  // one character a line: the character before cannot be carried
    [InlineData("一二三四五六，", 60f, "一二三四五\n六，")]
    public void A_fitted_text_keeps_marks_from_starting_lines(string value, float width, string stored)
    {
        var text = Label<UITextFit>(value, new Vector2(width, 200));
        Frame();

        Assert.Equal(stored, text.TextValue);
    }

    [Fact]
    public void A_fitted_text_refits_when_its_rectangle_narrows()
    {
        var text = Label<UITextFit>("一二三，", new Vector2(100, 200));
        Frame();
        Assert.Equal("一二三，", text.TextValue);

        text.RectTransform.SizeDelta = new Vector2(60, 200);
        Frame();

        Assert.Equal("一二\n三，", text.TextValue);
        Assert.Equal(2, text.CachedTextGenerator.LineCount);
    }
}
