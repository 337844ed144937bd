using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.Rendering;
using Engine.UI;
using Lumo.UI;

namespace Client.Tests.UI;

/// <summary>Meshes of the custom images, built by the real canvas rebuild; expected vertices worked out by hand.</summary>
public class ImageMeshTests : UiTest
{
    // Quads of a nine-slice layout from its cell edges, columns left to right, rows bottom to top, each quad
    // bottom-left, top-left, top-right, bottom-right.
    private static string[] Cells(float[] xs, float[] ys, bool centre = true)
    {
        var result = new List<string>();
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                if (!centre && i == 1 && j == 1) continue;
                result.AddRange([Pair(xs[i], ys[j]), Pair(xs[i], ys[j + 1]), Pair(xs[i + 1], ys[j + 1]), Pair(xs[i + 1], ys[j])]);
            }
        return result.ToArray();
    }

    private MultiTypeImage Multi(float width, float fill, bool centre = true)
    {
        // 60 x 30 pixels, borders 20 left and right, 10 top and bottom, at one pixel per canvas unit.
        var image = Add<MultiTypeImage>(new Vector2(width, 50));
        image.Sprite = SolidSprite(60, 30, new Vector4(20, 10, 20, 10));
        image.FillAmount = fill;
        image.FillCenter = centre;
        Frame();
        return image;
    }

    [Fact]
    public void A_half_filled_nine_slice_shows_the_left_column_and_half_the_centre_with_cut_texture_coordinates()
    {
        var image = Multi(200, 0.5f);

        // The fill edge is x = 0: the left column whole, the centre cut at 0, the right column collapsed there.
        Assert.Equal(Cells([-100, -80, 0, 0], [-25, -15, 15, 25]), Positions(image));
        var third = 1f / 3f;
        Assert.Equal(Cells([0, third, 0.5f, 0.5f], [0, third, 2 * third, 1]), Uvs(image));
        Assert.Equal(9 * 6, Indices(image).Length);
        Assert.All(Colors(image), c => Assert.Equal(Color32.White, c));
    }

    [Theory]
    [InlineData(30f, true, new[] { -15f, 0f, 0f, 15f })]     // borders 20 + 20 do not fit 30: both become 15
    [InlineData(200f, false, new[] { -100f, -80f, 80f, 100f })]
    public void Borders_shrink_to_fit_and_the_centre_cell_shows_only_with_fill_centre(float width, bool centre, float[] xs)
    {
        var image = Multi(width, 1f, centre);

        Assert.Equal(Cells(xs, [-25, -15, 15, 25], centre), Positions(image));
    }

    [Fact]
    public void Without_a_sprite_the_multi_type_image_is_the_plain_rectangle_in_its_colour()
    {
        var image = Add<MultiTypeImage>(new Vector2(40, 20));
        image.Color = new Color(1, 0.5f, 0);
        Frame();

        Assert.Equal(["-20,-10", "-20,10", "20,10", "20,-10"], Positions(image));
        Assert.All(Colors(image), c => Assert.Equal(new Color32(255, 128, 0, 255), c));
    }

    [Fact]
    public void A_circle_of_four_steps_runs_from_the_left_point_through_the_bottom_with_texture_over_the_rectangle()
    {
        var circle = Add<UICircleImage>(new Vector2(100, 100));
        circle.Sprite = SolidSprite(8, 8);
        circle.SegmentCount = 4;
        Frame();

        string[] o = ["0,0"];
        string[] rim = ["-50,0", "0,-50", "50,0", "0,50", "-50,0"];
        var expected = new List<string>();
        for (var k = 0; k <= 4; k++) expected.AddRange([k == 0 ? o[0] : rim[k - 1], rim[k], o[0], o[0]]);
        Assert.Equal(expected, Positions(circle));
        Assert.Equal(["0.5,0.5", "0,0.5", "0.5,0.5", "0.5,0.5", "0,0.5", "0.5,0"], Uvs(circle).Take(6));
        Assert.Equal(5 * 6, Indices(circle).Length);
    }

    [Fact]
    public void Half_a_circle_is_the_lower_half_disc_and_the_defaults_build_37_quads()
    {
        var half = Add<UICircleImage>(new Vector2(100, 100), "Half");
        half.SegmentCount = 2;
        half.fillPercent = 50;
        var full = Add<UICircleImage>(new Vector2(60, 60), "Full");
        Frame();

        Assert.Equal(["0,0", "-50,0", "0,0", "0,0", "-50,0", "0,-50", "0,0", "0,0", "0,-50", "50,0", "0,0", "0,0"], Positions(half));
        Assert.All(Uvs(half), uv => Assert.Equal("0,0", uv));   // no sprite: every uv is 0
        Assert.Equal(37 * 4, full.CanvasRenderer.Mesh.VertexCount);
        Assert.Equal(37, full.GetUINum());

        full.SegmentCount = 36;
        Assert.False(full.IsDirty);
        full.SegmentCount = 12;
        Assert.True(full.IsDirty);
    }

    [Fact]
    public void An_invisible_raycast_area_draws_nothing_but_takes_the_click()
    {
        var area = Add<UIGraphicRaycast>(new Vector2(100, 100), "Area");
        Frame();

        Assert.Equal(0, area.CanvasRenderer.Mesh.VertexCount);
        Assert.Same(area.SceneObject, EventSystem.Of(Engine).RaycastFront(new Vector2(400, 300)).SceneObject);
    }

    // The image (100 x 50, centred pivot) with its mirror from a template, so the direction is authored.
    private (Image Image, UIImageMirror Mirror) Mirrored(string direction, bool reverse = false, ImageType type = ImageType.Simple)
    {
        var node = Template.Parse($$"""
            { "name": "Mirrored", "transform": { "type": "Engine.UI.RectTransform" },
              "components": [ { "type": "Engine.UI.Image" },
                              { "type": "UIImageMirror", "fields": { "_direction": "{{direction}}", "isReverse": {{(reverse ? "true" : "false")}} } } ] }
            """).Instantiate(Canvas.SceneObject);
        ((RectTransform)node.Transform).SizeDelta = new Vector2(100, 50);
        var image = node.GetComponent<Image>()!;
        image.Sprite = SolidSprite(64, 32);
        image.Type = type;
        Frame();
        return (image, node.GetComponent<UIImageMirror>()!);
    }

    public static TheoryData<string, bool, string[], string[], int[]> MirrorCases => new()
    {
        // The sprite squeezed into the left half, its flipped copy (vertices 4, 5 from 0, 1) on the right.
        { "Horizontal", false, ["-50,-25", "-50,25", "0,25", "0,-25", "50,-25", "50,25"], ["0,0", "0,1", "1,1", "1,0", "0,0", "0,1"], [2, 4, 3, 2, 5, 4] },
        // The sprite on the right, the copy of vertices 3 and 2 on the left.
        { "Horizontal", true, ["0,-25", "0,25", "50,25", "50,-25", "-50,-25", "-50,25"], ["0,0", "0,1", "1,1", "1,0", "1,0", "1,1"], [0, 4, 5, 0, 5, 1] },
        // The sprite in the bottom half, the copy of vertices 0 and 3 on top.
        { "Vertical", false, ["-50,-25", "-50,0", "50,0", "50,-25", "-50,25", "50,25"], ["0,0", "0,1", "1,1", "1,0", "0,0", "1,0"], [2, 1, 4, 2, 4, 5] },
        // The bottom-left quarter, its copy to the right, then copies of 0, 3 and 4 across y.
        { "Quater", false, ["-50,-25", "-50,0", "0,0", "0,-25", "50,-25", "50,0", "-50,25", "0,25", "50,25"],
          ["0,0", "0,1", "1,1", "1,0", "0,0", "0,1", "0,0", "1,0", "0,0"], [2, 4, 3, 2, 5, 4, 7, 1, 6, 7, 2, 1, 7, 5, 2, 7, 8, 5] },
    };

    [Theory]
    [MemberData(nameof(MirrorCases))]
    public void A_mirrored_image_shows_its_sprite_in_part_of_its_rectangle_and_flipped_copies_in_the_rest(
        string direction, bool reverse, string[] positions, string[] uvs, int[] addedTriangles)
    {
        var (image, _) = Mirrored(direction, reverse);

        Assert.Equal(positions, Positions(image));
        Assert.Equal(uvs, Uvs(image));
        Assert.Equal([0, 1, 2, 2, 3, 0, .. addedTriangles], Indices(image));
    }

    [Theory]
    [InlineData("Horizontal", 128f, 32f)]
    [InlineData("Vertical", 64f, 64f)]
    [InlineData("Quater", 128f, 64f)]
    public void Native_size_doubles_the_mirrored_axes_and_only_simple_images_are_mirrored(string direction, float w, float h)
    {
        var (image, mirror) = Mirrored(direction);
        image.RectTransform.AnchorMin = new Vector2(0.2f, 0.3f);

        mirror.SetNativeSize();

        Assert.Equal(new Vector2(w, h), image.RectTransform.SizeDelta);
        Assert.Equal(image.RectTransform.AnchorMin, image.RectTransform.AnchorMax);
        Assert.True(image.IsDirty);
        var (sliced, _) = Mirrored(direction, type: ImageType.Sliced);
        Assert.Equal(4, sliced.CanvasRenderer.Mesh.VertexCount);
    }

    [Fact]
    public void Grey_paints_every_vertex_and_a_new_colour_waits_for_the_next_rebuild()
    {
        var image = Add<Image>(new Vector2(20, 20));
        image.Color = Color.Red;
        var grey = image.SceneObject.AddComponent<Grey>();
        Frame();
        Assert.All(Colors(image), c => Assert.Equal(Color32.White, c));

        grey.GreyColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        grey.IsGrey = true;
        Frame();
        Assert.All(Colors(image), c => Assert.Equal(Color32.White, c));
        image.SetVerticesDirty();
        Frame();

        Assert.All(Colors(image), c => Assert.Equal(new Color32(128, 128, 128, 255), c));
        Assert.Equal(128 / 255f, grey.GreyColor.R);
        grey.Enabled = false;
        Frame();
        Assert.All(Colors(image), c => Assert.Equal(new Color32(255, 0, 0, 255), c));
    }

    // A quad and a lone triangle: the triangle's three stream entries make a trailing group that keeps its colours.
    private sealed class QuadAndTriangle : Graphic
    {
        protected override void OnPopulateMesh(VertexHelper vh)
        {
            base.OnPopulateMesh(vh);
            vh.AddVert(new Vector3(0, 0, 0), Color32.White, Vector2.Zero);
            vh.AddVert(new Vector3(1, 0, 0), Color32.White, Vector2.Zero);
            vh.AddVert(new Vector3(0, 1, 0), Color32.White, Vector2.Zero);
            vh.AddTriangle(4, 5, 6);
        }
    }

    [Theory]
    // The stream of a simple image: bottom-left, top-left, top-right, top-right, bottom-right, bottom-left.
    [InlineData(GradientType.Vertical, "W W B B B W")]      // left edge white, right edge black
    [InlineData(GradientType.Horizontal, "B W W W B B")]    // top edge white, bottom edge black
    [InlineData(GradientType.LeftBank, "W M B B M W")]      // bottom-left white, top-right black, the others (128, 128, 128)
    [InlineData(GradientType.RightBank, "M W M M B M")]     // top-left white, bottom-right black
    [InlineData((GradientType)7, "W W W W W W")]            // unknown: the stream written back as it was
    public void A_gradient_recolours_the_triangle_stream_by_position(GradientType type, string colours)
    {
        var image = Add<Image>(new Vector2(20, 10));
        var gradient = image.SceneObject.AddComponent<Gradient>();
        gradient.Type = type;
        Frame();

        var names = new Dictionary<Color32, string> { [Color32.White] = "W", [new Color32(0, 0, 0, 255)] = "B", [new Color32(128, 128, 128, 255)] = "M" };
        Assert.Equal(colours, string.Join(" ", Colors(image).Select(c => names[c])));
        Assert.Equal(["-10,-5", "-10,5", "10,5", "10,5", "10,-5", "-10,-5"], Positions(image));
        Assert.Equal([0, 1, 2, 3, 4, 5], Indices(image));
    }

    [Fact]
    public void A_gradient_leaves_a_trailing_group_of_fewer_than_six_and_mixes_any_two_colours()
    {
        var graphic = Add<QuadAndTriangle>(new Vector2(20, 10));
        var gradient = graphic.SceneObject.AddComponent<Gradient>();
        gradient.Type = GradientType.LeftBank;
        gradient.StartColor = new Color32(100, 0, 200, 255);
        gradient.EndColor = new Color32(200, 255, 0, 55);
        Frame();

        var mid = new Color32(150, 128, 100, 155);   // green's 127.5 rounds to even
        Assert.Equal([gradient.StartColor, mid, gradient.EndColor, gradient.EndColor, mid, gradient.StartColor, Color32.White, Color32.White, Color32.White], Colors(graphic));
    }
}
