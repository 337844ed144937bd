/*
 * Captures real rendered pictures through TextureTool and checks their size and colours, both in
 * memory and in the written file. Each test opens a window, lays out coloured halves, draws one
 * frame and then starts a capture routine on a Holder component. RunUntilDone keeps the window
 * running, because the routines advance just as frames pass. The callback stores its answer in a
 * local variable that is read after the routine has ended. The halves make a shifted, mirrored or
 * wrongly turned picture visible.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.Window;
using Game;
using TestSupport;

namespace Client.Tests.Foundation;

/// <summary>The texture tool's captures of a real window under Xvfb: a red left half and a blue right half.</summary>
[Collection(WindowCollection.Name)]
public class TextureToolWindowTests : ClientTest
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);

    private sealed class Holder : Behaviour
    {
    }

    /// <summary>
    /// The three zero vectors make x and y the distance of the part's lower left corner from the
    /// parent's, with y going up; the camera test puts its bottom half at y 0.
    /// </summary>
    private static void Place(SceneObject parent, float x, float y, float w, float h, Color color)
    {
        var obj = new SceneObject("Part", new RectTransform());
        obj.SetParent(parent);
        ((RectTransform)obj.Transform).SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(w, h), new Vector2(x, y));
        obj.AddComponent<Image>().Color = color;
    }

    /// <summary>
    /// The caller owns both the returned host and the renderer and has to dispose them.
    /// </summary>
    private WindowHost OpenHalves(out UiRenderer renderer)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the window test needs a display; ./test.sh runs it under xvfb-run");
        var host = new WindowHost(Engine, new WindowOptions { Width = 400, Height = 300, Resizable = false, ClearColor = Color.Black });
        renderer = UiRenderer.AttachTo(host, Engine);
        var canvas = new SceneObject("Canvas", new RectTransform());
        canvas.AddComponent<Canvas>();
        Place(canvas, 0, 0, 200, 300, Color.Red);
        Place(canvas, 200, 0, 200, 300, Color.Blue);
        // Draws the halves once before a capture starts, so that there is a finished picture to
        // read.
        Assert.True(host.RunFrame());
        return host;
    }

    // Runs window frames until the routine ends (the callbacks wait a few milliseconds of game time).
    private static void RunUntilDone(WindowHost host, Routine routine)
    {
        // The cap of 300 frames turns a routine that never ends into a failed assertion below
        // instead of a hanging test.
        for (var i = 0; i < 300 && routine.IsRunning; i++) Assert.True(host.RunFrame());
        Assert.False(routine.IsRunning);
    }

    private static Texture2D Load(string path)
    {
        var t = new Texture2D(1, 1);
        Assert.True(t.LoadImage(File.ReadAllBytes(path)));
        return t;
    }

    private static void AssertColor(Texture2D t, int x, int y, Color32 expected)
    {
        var c = t.GetPixel32(x, y);
        // Each colour channel may be off by up to 6, which leaves room for encoding and scaling;
        // alpha is not compared.
        Assert.True(Math.Abs(c.R - expected.R) <= 6 && Math.Abs(c.G - expected.G) <= 6 && Math.Abs(c.B - expected.B) <= 6, $"pixel ({x}, {y}) is {c}, expected {expected}");
    }

    /// <summary>
    /// The longer side is brought down to the limit: 400x200 with limit 200 is halved to 200x100,
    /// and turning swaps that to 100x200. A square stays at 300x300 although the limit is 100.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 400, 200, 200, false, 200, 100, 400, 200)]
    [InlineData(0, 0, 400, 200, 200, true, 100, 200, 400, 200)]
    [InlineData(50, 0, 300, 300, 100, false, 300, 300, 300, 300)]   // square: full size
    [InlineData(0, 0, 0, 0, 1000, false, 400, 300, 400, 300)]      // 0 is the screen's size
    public void A_screen_rectangle_is_written_scaled_to_its_limit_and_handed_back_at_full_size(
        float x, float y, float w, float h, int limit, bool turn, int writtenW, int writtenH, int shotW, int shotH)
    {
        using var host = OpenHalves(out var renderer);
        // Declared after the host, so it is disposed first, while the window still exists.
        using var _ = renderer;
        Directory.CreateDirectory(PersistentDir);
        (Texture2D Shot, string Path)? result = null;
        var holder = new SceneObject("holder").AddComponent<Holder>();

        var routine = holder.StartRoutine(TextureTool.CaptureScreenRect("rect.png", new Rect(x, y, w, h), limit, limit, turn, (t, p) => result = (t, p)));
        RunUntilDone(host, routine);

        // If the callback never ran, result is null and reading Value throws, which fails the test
        // here.
        var (shot, path) = result!.Value;
        Assert.Equal(PersistentDir + "/rect.png", path);
        // The handed back picture is neither scaled nor turned; both steps affect the written file
        // alone.
        Assert.Equal((shotW, shotH, TextureFormat.RGB24), (shot.Width, shot.Height, shot.Format));
        // With x = 50 column 10 of the shot is screen column 60, still red, and the far corner at
        // column 290 is screen column 340, blue.
        AssertColor(shot, 10, 10, x < 200 ? Red : Blue);
        AssertColor(shot, shotW - 10, shotH - 10, Blue);
        var written = Load(path);
        Assert.Equal((writtenW, writtenH), (written.Width, written.Height));
        if (turn)
        {
            // A quarter turn clockwise puts the left (red) half on top.
            AssertColor(written, 50, writtenH - 10, Red);
            AssertColor(written, 50, 10, Blue);
        }
        else
        {
            AssertColor(written, 5, 5, x < 200 ? Red : Blue);
            AssertColor(written, writtenW - 5, writtenH - 5, Blue);
        }
        Assert.Contains(Logged, e => e.Text == "截屏了一张照片: " + path);
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void A_screenshot_is_saved_by_the_renderer_and_reported_once_the_file_exists()
    {
        using var host = OpenHalves(out var renderer);
        using var _ = renderer;
        var path = PersistentDir + "/shots/screen.png";
        (bool Ok, string Text)? result = null;
        var holder = new SceneObject("holder").AddComponent<Holder>();

        var routine = holder.StartRoutine(TextureTool.CaptureScreenshot(path, (ok, text) => result = (ok, text)));
        // The renderer saves the picture while window frames run, so these frames both produce the
        // file and let the routine notice it.
        RunUntilDone(host, routine);

        Assert.Equal((true, path), result);
        var shot = Load(path);
        Assert.Equal((400, 300), (shot.Width, shot.Height));
        AssertColor(shot, 100, 150, Red);
        AssertColor(shot, 300, 150, Blue);
    }

    [Fact]
    public void A_camera_is_rendered_once_read_resized_to_its_limit_and_written()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the window test needs a display; ./test.sh runs it under xvfb-run");
        using var host = new WindowHost(Engine, new WindowOptions { Width = 200, Height = 200, Resizable = false, ClearColor = Color.Black });
        using var renderer = UiRenderer.AttachTo(host, Engine);
        // The camera already draws into a target of its own, which the capture must put back; the
        // Same check below proves it.
        var own = new RenderTexture(1080, 1920);
        var cameraObj = new SceneObject("UICamera");
        // The camera stands far from the origin, yet the halves fill its picture, because a camera
        // canvas is laid out in front of its camera.
        cameraObj.Transform.LocalPosition = new Vector3(5000, 0, -10);
        var camera = cameraObj.AddComponent<Camera>();
        camera.TargetTexture = own;
        var canvas = new SceneObject("Canvas", new RectTransform()).AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 5;
        Place(canvas.SceneObject, 0, 0, 1080, 960, Color.Red);      // bottom half
        Place(canvas.SceneObject, 0, 960, 1080, 960, Color.Blue);   // top half
        Assert.True(host.RunFrame());
        Directory.CreateDirectory(PersistentDir);
        (Texture2D Shot, string Path)? result = null;
        var holder = new SceneObject("holder").AddComponent<Holder>();

        // The longer side, 1920, is brought to the limit 960, a factor of 0.5, so 1080x1920
        // becomes 540x960.
        var routine = holder.StartRoutine(TextureTool.CaptureCamera("camera.png", camera, 1080, 1920, new Rect(0, 0, 1080, 1920), 960, 960, (t, p) => result = (t, p)));
        RunUntilDone(host, routine);

        var (shot, path) = result!.Value;
        Assert.Same(own, camera.TargetTexture);
        // Unlike the rectangle capture, this one hands back the reduced picture, not the full-size
        // one.
        Assert.Equal((540, 960, PersistentDir + "/camera.png"), (shot.Width, shot.Height, path));
        // Rows count from the bottom, so row 100 of 960 lies in the red lower half and row 860 in
        // the blue upper half.
        AssertColor(shot, 270, 100, Red);
        AssertColor(shot, 270, 860, Blue);
        var written = Load(path);
        // The file and the handed back picture come out identical, so no colour tolerance is
        // needed.
        Assert.Equal(shot.GetPixels32(), written.GetPixels32());
        Assert.Empty(Exceptions);
    }
}
