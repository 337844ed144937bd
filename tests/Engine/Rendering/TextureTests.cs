/*
 * Checks the CPU side of textures by writing pixels and reading them back under wrap modes, in a
 * format without alpha and through the JPG encoder. The last test covers the graphics object of an
 * engine that has no drawing device. No window is opened here.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Pixel access by wrap mode, formats without alpha, the JPG encoder and the headless graphics.</summary>
public class TextureTests : EngineTest
{
    /// <summary>
    /// Builds a 3 x 1 texture with red values 10, 20 and 30, so the red value read tells which
    /// column was hit.
    /// </summary>
    private static Texture2D Row(WrapMode wrap)
    {
        var t = new Texture2D(3, 1) { WrapMode = wrap };
        for (var x = 0; x < 3; x++) t.SetPixel(x, 0, new Color32((byte)(10 * (x + 1)), 0, 0, 255));
        return t;
    }

    /// <summary>
    /// Clamp takes the nearest column: -4 becomes 0 and 5 becomes 2. Repeat takes the remainder by
    /// the width of 3, kept non-negative: -1 and -4 become 2, and 4 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Clamp, -4, 10)]
    [InlineData(WrapMode.Clamp, 5, 30)]
    [InlineData(WrapMode.Repeat, -1, 30)]
    [InlineData(WrapMode.Repeat, -4, 30)]
    [InlineData(WrapMode.Repeat, 4, 20)]
    [InlineData(WrapMode.Repeat, 1, 20)]
    public void Reads_and_wrapped_writes_outside_the_texture_follow_its_wrap_mode(WrapMode wrap, int x, byte red)
    {
        var t = Row(wrap);

        // Row 7 of a texture one pixel high leads to row 0 in both modes.
        Assert.Equal(red, t.GetPixel32(x, 7).R);
        t.SetPixelWrapped(x, 0, new Color32(99, 0, 0, 255));
        Assert.Equal(99, t.GetPixel32(x, 0).R);
        t.SetPixel(x + 100, 0, new Color32(1, 1, 1, 255));   // plain writes outside still do nothing
        Assert.DoesNotContain(t.GetPixels32(), c => c.R == 1);
    }

    [Fact]
    public void A_texture_without_alpha_keeps_every_pixel_opaque()
    {
        var t = new Texture2D(2, 1, TextureFormat.RGB24, mipChain: false);
        Assert.Equal(new Color32(0, 0, 0, 255), t.GetPixel32(0, 0));

        t.SetPixel(0, 0, new Color32(1, 2, 3, 4));
        t.SetPixels32([new Color32(5, 6, 7, 0), new Color32(8, 9, 10, 11)]);
        Assert.Equal([new Color32(5, 6, 7, 255), new Color32(8, 9, 10, 255)], t.GetPixels32());
        // Clear has zero alpha, yet the pixel must read back as opaque black.
        t.Fill(Color32.Clear);
        Assert.Equal(new Color32(0, 0, 0, 255), t.GetPixel32(1, 0));
    }

    [Fact]
    public void A_jpg_decodes_back_to_about_its_colours()
    {
        // The colours meet at x = 8, and the samples at x = 2 and x = 13 stay away from that edge,
        // where lossy compression may mix them.
        var t = new Texture2D(16, 8);
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 16; x++) t.SetPixel(x, y, x < 8 ? new Color32(200, 30, 30, 255) : new Color32(20, 40, 220, 255));

        var jpg = t.EncodeToJpg();
        var back = new Texture2D(1, 1);

        // The bytes that open a JPEG stream.
        Assert.Equal(new byte[] { 0xFF, 0xD8, 0xFF }, jpg.Take(3));
        Assert.True(back.LoadImage(jpg));
        Assert.Equal((16, 8), (back.Width, back.Height));
        var left = back.GetPixel32(2, 4);
        var right = back.GetPixel32(13, 4);
        Assert.InRange(left.R, 180, 220);
        Assert.InRange(right.B, 200, 240);
    }

    [Fact]
    public void Without_a_drawing_device_reads_raise_and_renders_and_screenshots_do_nothing()
    {
        var graphics = Graphics.Of(Engine);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.TargetTexture = new RenderTexture(4, 4);

        Assert.Null(graphics.Device);
        Assert.Throws<InvalidOperationException>(() => graphics.ReadPixels(new Texture2D(2, 2), new Rect(0, 0, 2, 2), 0, 0));
        graphics.Render(camera);
        graphics.CaptureScreenshot("shot.png");
        // Gives the requested screenshot two frames in which it could be written before its
        // absence is checked.
        Frames(2);

        Assert.False(File.Exists(Path.Combine(Folders.PersistentDataPath, "shot.png")));
    }
}
