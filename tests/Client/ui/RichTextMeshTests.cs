/*
 * Compares the vertices, colours and click areas that the mesh pass leaves, and the icon and
 * underline images under the text, with positions worked out by hand. A test builds a text with
 * Rich, calls Settle so that both the mesh and the child images are up to date, then reads them
 * through Quad, Placed and Area as short strings. Unless a test says otherwise, the text is 300 x
 * 100 around its pivot in the centre, so the first line runs from y 50 down to 20 and starts at x
 * -150.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Lumo.UI;

namespace Client.Tests.UI;

/// <summary>The mesh pass and the child images of rich text, worked out by hand in the fixed-metric font.</summary>
public class RichTextMeshTests : RichTextTest
{
    public RichTextMeshTests() => LoadDefaultSet();

    /// <summary>
    /// Gives the four corners of one quad as top left, top right, bottom right, bottom left. The
    /// index counts quads in the mesh, not characters of the text: quad 1 is vertices 4 to 7.
    /// </summary>
    private static string Quad(TRichText rich, int quad)
    {
        var mesh = rich.CanvasRenderer.Mesh;
        return string.Join(" ", Enumerable.Range(4 * quad, 4).Select(i => Pt(new Vector2(mesh.Positions[i].X, mesh.Positions[i].Y))));
    }

    /// <summary>
    /// Describes a child image as name, position, size, picture and colour. "raycast" is added only
    /// when the image takes clicks, so the expected strings without it also prove that it does not
    /// block the text's own clicks.
    /// </summary>
    private static string Placed(SceneObject node)
    {
        var rt = (RectTransform)node.Transform;
        var image = node.GetComponent<Image>()!;
        return $"{node.Name}: {Pt(rt.AnchoredPosition)} {Pt(rt.SizeDelta)} {image.Sprite?.Name ?? "-"} {Hex(image.Color)}{(image.RaycastTarget ? " raycast" : "")}";
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void An_icon_hides_its_placeholder_and_its_picture_is_laid_over_it_from_the_centre_of_the_text(float px, float py)
    {
        var rich = Rich("a<icon name=coin>b", pivot: new Vector2(px, py));
        Settle();

        // Relative to the pivot: the line's top is the rectangle's top, the placeholder 30 square after "a".
        var shift = new Vector2((0.5f - px) * 300, (0.5f - py) * 100);
        // Takes the box as it lies with a centred pivot and lists its corners in the order of
        // Quad. With pivot (0, 1) the shift is (150, -50), which puts the top left corner of "a"
        // at (0, 0).
        string At(float x0, float y0, float x1, float y1) =>
            $"{Pt(new Vector2(x0, y1) + shift)} {Pt(new Vector2(x1, y1) + shift)} {Pt(new Vector2(x1, y0) + shift)} {Pt(new Vector2(x0, y0) + shift)}";
        Assert.Equal(At(-150, 20, -135, 50), Quad(rich, 0));
        Assert.Equal(At(-135, 20, -105, 50), Quad(rich, 1));
        Assert.Equal(At(-105, 20, -90, 50), Quad(rich, 2));
        var mesh = rich.CanvasRenderer.Mesh;
        // The placeholder keeps its four vertices but loses colour and texture coordinates, so the
        // quads after it keep their index.
        Assert.Equal(Enumerable.Repeat(new Color32(0, 0, 0, 0), 4), mesh.Colors.Skip(4).Take(4));
        Assert.Equal(Enumerable.Repeat(Vector2.Zero, 4), mesh.Uv0.Skip(4).Take(4));
        Assert.Equal(Color32.White, mesh.Colors[0]);

        // 39 wide (1.3 x 30), centred on the placeholder and 4.5 (0.15 x 30) lower.
        Assert.Equal(["1: -120,30.5 39,39 coin FFFFFFFF"], Images(rich, TRichText.IconRootName).Select(Placed));
        // The root is stretched over the whole rectangle, which is why the picture's position is
        // the same for all three pivots.
        var root = (RectTransform)Images(rich, TRichText.IconRootName)[0].Parent!.Transform;
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(300, 100)), (root.AnchorMin, root.AnchorMax, root.Rect.Size));
        Assert.Empty(Images(rich, TRichText.UnderlineRootName));
    }

    [Fact]
    public void The_text_s_own_set_gives_picture_scale_and_offset_but_the_placeholder_keeps_the_default_set_s_size()
    {
        var own = OwnIconSet();
        var rich = Rich("a<icon name=coin>b<icon name=nothing>", configure: r =>
        {
            r.richIconDefine = own;
            r.iconOffset = new Vector2(10, 0);
        });
        Settle();

        // The own coin's fix size of 2 would have given 60 here. In the placement below, x is the
        // placeholder's centre -120 plus 10 from the text and 3 from the item, y is 30.5 + 4, and
        // the scale doubles the width of 39 to 78.
        Assert.Equal("a<quad size=30>b<quad size=30>", rich.OutputText);
        // The second icon is unknown: plain placement and the own set's fallback picture.
        Assert.Equal(["1: -107,34.5 78,39 own_coin FFFFFFFF", "2: -65,30.5 39,39 own_fallback FFFFFFFF"],
            Images(rich, TRichText.IconRootName).Select(Placed));
    }

    [Fact]
    public void A_placeholder_of_size_0_is_neither_hidden_nor_given_a_picture()
    {
        var rich = Rich("a<icon name=zero>b");
        Settle();

        // The empty placeholder still counts as a quad, so "b" is quad 2.
        Assert.Equal(3, rich.CanvasRenderer.Mesh.Positions.Count / 4);
        Assert.Equal(Color32.White, rich.CanvasRenderer.Mesh.Colors[4]);
        Assert.Empty(rich.CurrentIcons);
        Assert.Empty(Images(rich, TRichText.IconRootName));
        // An empty square at the pen on the baseline; "b" follows at once.
        Assert.Equal("-135,26 -135,26 -135,26 -135,26", Quad(rich, 1));
        Assert.Equal("-135,50 -120,50 -120,20 -135,20", Quad(rich, 2));
    }

    [Theory]
    [InlineData(true, false, "coin")]    // from the set
    [InlineData(false, false, "-")]      // a plain tinted rectangle
    [InlineData(true, true, "spin2")]    // the callback supplies every picture
    [InlineData(false, true, "spin2")]
    public void Pictures_come_from_the_callback_or_by_name_from_the_set_or_not_at_all(bool autoMatch, bool callback, string picture)
    {
        var asked = new List<string>();
        var spin2 = TRichTextUtility.GetRichIcon("spin", 2)!;
        var rich = Rich("<icon name=coin color=00F>", configure: r =>
        {
            r.autoMatchIcon = autoMatch;
            if (callback) r.OnLoadRichIcon = (name, frame) => { asked.Add(name + " " + frame); return spin2; };
        });
        Settle();

        // The placeholder starts the line, so its centre is at -150 + 15. The tag's colour tints
        // the image whether or not it has a picture.
        Assert.Equal([$"1: -135,30.5 39,39 {picture} 0000FFFF"], Images(rich, TRichText.IconRootName).Select(Placed));
        // The callback gets the tag's own name and frame 0, and is asked just once.
        Assert.Equal(callback ? ["coin 0"] : [], asked);
    }

    [Fact]
    public void A_wrapped_link_is_recoloured_and_has_one_click_area_per_line()
    {
        // 90 wide: "abcd " and "efgh"; the blank makes no quad, so the second line starts at quad 4.
        var rich = Rich("<link name=L>abcd efgh</link>", width: 90);
        Settle();

        // The wrap splits the click areas, not the link: there is one entry with two areas. Each
        // is four glyphs of 15 wide, and the blank adds nothing.
        var link = Assert.Single(rich.LinkInfos);
        Assert.Equal(["-45,20 60x30", "-45,-10 60x30"], link.clickAreas.Select(Area));
        Assert.Equal(Enumerable.Repeat(new Color32(0, 153, 255, 255), 32), rich.CanvasRenderer.Mesh.Colors);
    }

    [Fact]
    public void An_underline_over_three_lines_gets_three_images_and_surplus_ones_go_at_once()
    {
        // Four lines in 90 x 130: "aaaa ", "bbbb ", "cccc " and "dd", whose strike-through starts the fourth line.
        var rich = Rich("<u>aaaa bbbb cccc</u> <u type=1 color=F00>dd</u>", width: 90, height: 130, configure: r => r.underlineNear = 2);
        Settle();

        // Under each line: the box's centre less half its height, half the thickness (3) and the extra 2; through the middle for type 1.
        var images = Images(rich, TRichText.UnderlineRootName);
        // The rectangle's top is at 65, so the first line's box is centred at 50 and its underline
        // at 50 - 15 - 1.5 - 2 = 31.5. The fourth line is centred at -40, where the strike-through
        // lies.
        Assert.Equal(["1: -15,31.5 60,3 - FFFFFFFF", "2: -15,1.5 60,3 - FFFFFFFF", "3: -15,-28.5 60,3 - FFFFFFFF", "4: -30,-40 30,3 - FF0000FF"],
            images.Select(Placed));

        rich.TextValue = "<u>aa</u>";
        Settle();
        var left = Images(rich, TRichText.UnderlineRootName);
        Assert.Equal(["1: -30,31.5 30,3 - FFFFFFFF"], left.Select(Placed));
        // The first image is reused for the new text. The other three are inactive and out of the
        // root's children already, but count as destroyed only after a further frame.
        Assert.Same(images[0], left[0]);
        Assert.All(images.Skip(1), i => Assert.False(i.ActiveSelf));
        Frames(1, 1f / 64f);
        Assert.All(images.Skip(1), i => Assert.True(i.IsDestroyed));
    }

    [Fact]
    public void A_rectangle_without_width_or_height_has_no_child_images()
    {
        var rich = Rich("<icon name=coin><u>a</u>");
        Settle();
        // Makes sure the roots' later absence is a change and not the starting state.
        Assert.Single(Images(rich, TRichText.IconRootName));

        rich.RectTransform.SizeDelta = new Vector2(0, 100);
        Settle();
        // Looks at the text's children directly, because Images returns an empty list for a
        // missing root and for an empty one alike.
        Assert.DoesNotContain(rich.SceneObject.Children, c => c.Name is TRichText.IconRootName or TRichText.UnderlineRootName);
    }

    [Fact]
    public void Preferred_sizes_measure_the_generator_s_text()
    {
        var rich = Rich("a<icon name=coin>b<link name=L>cd</link>");
        // No frame has run yet: the sizes do not wait for the mesh pass. The placeholder counts
        // with its 30 and the link's markup with nothing.
        Assert.Equal(15 + 30 + 15 + 30, rich.PreferredWidth);
        Assert.Equal(30, rich.PreferredHeight);
        rich.RectTransform.SizeDelta = new Vector2(45, 100);
        // At width 45, "a" and the placeholder fill the first line and "bcd" the second, so two
        // lines of 30 are needed.
        Assert.Equal(60, rich.PreferredHeight);
    }

    [Fact]
    public void On_a_pixel_perfect_canvas_a_shifted_text_keeps_its_links_but_shows_no_icons()
    {
        Canvas.PixelPerfect = true;
        var rich = Rich("a<icon name=coin><link name=L>b</link>");
        // The first vertex at x 250.25 on screen: everything moves by -0.25 onto whole pixels.
        rich.RectTransform.AnchoredPosition = new Vector2(0.25f, 0);
        Settle();

        Assert.Equal("-150.25,50 -135.25,50 -135.25,20 -150.25,20", Quad(rich, 0));
        // The placeholder keeps its colour here, and with no entry in CurrentIcons no picture is
        // made for it.
        Assert.Equal(Color32.White, rich.CanvasRenderer.Mesh.Colors[4]);
        Assert.Empty(rich.CurrentIcons);
        Assert.Empty(Images(rich, TRichText.IconRootName));
        Assert.Equal(new Color32(0, 153, 255, 255), rich.CanvasRenderer.Mesh.Colors[8]);
        // Without the shift "b" starts at -105; its click area moves by the same -0.25 as the
        // vertices.
        Assert.Equal(["-105.25,20 15x30"], rich.LinkInfos[0].clickAreas.Select(Area));
    }
}
