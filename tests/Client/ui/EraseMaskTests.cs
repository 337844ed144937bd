using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Client.Tests.UI;

/// <summary>The scratch card: brush footprints, which mask pixels a stroke erases, the progress, the sliced initialisation and real pointer strokes.</summary>
public class EraseMaskTests : UiTest
{
    private static readonly Camera? NoCamera = null;

    // A raw image of 200 x 100 units at (100, 50) from the centre of a 400 x 300 parent in the middle of the screen.
    private (UIEraseMask Mask, RawImage? Raw) Card(Texture2D? shown = null, bool withRawImage = true)
    {
        var parent = Node("Parent", new Vector2(400, 300));
        var node = Node("Card", new Vector2(200, 100), parent.SceneObject, new Vector2(100, 50));
        RawImage? raw = null;
        if (withRawImage)
        {
            raw = node.SceneObject.AddComponent<RawImage>();
            raw.Texture = shown;
        }
        return (node.SceneObject.AddComponent<UIEraseMask>(), raw);
    }

    private static Texture2D Solid(int w, int h, byte alpha) => Texture2D.Solid(w, h, new Color32(255, 255, 255, alpha));

    // A brush whose texel (x, y) has alpha 1 + x * height + y, so every sampled texel can be told apart.
    private static Texture2D NumberedBrush(int w, int h)
    {
        var t = new Texture2D(w, h);
        for (var x = 0; x < w; x++)
            for (var y = 0; y < h; y++)
                t.SetPixel(x, y, new Color32(0, 0, 0, (byte)(1 + x * h + y)));
        return t;
    }

    private UIEraseMask Ready(Texture2D baseTex, Texture2D brush, float scale)
    {
        var (mask, _) = Card();
        var done = false;
        mask.InitializeAsync(NoCamera, baseTex, brush, scale, () => done = true);
        Frame();   // the one frame between the mask and the base pass
        Assert.True(done);
        return mask;
    }

    private static byte MaskAlpha(UIEraseMask mask, int x, int y) => mask.MaskTexture!.GetPixel32(x, y).A;

    private static List<(int X, int Y, byte A)> Erased(UIEraseMask mask)
    {
        var t = mask.MaskTexture!;
        var list = new List<(int, int, byte)>();
        for (var y = 0; y < t.Height; y++)
            for (var x = 0; x < t.Width; x++)
                if (t.GetPixel32(x, y).A > 0) list.Add((x, y, t.GetPixel32(x, y).A));
        return list;
    }

    [Theory]
    [InlineData(64, 64, 0.5f, 32, 32)]
    [InlineData(64, 64, 2f, 128, 128)]
    [InlineData(64, 64, 0f, 6, 6)]      // 0 or below is 0.1: 6.4
    [InlineData(64, 64, -3f, 6, 6)]
    [InlineData(25, 27, 0.5f, 12, 14)]  // 12.5 and 13.5 round to the even neighbour
    public void The_brush_footprint_is_the_brush_size_times_the_scale_rounded_half_to_even(int w, int h, float scale, int fw, int fh)
    {
        var mask = Ready(Solid(8, 8, 255), Solid(w, h, 255), scale);
        Assert.Equal(new Vector2Int(fw, fh), mask.BrushSize);
    }

    [Fact]
    public void At_half_scale_every_second_texel_of_the_whole_brush_is_sampled()
    {
        var mask = Ready(Solid(32, 32, 255), NumberedBrush(8, 8), 0.5f);

        mask.DrawMaskTex(new Vector2Int(10, 10));

        // Footprint 4 x 4 from (10 - 2, 10 - 2); pixel (8 + i, 8 + j) shows texel (2i, 2j).
        var expected = new List<(int, int, byte)>();
        for (var j = 0; j < 4; j++)
            for (var i = 0; i < 4; i++)
                expected.Add((8 + i, 8 + j, (byte)(1 + 2 * i * 8 + 2 * j)));
        Assert.Equal(expected, Erased(mask));
    }

    [Fact]
    public void At_double_scale_each_texel_covers_two_by_two_pixels()
    {
        var mask = Ready(Solid(32, 32, 255), NumberedBrush(2, 2), 2f);

        mask.DrawMaskTex(new Vector2Int(10, 10));

        var expected = new List<(int, int, byte)>();
        for (var j = 0; j < 4; j++)
            for (var i = 0; i < 4; i++)
                expected.Add((8 + i, 8 + j, (byte)(1 + i / 2 * 2 + j / 2)));
        Assert.Equal(expected, Erased(mask));
    }

    // The brush texels are read once, at initialisation: a script giving the card a larger brush afterwards only
    // changes the footprint, which is sampled from the texels read, not from outside them.
    [Fact]
    public void A_brush_given_after_initialisation_sets_the_footprint_and_the_first_brush_is_still_sampled()
    {
        var mask = Ready(Solid(32, 32, 255), NumberedBrush(2, 2), 1f);
        mask.brush = NumberedBrush(4, 4);
        mask.SetBrushScale(1f);

        mask.DrawMaskTex(new Vector2Int(10, 10));

        Assert.Equal(new Vector2Int(4, 4), mask.BrushSize);
        var expected = new List<(int, int, byte)>();
        for (var j = 0; j < 4; j++)
            for (var i = 0; i < 4; i++)
                expected.Add((8 + i, 8 + j, (byte)(1 + Math.Min(i, 1) * 2 + Math.Min(j, 1))));
        Assert.Equal(expected, Erased(mask));
    }

    [Fact]
    public void A_brush_centred_on_the_corner_erases_only_the_quarter_inside_and_never_a_transparent_pixel()
    {
        var baseTex = Solid(16, 16, 255);
        baseTex.SetPixel(1, 1, new Color32(255, 255, 255, 0));
        var mask = Ready(baseTex, Solid(4, 4, 255), 1f);

        mask.DrawMaskTex(new Vector2Int(0, 0));

        Assert.Equal([(0, 0, (byte)255), (1, 0, (byte)255), (0, 1, (byte)255)], Erased(mask));
    }

    [Fact]
    public void Erasing_only_raises_the_mask_and_the_same_stroke_twice_reports_once()
    {
        // Texels of column 0 are faint (40), of column 1 strong (200).
        var brush = new Texture2D(2, 2);
        for (var y = 0; y < 2; y++)
        {
            brush.SetPixel(0, y, new Color32(0, 0, 0, 40));
            brush.SetPixel(1, y, new Color32(0, 0, 0, 200));
        }
        var mask = Ready(Solid(16, 16, 255), brush, 1f);
        var reports = new List<float>();
        mask.OnEraseProgressChange = reports.Add;
        var version = mask.MaskTexture!.Version;

        mask.DrawMaskTex(new Vector2Int(5, 5));
        mask.DrawMaskTex(new Vector2Int(5, 5));

        Assert.Equal(version + 1, mask.MaskTexture.Version);
        Assert.Equal((2 * 40 + 2 * 200) / 255f / 256f, Assert.Single(reports), 6);

        // One pixel to the right: the faint column lands on the strong marks and leaves them as they are.
        mask.DrawMaskTex(new Vector2Int(6, 5));
        Assert.Equal([(4, 4, (byte)40), (5, 4, (byte)200), (6, 4, (byte)200), (4, 5, (byte)40), (5, 5, (byte)200), (6, 5, (byte)200)], Erased(mask));
        Assert.Equal(2, reports.Count);
    }

    [Fact]
    public void Progress_counts_only_pixels_at_or_above_the_filter_and_partly_erased_pixels_partly()
    {
        // 20 x 20 at alpha 0.5, with a 10 x 10 block at alpha 1 in the lower left: 100 pixels count.
        var baseTex = Solid(20, 20, 128);
        for (var x = 0; x < 10; x++)
            for (var y = 0; y < 10; y++)
                baseTex.SetPixel(x, y, new Color32(255, 255, 255, 255));
        var full = Ready(baseTex, Solid(10, 10, 255), 1f);

        full.DrawMaskTex(new Vector2Int(15, 15));
        Assert.Equal(0f, full.GetEraseProgress());
        full.DrawMaskTex(new Vector2Int(5, 5));
        Assert.Equal(1f, full.GetEraseProgress());

        var half = Ready(baseTex, Solid(10, 10, 51), 1f);
        half.DrawMaskTex(new Vector2Int(5, 5));
        Assert.Equal(0.2f, half.GetEraseProgress(), 5);
    }

    [Fact]
    public void A_card_with_no_pixel_above_the_filter_reports_no_progress()
    {
        var mask = Ready(Solid(8, 8, 100), Solid(2, 2, 255), 1f);
        mask.DrawMaskTex(new Vector2Int(4, 4));
        Assert.Equal(0f, mask.GetEraseProgress());
        Assert.NotEmpty(Erased(mask));
    }

    [Theory]
    [InlineData(512, 512, 50000, 11)]   // reset pass and base pass in six slices each, and the frame between them
    [InlineData(4, 4, 4, 7)]            // slices of 5 pixels: three yields per pass
    [InlineData(4, 4, 15, 3)]           // one slice of 16 pixels: a yield after the last pixel of each pass
    public void Initialisation_yields_a_frame_after_each_slice_of_one_more_pixel_than_the_setting(int w, int h, int slice, int frames)
    {
        var (mask, _) = Card();
        mask.dataInitFrameing = slice;
        var doneAt = -1;
        var frame = 0;
        mask.InitializeAsync(NoCamera, Solid(w, h, 255), Solid(2, 2, 255), 1f, () => doneAt = frame);
        for (frame = 1; frame <= 20 && doneAt < 0; frame++)
        {
            Assert.False(mask.IsInitialize());
            Frame();
        }
        Assert.Equal(frames, doneAt);
        Assert.True(mask.IsInitialize());
    }

    [Theory]
    [InlineData("no raw image", false, false, "UIEraseMask: 相机对象为空！|对象需要附加RawImage组件")]
    [InlineData("no base texture", true, false, "UIEraseMask: 相机对象为空！|UIEraseMask: 渲染纹理为空！")]
    [InlineData("no brush", true, true, "UIEraseMask: 相机对象为空！|UIEraseMask: 笔刷纹理为空！|UIEraseMask: 设置笔刷大小前必须先设置笔刷纹理！")]
    [InlineData("complete", true, true, "UIEraseMask: 相机对象为空！")]
    public void Missing_parts_are_logged_and_leave_the_card_as_far_as_it_got(string missing, bool called, bool initialised, string errors)
    {
        var (mask, _) = Card(missing == "no base texture" ? null : Solid(8, 8, 255), withRawImage: missing != "no raw image");
        var done = false;
        mask.InitializeAsync(NoCamera, null, missing == "no brush" ? null : Solid(2, 2, 255), 1f, () => done = true);
        Frame();

        Assert.Equal(called, done);
        Assert.Equal(initialised, mask.IsInitialize());
        Assert.Equal(errors.Split('|'), Errors.Select(e => e.Text));
        Logged.Clear();
        mask.DrawMaskTex(new Vector2Int(4, 4));
        if (initialised)
        {
            Assert.Empty(Errors);
            // Without a brush the footprint stays 0 x 0.
            Assert.Equal(missing == "no brush" ? 0 : 4, Erased(mask).Count);
        }
        else
        {
            Assert.Equal(0f, mask.GetEraseProgress());
            Assert.Equal(["UIEraseMask: 数据未完全初始化！", "UIEraseMask: 数据未完全初始化！"], Errors.Select(e => e.Text));
        }
    }

    [Fact]
    public void The_card_draws_its_own_texture_through_the_mask_material_and_a_second_initialisation_only_calls_back()
    {
        var shown = Solid(40, 20, 255);
        var (mask, raw) = Card(shown);
        mask.edgeAlphaFilter = 0.35f;
        mask.brush = Solid(2, 2, 255);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        mask.InitializeAsync(camera, null, null, 1f, null);
        Frame();
        Assert.True(mask.IsInitialize());
        Assert.Empty(Errors);

        var material = mask.MaskMaterial!;
        Assert.Same(material, raw!.Material);
        Assert.Equal("UI/EraseMask", material.Shader.Name);
        Assert.Same(Shader.Find("UI/EraseMask"), material.Shader);
        Assert.Same(mask.MaskTexture, material.GetTexture("_SampleTex"));
        Assert.Equal(new Vector4(40, 20, 0, 0), material.GetVector("_MainTexSize"));
        Assert.Equal(0.35f, material.GetFloat("_EdgeAlphaFilter"));
        Assert.Equal((40, 20, TextureFormat.RGBA32, false), (mask.MaskTexture!.Width, mask.MaskTexture.Height, mask.MaskTexture.Format, mask.MaskTexture.MipChain));

        mask.DrawMaskTex(new Vector2Int(3, 3));
        var texture = mask.MaskTexture;
        var again = 0;
        mask.InitializeAsync(camera, Solid(8, 8, 255), Solid(4, 4, 255), 2f, () => again++);
        Assert.Equal(1, again);
        Assert.Same(texture, mask.MaskTexture);
        Assert.Equal(4, Erased(mask).Count);
    }

    [Fact]
    public void A_press_and_a_drag_erase_under_the_pointer_clamped_to_the_card()
    {
        // The card's 200 x 100 units carry a 400 x 200 texture: two mask pixels per unit.
        var (mask, _) = Card(Solid(400, 200, 255));
        mask.dataInitFrameing = 1_000_000;
        mask.InitializeAsync(NoCamera, null, Solid(1, 1, 255), 1f, null);
        Frame();
        Assert.True(mask.IsInitialize());

        Finger(0, 520, 360);          // 20 and 10 units right of and above the card's centre
        Finger(0, 535, 360);          // past the drag threshold: the drag erases too
        Finger(0, 450, 200);          // below the card: the row clamps to 0
        Finger(0, 450, 200, down: false);

        Assert.Equal([(100, 0, (byte)255), (240, 120, (byte)255), (270, 120, (byte)255)], Erased(mask));
    }

    [Fact]
    public void A_new_initialisation_during_one_stops_it_and_starts_again()
    {
        var (mask, _) = Card();
        mask.dataInitFrameing = 4;
        var calls = new List<string>();
        mask.InitializeAsync(NoCamera, Solid(4, 4, 255), Solid(2, 2, 255), 1f, () => calls.Add("first"));
        Frame();
        Frame();
        mask.InitializeAsync(NoCamera, Solid(6, 2, 255), Solid(2, 2, 255), 1f, () => calls.Add("second"));
        for (var i = 0; i < 20; i++) Frame();

        Assert.Equal(["second"], calls);
        Assert.Equal((6, 2), (mask.MaskTexture!.Width, mask.MaskTexture.Height));
    }
}
