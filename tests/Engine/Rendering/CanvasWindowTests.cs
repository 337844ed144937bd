/*
 * Checks UI drawing by building canvases in a real window, running frames and comparing single
 * pixels of the result with colours worked out from the layout. A test creates a WindowHost first
 * and attaches a UiRenderer to it; both are `using` variables, so the renderer is disposed before
 * the host. Place and With build the scene, RunFrame draws it, and AssertColor and Inked read the
 * pixels from a screenshot, the screen or a render texture. Coordinates count from the bottom-left
 * corner, so moving a rectangle means working out its sample points again.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Fonts;
using Engine.Rendering;
using Engine.UI;
using Engine.Window;
using TestSupport;

namespace Engine.Tests.Rendering;

/// <summary>Canvases drawn into a real window under Xvfb; screenshots are kept in the test output's "screenshots" folder.</summary>
[Collection(WindowCollection.Name)]
public class CanvasWindowTests : EngineTest
{
    /// <summary>
    /// Matches the black clear colour of the hosts, so a pixel of this colour means that nothing
    /// visible was drawn there.
    /// </summary>
    private static readonly Color32 Background = new(0, 0, 0, 255);

    /// <summary>
    /// Positions are relative to the parent's bottom-left corner, so nested offsets add up:
    /// "Content" at (-20, 30) inside "Viewport" at (10, 120) starts at (-10, 150) on the canvas.
    /// </summary>
    private static RectTransform Place(SceneObject parent, string name, float x, float y, float w, float h)
    {
        // Screen-space placement on a 400 x 300 overlay canvas: (x, y) is the bottom-left corner.
        var obj = new SceneObject(name, new RectTransform());
        obj.SetParent(parent);
        // The cast holds because the object was constructed with a RectTransform.
        var rt = (RectTransform)obj.Transform;
        rt.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(w, h), new Vector2(x, y));
        return rt;
    }

    private static T With<T>(RectTransform rt) where T : Component, new() => rt.SceneObject.AddComponent<T>();

    private static Sprite SolidSprite(Color32 color, int size = 4) => Sprite.Create(Texture2D.Solid(size, size, color));

    /// <summary>
    /// Compares red, green and blue separately and leaves alpha out. The byte differences are
    /// computed as int, so a negative one reaches Math.Abs intact. The tolerance absorbs rounding
    /// in blending and filtering.
    /// </summary>
    private static void AssertColor(Texture2D shot, int x, int y, Color32 expected, int tolerance = 6)
    {
        var c = shot.GetPixel32(x, y);
        var ok = Math.Abs(c.R - expected.R) <= tolerance && Math.Abs(c.G - expected.G) <= tolerance && Math.Abs(c.B - expected.B) <= tolerance;
        Assert.True(ok, $"pixel ({x}, {y}) is {c}, expected {expected}");
    }

    /// <summary>
    /// Counts pixels whose red value is above 128 in a range that includes x0 and y0 but excludes
    /// x1 and y1. Looking at red alone is enough for white text on black, and faint antialiased
    /// edges are not counted.
    /// </summary>
    private static int Inked(Texture2D shot, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (shot.GetPixel32(x, y).R > 128) n++;
        return n;
    }

    /// <summary>
    /// Lays out many graphics side by side in one canvas and draws them together, so that batching
    /// and changes of mask or material between neighbours are exercised too. Each group has its own
    /// area, and the samples further down depend on those areas.
    /// </summary>
    [Fact]
    public void ImagesMasksAndTextDrawWhereTheirRectanglesAre()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the window test needs a display; ./test.sh runs it under xvfb-run");
        using var host = new WindowHost(Engine, new WindowOptions { Width = 400, Height = 300, Resizable = false, ClearColor = Color.Black });
        using var renderer = UiRenderer.AttachTo(host, Engine);
        var canvasObj = new SceneObject("Canvas", new RectTransform());
        canvasObj.AddComponent<Canvas>();
        var root = canvasObj;

        var red = new Color32(255, 0, 0, 255);
        var blue = new Color32(0, 0, 255, 255);
        var green = new Color32(0, 255, 0, 255);
        With<Image>(Place(root, "Simple", 10, 240, 50, 50)).Sprite = SolidSprite(red);

        // A green 10 x 10 centre inside a blue frame 10 pixels wide. With borders of 10 on every
        // side, slicing should stretch the green part and keep the frame's width.
        var nine = new Texture2D(30, 30);
        for (var y = 0; y < 30; y++)
            for (var x = 0; x < 30; x++)
                nine.SetPixel(x, y, x is >= 10 and < 20 && y is >= 10 and < 20 ? green : blue);
        // Point filtering keeps the blue and green edge hard, so samples near it do not pick up a
        // blend.
        nine.FilterMode = FilterMode.Point;
        nine.Apply();
        var sliced = With<Image>(Place(root, "Sliced", 70, 240, 100, 50));
        sliced.Sprite = Sprite.Create(nine, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100f, new Vector4(10));
        sliced.Type = ImageType.Sliced;

        // Half of a 100 wide rectangle starting at x = 180 covers 180 to 230. The sample at x =
        // 200 is therefore yellow, white sprite times yellow colour, and the one at x = 260 stays
        // empty.
        var filled = With<Image>(Place(root, "Filled", 180, 240, 100, 50));
        filled.Sprite = SolidSprite(Color32.White);
        filled.Color = new Color(1, 1, 0);
        filled.Type = ImageType.Filled;
        filled.FillMethod = FillMethod.Horizontal;
        filled.FillAmount = 0.5f;

        // A quarter turn around the centre (315, 265) fills one quadrant. The samples expect it at
        // the bottom left, (300, 250), and nothing diagonally opposite at (330, 280).
        var radial = With<Image>(Place(root, "Radial", 290, 240, 50, 50));
        radial.Sprite = SolidSprite(Color32.White);
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillAmount = 0.25f;

        // Five black columns followed by five white ones, so the pattern repeats every 10 pixels
        // and shows where each tile starts.
        var stripes = new Texture2D(10, 10) { FilterMode = FilterMode.Point };
        for (var y = 0; y < 10; y++)
            for (var x = 0; x < 10; x++)
                stripes.SetPixel(x, y, x < 5 ? new Color32(0, 0, 0, 255) : Color32.White);
        stripes.Apply();
        var tiled = With<Image>(Place(root, "Tiled", 350, 240, 40, 20));
        tiled.Sprite = Sprite.Create(stripes);
        tiled.Type = ImageType.Tiled;

        // A scroll area: its content is wider than the viewport, which clips it.
        var viewport = Place(root, "Viewport", 10, 120, 100, 100);
        With<RectMask2D>(viewport);
        // On the canvas the content spans x from -10 to 290 and y from 150 to 190, while the
        // viewport ends at x = 110. The point (120, 170) is thus inside the content but must be
        // clipped away.
        var content = Place(viewport.SceneObject, "Content", -20, 30, 300, 40);
        With<Image>(content).Color = new Color(1, 0, 1);

        // A stencil mask whose sprite is transparent on its left half.
        var half = new Texture2D(2, 1) { FilterMode = FilterMode.Point };
        half.SetPixel(0, 0, new Color32(255, 255, 255, 0));
        half.SetPixel(1, 0, Color32.White);
        half.Apply();
        var maskRect = Place(root, "Mask", 130, 120, 100, 100);
        With<Image>(maskRect).Sprite = Sprite.Create(half);
        // The image still shapes the mask through its alpha but is not drawn itself.
        With<Mask>(maskRect).ShowMaskGraphic = false;
        // Larger than the mask on every side, covering x from 100 to 300 and y from 90 to 250, so
        // that the mask and not the image's own edge decides where cyan ends.
        With<Image>(Place(maskRect.SceneObject, "Masked", -30, -30, 200, 160)).Color = new Color(0, 1, 1);
        // A mask inside the mask: what is below it shows only where both open.
        var innerMask = Place(maskRect.SceneObject, "InnerMask", 70, 20, 60, 60);
        With<Image>(innerMask);
        With<Mask>(innerMask).ShowMaskGraphic = false;
        With<Image>(Place(innerMask.SceneObject, "Deep", -50, -50, 200, 200)).Color = new Color(1, 1, 0);

        var latin = With<Text>(Place(root, "Latin", 250, 170, 140, 50));
        latin.TextValue = "Hello";
        latin.FontSize = 32;
        var chinese = With<Text>(Place(root, "Chinese", 250, 110, 140, 50));
        chinese.TextValue = "中文字";
        chinese.FontSize = 32;

        // A material of a shader registered by name, whose uniform colour replaces the vertex colour.
        var tint = Shader.Register("Test/Tint", Shader.DefaultVertexSource, """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform vec4 _Tint;
            out vec4 finalColor;
            void main() { finalColor = vec4(_Tint.rgb, texture(texture0, fragTexCoord).a); }
            """);
        // Lookup by name must return the registered instance itself, not an equal copy.
        Assert.Same(tint, Shader.Find("Test/Tint"));
        var material = new Material(tint);
        material.SetColor("_Tint", new Color(1, 0.5f, 0));
        With<Image>(Place(root, "Tinted", 80, 20, 50, 50)).Material = material;

        // The group's alpha applies to the child image: white at 0.5 over black gives 127.5, which
        // the sample expects as 128 within 3.
        var faded = Place(root, "Faded", 10, 20, 50, 50);
        With<CanvasGroup>(faded).Alpha = 0.5f;
        With<Image>(Place(faded.SceneObject, "Inside", 0, 0, 50, 50));

        Assert.True(host.RunFrame());
        // Shoot runs a second frame, so the picture also shows that the scene draws correctly when
        // nothing has changed since the first.
        var shot = Screenshots.Shoot(host, renderer, "canvas-images-masks-text");

        AssertColor(shot, 35, 265, red);
        // The sliced image covers (70, 240) to (170, 290). These four samples hit its corner,
        // centre, left edge and top edge in turn; plain stretching would make the frame about 33
        // pixels wide at the sides.
        AssertColor(shot, 72, 242, blue);
        AssertColor(shot, 120, 265, green);
        AssertColor(shot, 75, 265, blue);
        AssertColor(shot, 120, 287, blue);
        AssertColor(shot, 200, 265, new Color32(255, 255, 0));
        AssertColor(shot, 260, 265, Background);
        AssertColor(shot, 300, 250, Color32.White);
        AssertColor(shot, 330, 280, Background);
        // Offsets 2, 7 and 12 from the left edge at x = 350: black, white, then black again
        // because 12 falls on column 2 of the second tile.
        AssertColor(shot, 352, 250, new Color32(0, 0, 0));
        AssertColor(shot, 357, 250, Color32.White);
        AssertColor(shot, 362, 250, new Color32(0, 0, 0));
        AssertColor(shot, 50, 170, new Color32(255, 0, 255));
        AssertColor(shot, 120, 170, Background);
        // The closed left half of the outer mask, where the cyan image lies but must not show.
        AssertColor(shot, 150, 170, Background);
        AssertColor(shot, 185, 210, new Color32(0, 255, 255));
        AssertColor(shot, 240, 170, Background);
        // The nested masks in turn: (215, 170) is open in both and yellow; (190, 170) lies left of
        // the inner mask and (215, 130) below it, so both stay cyan; (245, 190) is inside the
        // inner mask but past the outer one's right edge at 230, so nothing shows.
        AssertColor(shot, 215, 170, new Color32(255, 255, 0));
        AssertColor(shot, 190, 170, new Color32(0, 255, 255));
        AssertColor(shot, 215, 130, new Color32(0, 255, 255));
        AssertColor(shot, 245, 190, Background);
        AssertColor(shot, 35, 45, new Color32(128, 128, 128), tolerance: 3);
        AssertColor(shot, 105, 45, new Color32(255, 128, 0), tolerance: 3);
        // The limits are low on purpose of robustness: they prove that glyphs were drawn without
        // fixing their exact shapes.
        Assert.True(Inked(shot, 250, 170, 390, 220) > 80, "the Latin text drew no ink");
        Assert.True(Inked(shot, 250, 110, 390, 160) > 150, "the Chinese text drew no ink");
        // Nothing is drawn to the right of the last Chinese glyph (3 x 32 wide).
        Assert.Equal(0, Inked(shot, 350, 110, 390, 160));
        // Fewer batches than graphics means that at least some graphics were drawn together.
        Assert.True(renderer.BatchCount < renderer.GraphicCount);
        Assert.Empty(Exceptions);
    }

    /// <summary>
    /// Follows one image from an archive held in memory to the GPU and back out. The texture count
    /// must rise to 1 when the sprite is drawn and fall to 0 once the archive has destroyed its
    /// assets.
    /// </summary>
    [Fact]
    public void UnloadingAnArchiveWithItsAssetsFreesTheGpuCopiesOfItsImages()
    {
        using var host = new WindowHost(Engine, new WindowOptions { Width = 400, Height = 300, Resizable = false, ClearColor = Color.Black });
        using var renderer = UiRenderer.AttachTo(host, Engine);
        var writer = new AssetArchiveWriter("pictures.ab");
        writer.Add("Red.png", AssetKinds.Image, Texture2D.Solid(4, 4, new Color32(255, 0, 0, 255)).EncodeToPng());
        var archive = AssetArchive.LoadFromMemory(writer.ToBytes());
        var canvasObj = new SceneObject("Canvas", new RectTransform());
        canvasObj.AddComponent<Canvas>();
        var image = With<Image>(Place(canvasObj, "Shown", 10, 10, 50, 50));
        image.Sprite = archive.LoadAsset<Sprite>("Red.png");

        Assert.True(host.RunFrame());
        Assert.Equal(1, renderer.GpuTextureCount);
        AssertColor(renderer.ReadScreen(), 35, 35, new Color32(255, 0, 0, 255));

        // Unloads the loaded sprite and its texture while the Image component still refers to the
        // sprite, so the next frame must also cope with a graphic whose asset is gone.
        archive.Unload(unloadAllLoadedObjects: true);
        // The count is checked after this frame, so the GPU copy has to be gone by its end, not
        // necessarily when Unload returns.
        Assert.True(host.RunFrame());

        Assert.Equal(0, renderer.GpuTextureCount);
    }

    /// <summary>
    /// One canvas is drawn by a camera into a 64 x 64 render texture, and a second, overlay canvas
    /// shows that texture in the window. Reading the texture first and the window second tells a
    /// failure of the offscreen drawing from a failure of the display.
    /// </summary>
    [Fact]
    public void CameraCanvasesDrawIntoRenderTexturesThatGraphicsShow()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the window test needs a display; ./test.sh runs it under xvfb-run");
        using var host = new WindowHost(Engine, new WindowOptions { Width = 200, Height = 200, Resizable = false, ClearColor = Color.Black });
        using var renderer = UiRenderer.AttachTo(host, Engine);

        var target = new RenderTexture(64, 64);
        var camObj = new SceneObject("UICamera");
        camObj.Transform.LocalPosition = new Vector3(1000, 0, -10);
        var camera = camObj.AddComponent<Camera>();
        camera.TargetTexture = target;
        camera.BackgroundColor = Color.Blue;
        var offscreen = new SceneObject("Offscreen", new RectTransform()).AddComponent<Canvas>();
        offscreen.RenderMode = RenderMode.ScreenSpaceCamera;
        offscreen.WorldCamera = camera;
        // Puts the canvas 5 units in front of the camera, which itself stands away from the world
        // origin, so the canvas has to follow the camera to be seen.
        offscreen.PlaneDistance = 5;
        // The bottom half of the render texture is red.
        Place(offscreen.SceneObject, "Bottom", 0, 0, 64, 32).SceneObject.AddComponent<Image>().Color = Color.Red;

        var screen = new SceneObject("Screen", new RectTransform()).AddComponent<Canvas>();
        screen.SortingOrder = 5;
        var shown = Place(screen.SceneObject, "Shown", 20, 20, 100, 100).SceneObject.AddComponent<RawImage>();
        shown.Texture = target;

        Assert.True(host.RunFrame());
        // The red image fills rows 0 to 31, so row 5 is red and row 60 shows the camera's blue
        // background.
        var pixels = renderer.ReadPixels(target);
        AssertColor(pixels, 32, 5, new Color32(255, 0, 0));
        AssertColor(pixels, 32, 60, new Color32(0, 0, 255));

        var shot = Screenshots.Shoot(host, renderer, "camera-canvas-render-texture");
        // The texture is shown from y = 20 to 120, which puts the colour change at y = 70. Red at
        // 30 and blue at 110 also prove that the texture is not shown upside down.
        AssertColor(shot, 70, 30, new Color32(255, 0, 0));
        AssertColor(shot, 70, 110, new Color32(0, 0, 255));
        AssertColor(shot, 150, 150, Background);
        Assert.Empty(Exceptions);
    }
}
