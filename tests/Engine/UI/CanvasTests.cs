/*
 * Exercises canvas scaling, sorting, screen-to-local conversion and group inheritance against the
 * canvas built by the UiTest helpers. Expected numbers rest on an 800 x 600 screen unless a test
 * resizes the display, which puts the canvas centre at pixel (400, 300). Property changes on a
 * canvas are read back straight away, but a new display size or camera setup is followed by a
 * frame before the results are checked.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class CanvasTests : UiTest
{
    /// <summary>
    /// Each axis gives a ratio of screen to reference, and the match value mixes their logarithms.
    /// For 1600 x 600 over 800 x 600 the ratios are 2 and 1, so match 0.5 gives 2^0.5 = 1.41421,
    /// where a plain average would give 1.5. In the last row both ratios are 0.66667, so the match
    /// value makes no difference.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 800, 600, 0f, 1f)]
    [InlineData(1600, 1200, 800, 600, 0f, 2f)]
    [InlineData(1600, 600, 800, 600, 0f, 2f)]
    [InlineData(1600, 600, 800, 600, 1f, 1f)]
    [InlineData(1600, 600, 800, 600, 0.5f, 1.41421f)]
    [InlineData(720, 1280, 1080, 1920, 0.5f, 0.66667f)]
    public void ScalerBlendsWidthAndHeightInLogSpace(int sw, int sh, float rw, float rh, float match, float expected)
    {
        var canvas = MakeCanvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(rw, rh);
        scaler.MatchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ComputeScaleFactor(new Vector2(sw, sh)), 4);

        // The direct call above needs no display. This part takes the path through a frame, after
        // which the scaler's factor must have reached the canvas and its rectangle must be the
        // screen size divided by that factor.
        Display.Of(Engine).SetSize(sw, sh);
        Frame();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.Equal(sw / canvas.ScaleFactor, canvas.RectTransform.Rect.Width, 2);
        Assert.Equal(sh / canvas.ScaleFactor, canvas.RectTransform.Rect.Height, 2);
    }

    [Fact]
    public void OverlayCanvasCoversTheScreenAndFollowsItsSize()
    {
        var canvas = MakeCanvas();
        // The rectangle is in canvas units, 800 / 2 by 600 / 2 around a central pivot, while the
        // position stays in screen pixels at the middle of the screen.
        canvas.ScaleFactor = 2;
        Assert.Equal(new Rect(-200, -150, 400, 300), canvas.RectTransform.Rect);
        Assert.Equal(new Vector3(400, 300, 0), canvas.RectTransform.Position);
        Assert.Equal(new Vector3(2, 2, 2), canvas.RectTransform.LossyScale);

        Display.Of(Engine).SetSize(1000, 500);
        Frame();
        Assert.Equal(new Rect(-250, -125, 500, 250), canvas.RectTransform.Rect);
        Assert.Equal(new Vector3(500, 250, 0), canvas.RectTransform.Position);
    }

    [Fact]
    public void NestedCanvasesShareTheRootScaleAndSortOnlyWhenOverriding()
    {
        var root = MakeCanvas();
        root.SortingOrder = 3;
        root.ScaleFactor = 1.5f;
        var inner = Node(root.SceneObject, "Inner", new Vector2(10, 10)).SceneObject.AddComponent<Canvas>();
        Assert.False(inner.IsRootCanvas);
        Assert.Same(root, inner.RootCanvas);
        Assert.Equal(1.5f, inner.ScaleFactor);
        Assert.Equal(3, inner.EffectiveSortingOrder);
        // The nested canvas's own order is stored but has no effect until OverrideSorting is set;
        // up to then the root's 3 applies.
        inner.SortingOrder = 7;
        Assert.Equal(3, inner.EffectiveSortingOrder);
        inner.OverrideSorting = true;
        Assert.Equal(7, inner.EffectiveSortingOrder);
        // A nested canvas is an ordinary rectangle: its size is its own.
        Assert.Equal(new Vector2(10, 10), inner.RectTransform.Rect.Size);
    }

    public static TheoryData<bool, float, float, float, float> ScreenPoints => new()
    {
        // camera?, screen x, y -> local x, y in a 200 x 100 node at anchored (100, 50) on an 800 x 600 canvas.
        { false, 500, 350, 0, 0 },
        { false, 400, 300, -100, -50 },
        { false, 600, 400, 100, 50 },
        { true, 500, 350, 0, 0 },
        { true, 400, 300, -100, -50 },
        { true, 650, 300, 150, -50 },
    };

    /// <summary>
    /// The node's centre is at (400 + 100, 300 + 50) = (500, 350), so that pixel maps to local (0,
    /// 0). Pixel (650, 300) maps to x = 150, beyond the half width of 100, and the call must still
    /// return true: it converts points on the plane and does not test containment.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void ScreenPointsTurnIntoLocalPointsWithOrWithoutACamera(bool useCamera, float sx, float sy, float lx, float ly)
    {
        var canvas = MakeCanvas();
        Camera? camera = null;
        if (useCamera)
        {
            var camObj = new SceneObject("Camera");
            // The off-centre position shows that the canvas follows its camera. The plane lands at
            // z = -50 + 10 = -40, and a half height of 3 makes 6 world units span 600 pixels, a
            // scale of 0.01.
            camObj.Transform.LocalPosition = new Vector3(30, -20, -50);
            camera = camObj.AddComponent<Camera>();
            camera.OrthographicSize = 3;
            canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = camera;
            canvas.PlaneDistance = 10;
            Frame();
            Assert.Equal(new Vector3(30, -20, -40), canvas.RectTransform.Position);
            Assert.Equal(6f / 600f, canvas.RectTransform.LossyScale.X, 6);
        }
        var node = Node(canvas.SceneObject, "Node", new Vector2(200, 100));
        node.AnchoredPosition = new Vector2(100, 50);

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(node, new Vector2(sx, sy), camera, out var local));
        Assert.Equal(lx, local.X, 2);
        Assert.Equal(ly, local.Y, 2);
        // Converts the local point back through world space, so both directions must agree with
        // the same camera, or with none.
        var world = node.TransformPoint(new Vector3(local, 0));
        var back = RectTransformUtility.WorldToScreenPoint(camera, world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }

    /// <summary>
    /// The node covers 400..600 by 300..400 pixels. Left and bottom edges count as inside, right
    /// and top edges as outside, so two rectangles that share an edge do not both claim a point on
    /// it.
    /// </summary>
    [Theory]
    [InlineData(400, 300, true)]
    [InlineData(599.9f, 399.9f, true)]
    [InlineData(600, 350, false)]
    [InlineData(500, 400, false)]
    [InlineData(399.9f, 350, false)]
    public void RectangleContainsScreenPointIncludesLowerEdgesOnly(float x, float y, bool inside)
    {
        var canvas = MakeCanvas();
        var node = Node(canvas.SceneObject, "Node", new Vector2(200, 100));
        node.AnchoredPosition = new Vector2(100, 50);
        Assert.Equal(inside, RectTransformUtility.RectangleContainsScreenPoint(node, new Vector2(x, y)));
    }

    [Fact]
    public void PerspectiveCameraConvertsBothWays()
    {
        var camObj = new SceneObject("Camera");
        camObj.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = camObj.AddComponent<Camera>();
        camera.Orthographic = false;
        camera.FieldOfView = 90;
        // At distance 10 with a 90 degree field of view the view is 20 units high.
        var s = camera.WorldToScreenPoint(new Vector3(0, 10, 0));
        Assert.Equal(new Vector3(400, 600, 10), s);
        // The right screen edge at distance 10 is half the view height times the aspect ratio: 10
        // * 800 / 600 = 40 / 3.
        var w = camera.ScreenToWorldPoint(new Vector3(800, 300, 10));
        Assert.Equal(40f / 3f, w.X, 3);
        Assert.Equal(0f, w.Y, 3);
    }

    [Fact]
    public void CanvasGroupsMultiplyAlphaUntilOneIgnoresItsParents()
    {
        var canvas = MakeCanvas();
        var a = Node(canvas.SceneObject, "A");
        var b = Node(a.SceneObject, "B");
        var c = Node(b.SceneObject, "C");
        a.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var gb = b.SceneObject.AddComponent<CanvasGroup>();
        gb.Alpha = 0.5f;
        gb.BlocksRaycasts = false;
        // C has no group of its own here, so its values come from the groups above: 0.5 * 0.5 =
        // 0.25, and B's refusal of raycasts is enough to block C.
        Assert.Equal(0.25f, CanvasGroup.AlphaOf(c.SceneObject));
        Assert.False(CanvasGroup.BlocksRaycastsAt(c.SceneObject));
        // Ignoring parents ends the walk at C itself, leaving its group's starting alpha of 1 and
        // letting raycasts through again.
        var gc = c.SceneObject.AddComponent<CanvasGroup>();
        gc.IgnoreParentGroups = true;
        Assert.Equal(1f, CanvasGroup.AlphaOf(c.SceneObject));
        Assert.True(CanvasGroup.BlocksRaycastsAt(c.SceneObject));
    }
}
