using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.UI;
using Veltro;

namespace Client.Tests.UI;

/// <summary>Polygon hit areas, the overlay hole and the fitted box collider, tested through the real UI raycast of an overlay canvas (screen 800 x 600, its centre at the canvas origin).</summary>
public class HitAreaTests : UiTest
{
    private static readonly Vector2[] Triangle = [new(-50, -50), new(50, -50), new(0, 50)];

    private SceneObject? Front(float x, float y) => EventSystem.Of(Engine).RaycastFront(new Vector2(x, y)).SceneObject;

    [Theory]
    [InlineData(400f, 280f, true)]    // (0, -20): inside the triangle
    [InlineData(440f, 340f, false)]   // (40, 40): in the rectangle, outside the triangle
    [InlineData(360f, 260f, true)]    // (-40, -40): the left edge is at x = -45 there
    [InlineData(353f, 260f, false)]   // (-47, -40): just outside it
    public void Polygon_images_take_clicks_only_inside_their_collider(float x, float y, bool hit)
    {
        var image = Add<PolygonImage>(new Vector2(100, 100), "Polygon");
        var collider = image.SceneObject.AddComponent<PolygonCollider2D>();
        collider.Points = Triangle;
        var rawNode = Node("Raw", new Vector2(100, 100));
        rawNode.AnchoredPosition = new Vector2(200, 0);
        rawNode.SceneObject.AddComponent<PolygonCollider2D>().Points = Triangle;
        var raw = rawNode.SceneObject.AddComponent<PolygonRawImage>();
        Frame();

        // The collider woke after the image, so the image found none and takes no click at all.
        Assert.Null(image.polygonCollider2D);
        Assert.Null(Front(x, y));
        Assert.Equal(hit ? raw.SceneObject : null, Front(x + 200, y));

        var found = Node("Found", new Vector2(100, 100)).SceneObject;
        found.AddComponent<PolygonCollider2D>().Points = Triangle;
        var withCollider = found.AddComponent<PolygonImage>();
        Frame();
        Assert.Same(found.GetComponent<PolygonCollider2D>(), withCollider.polygonCollider2D);
        Assert.Equal(hit ? found : null, Front(x, y));
        Assert.Equal(hit, withCollider.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void The_raycast_shape_comes_from_the_sprites_first_outline_scaled_to_the_rectangle()
    {
        var node = Node("Shaped", new Vector2(200, 100)).SceneObject;
        node.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0);
        var collider = node.AddComponent<PolygonCollider2D>();
        var image = node.AddComponent<PolygonImage>();
        var sprite = SolidSprite(40, 20);
        sprite.AddPhysicsShape([new Vector2(-20, -10), new Vector2(20, -10), new Vector2(0, 10)]);
        image.UpdateRaycastShape(1f, 0f, 0f);   // with nothing set yet: nothing changes
        Assert.Equal(4, collider.Points.Length);
        image.Sprite = sprite;

        image.UpdateRaycastShape(2f, 0f, 80f);

        // x: p.x x 200 / 40 x 2 + 0.5 x 200; y: p.y x 100 / 80 x 2 + 0.5 x 100.
        Assert.Equal([new Vector2(-100, 25), new Vector2(300, 25), new Vector2(100, 75)], collider.Points);
    }

    private MaskRaycastFilter Overlay(bool rectSet, bool rectActive, bool circleActive)
    {
        var overlay = Add<Image>(new Vector2(800, 600), "Overlay");
        var filter = overlay.SceneObject.AddComponent<MaskRaycastFilter>();
        filter.parent_rect = (RectTransform)Canvas.Transform;
        var rect = Node("RectHole", new Vector2(100, 100));
        rect.AnchoredPosition = new Vector2(-200, 0);
        rect.SceneObject.SetActive(rectActive);
        var circle = Node("CircleHole", new Vector2(100, 40));
        circle.SceneObject.SetActive(circleActive);
        if (rectSet) filter.rect_target = rect;
        filter.circle_target = circle;
        Frame();
        return filter;
    }

    [Theory]
    // rect_target set, which targets are active, the screen point, whether the overlay takes the click
    [InlineData(true, false, true, 449f, 300f, false)]    // 49 from the circle's centre: through the hole
    [InlineData(true, false, true, 451f, 300f, true)]     // 51: caught by the overlay
    [InlineData(true, false, true, 400f, 350f, false)]    // the circle's size is its width: 50 above is on the rim
    [InlineData(true, true, true, 200f, 300f, false)]     // the active rectangle wins: inside it passes
    [InlineData(true, true, true, 400f, 300f, true)]      // and the circle is no hole then
    [InlineData(true, false, false, 400f, 300f, true)]    // no active target: every point is caught
    [InlineData(false, true, true, 400f, 300f, true)]     // no rectangle set: every point is caught
    public void An_overlay_blocks_everywhere_except_inside_its_active_hole(bool rectSet, bool rectActive, bool circleActive, float x, float y, bool caught)
    {
        var filter = Overlay(rectSet, rectActive, circleActive);

        Assert.Equal(caught ? filter.SceneObject : null, Front(x, y));
        if (rectSet && !rectActive && circleActive) Assert.Equal(new Vector2(x - 400, y - 300), filter.locPos);
    }

    [Fact]
    public void The_box_collider_fits_the_rectangle_on_the_first_frame_only()
    {
        var rect = Node("Fitted", new Vector2(100, 50));
        rect.Pivot = new Vector2(0, 1);
        rect.SceneObject.AddComponent<RectColliderFitter>();

        Frame();
        var box = rect.SceneObject.GetComponent<BoxCollider2D>()!;
        Assert.Equal((new Vector2(100, 50), new Vector2(50, -25)), (box.Size, box.Offset));
        rect.SizeDelta = new Vector2(10, 10);
        Frame();
        Assert.Equal(new Vector2(100, 50), box.Size);
    }
}
