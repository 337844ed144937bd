using System.Numerics;
using Engine;
using Engine.UI;

namespace Client.Tests.UI;

/// <summary>Pinch zoom with two injected fingers, single-finger drags handed to the scroll view, and the two scripted zooms.</summary>
public class ZoomTests : UiTest
{
    // A full-screen view with a content of the given size, centred anchors; the zoom sits on the content and scales it.
    private (UIZoom Zoom, RectTransform Content, ScrollRect Scroll) View(Vector2 contentSize, bool contentAtTop = false)
    {
        var view = Node("View", new Vector2(800, 600));
        view.SceneObject.AddComponent<Image>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = Node("Content", contentSize, view.SceneObject);
        if (contentAtTop) content.SetLayout(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), contentSize, Vector2.Zero);
        content.SceneObject.AddComponent<Image>();
        scroll.Content = content;
        scroll.Horizontal = false;
        var zoom = content.SceneObject.AddComponent<UIZoom>();
        zoom.parentScrollRect = scroll;
        return (zoom, content, scroll);
    }

    private static Vector2 LocalUnder(RectTransform rect, float x, float y)
    {
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(x, y), null, out var local));
        return local;
    }

    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    // The other finger rests at (100, 100) or (300, 100); the moving one ends at the other of the two, so the
    // centroid is (200, 100) when the drag arrives.
    [Theory]
    [InlineData(1, 290f, 5f, 1.05f)]    // the right finger moves 10 to the right: 1 + 10 / 2 / 100
    [InlineData(0, 110f, 5f, 1.05f)]    // the left finger moves 10 to the left: away from the centroid too
    [InlineData(1, 310f, 5f, 1f)]       // towards the centroid: 0.95, held at the smallest scale
    [InlineData(1, 290f, 1.02f, 1.02f)] // held at the largest scale
    public void Two_fingers_scale_about_their_centroid_within_the_limits(int moving, float fromX, float maxSize, float expected)
    {
        var (zoom, content, scroll) = View(new Vector2(800, 600));
        zoom.MaxSize = maxSize;
        Engine.Input.SetTouch(1 - moving, new Vector2(moving == 1 ? 100 : 300, 100), true);
        Finger(moving, fromX, 100);
        Finger(moving, moving == 1 ? 300 : 100, 100);

        Assert.Equal(new Vector3(expected, expected, 1f), content.LocalScale);
        // The point under the centroid is the new pivot and has not moved on screen.
        Near(new Vector2(0.25f, 1f / 6f), content.Pivot);
        Near(Vector2.Zero, LocalUnder(content, 200, 100));
        Near(new Vector2(200, 200) / expected, LocalUnder(content, 400, 300));
        Assert.False(scroll.IsDragging);
    }

    [Fact]
    public void One_finger_drags_the_scroll_view_and_scales_nothing()
    {
        var (_, content, scroll) = View(new Vector2(800, 1200), contentAtTop: true);
        Finger(0, 400, 300);
        Finger(0, 400, 320);
        Finger(0, 400, 340);

        Assert.True(scroll.IsDragging);
        // The content follows the finger from where the drag began, 20 pixels above the press.
        Assert.Equal(20f, content.AnchoredPosition.Y, 3);
        Assert.Equal(Vector3.One, content.LocalScale);
        Assert.Equal(new Vector2(0.5f, 1f), content.Pivot);
        Finger(0, 400, 340, down: false);
        Assert.False(scroll.IsDragging);
    }

    [Fact]
    public void Zoom_to_a_screen_point_grows_to_the_largest_scale_about_it_and_a_press_does_not_stop_it()
    {
        var (zoom, content, _) = View(new Vector2(800, 600));
        zoom.parentScrollRect = null;
        zoom.ZoomTo(new Vector2(200, 100));
        for (var i = 0; i < 32; i++) Frame();
        Assert.InRange(content.LocalScale.X, 1.5f, 4.99f);
        Finger(0, 600, 500);
        for (var i = 0; i < 40; i++) Frame();

        Assert.Equal(new Vector3(5, 5, 1), content.LocalScale);
        Near(Vector2.Zero, LocalUnder(content, 200, 100));
        Assert.Equal(0, Engine.Tweens.Count);
        zoom.ZoomTo(new Vector2(300, 300));
        Assert.Equal(0, Engine.Tweens.Count);
    }

    [Theory]
    [InlineData(1f, 60, 70)]   // the share of the range still to go: 1 s
    [InlineData(5f, 16, 24)]   // nothing left to grow: the recentring still takes 0.3 s
    public void Zoom_to_a_world_point_brings_it_to_the_screen_centre(float startScale, int stillRunningAfter, int doneAfter)
    {
        var (zoom, content, _) = View(new Vector2(800, 600));
        zoom.parentScrollRect = null;
        content.LocalScale = new Vector3(startScale, startScale, 1);
        // The content's point 200 left of and 200 below its centre, wherever the start scale put it.
        var world = content.TransformPoint(new Vector3(-200, -200, 0));

        zoom.ZoomToCenter(world);
        for (var i = 0; i < stillRunningAfter; i++) Frame();
        Assert.True(Engine.Tweens.IsTweening(content));
        for (var i = stillRunningAfter; i < doneAfter; i++) Frame();

        Assert.False(Engine.Tweens.IsTweening(content));
        Assert.Equal(new Vector3(5, 5, 1), content.LocalScale);
        Near(new Vector2(0.25f, 1f / 6f), content.Pivot);
        Near(Vector2.Zero, LocalUnder(content, 400, 300));
    }

    [Fact]
    public void A_finger_going_down_stops_the_recentring_zoom()
    {
        var (zoom, content, _) = View(new Vector2(800, 600));
        zoom.parentScrollRect = null;
        zoom.ZoomToCenter(new Vector3(200, 100, 0));
        for (var i = 0; i < 16; i++) Frame();
        Finger(0, 600, 500);
        var scale = content.LocalScale;
        for (var i = 0; i < 80; i++) Frame();

        Assert.False(Engine.Tweens.IsTweening(content));
        Assert.Equal(scale, content.LocalScale);
        Assert.InRange(scale.X, 1.5f, 4.5f);
    }
    // A content not laid out yet (a side of size 0) has no point under the finger on that side: the pivot keeps
    // its value there instead of becoming not-a-number and taking the position with it.
    [Theory]
    [InlineData(0f, 600f)]
    [InlineData(800f, 0f)]
    [InlineData(0f, 0f)]
    public void Scaling_a_content_with_a_side_of_size_zero_keeps_its_pivot_and_position_numbers(float w, float h)
    {
        var (zoom, content, _) = View(new Vector2(w, h));
        var pivot = content.Pivot;
        zoom.DoScale(new Vector2(200, 100), 2f);

        Assert.Equal(new Vector3(2f, 2f, 1f), content.LocalScale);
        Assert.True(float.IsFinite(content.Pivot.X) && float.IsFinite(content.Pivot.Y), $"pivot {content.Pivot}");
        Assert.True(float.IsFinite(content.AnchoredPosition.X) && float.IsFinite(content.AnchoredPosition.Y), $"position {content.AnchoredPosition}");
        if (w == 0f) Assert.Equal(pivot.X, content.Pivot.X);
        if (h == 0f) Assert.Equal(pivot.Y, content.Pivot.Y);
        if (w > 0f) Near(new Vector2(0.25f, 0f), new Vector2(content.Pivot.X, 0f));
    }
}
