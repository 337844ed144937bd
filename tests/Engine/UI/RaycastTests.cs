/*
 * Checks which graphics a screen point hits, in what order, and what each hit carries. BuildScene
 * lays out overlapping nodes that each bring in one rule: nested and separate canvases, clipping,
 * nodes that refuse raycasts, and a graphic with a hit shape of its own. Tests ask the event
 * system for the hits at a point and compare names, orders and distances, and the last one reads
 * the same hits from a finger event.
 */
using System.Numerics;
using Engine.EventSystems;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A graphic whose own hit test takes only the circle inscribed in its rectangle.</summary>
public sealed class RoundGraphic : MaskableGraphic
{
    /// <summary>
    /// The base test runs first, so its refusals still hold. The point is then converted to the
    /// rectangle's own space, where Center is also expressed, and compared with half the width. In
    /// the 100 x 100 node at (600, 300), the point (605, 305) is about 64 from the centre, beyond
    /// the radius of 50.
    /// </summary>
    public override bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!base.Raycast(screenPoint, eventCamera)) return false;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, eventCamera, out var local);
        var r = RectTransform.Rect;
        return Vector2.Distance(local, r.Center) <= r.Width / 2f;
    }
}

public class RaycastTests : PointerTest
{
    private void BuildScene()
    {
        var button = Box("Button", 100, 100, 200, 100);
        Box("Label", 150, 125, 100, 50, button.SceneObject);
        // This node and Blocked cover the button exactly and come after it, so either would be
        // listed with the button if its setting were ignored.
        Box("Deaf", 100, 100, 200, 100).SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        Box("Blocked", 100, 100, 200, 100).SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        // Raised has no graphic, so it is never a hit itself; it only lifts Badge to sorting order
        // 10.
        var raised = Box("Raised", 240, 110, 40, 40, button.SceneObject, image: false);
        var nested = raised.SceneObject.AddComponent<Canvas>();
        nested.OverrideSorting = true;
        nested.SortingOrder = 10;
        Box("Badge", 250, 120, 20, 20, raised.SceneObject);
        var clip = Box("Clip", 400, 0, 100, 100);
        clip.SceneObject.AddComponent<RectMask2D>();
        // Wide spans x from 350 to 650 but its parent clips it to 400 to 500, so a point at x =
        // 600 misses it.
        Box("Wide", 350, 0, 300, 100, clip.SceneObject);
        Box("Round", 600, 300, 100, 100, image: false).SceneObject.AddComponent<RoundGraphic>();

        var front = MakeCanvas("Front");
        front.SortingOrder = 5;
        Box("Popup", 0, 0, 180, 180, front.SceneObject);
        Frame();
    }

    /// <summary>
    /// Higher canvas orders come first, then children before their parents. The right edge lies
    /// outside the rectangle: the button spans x from 100 to 300, so 299.9 hits and 300 does not.
    /// </summary>
    [Theory]
    [InlineData(170f, 140f, new[] { "Popup", "Label", "Button" })]
    [InlineData(260f, 130f, new[] { "Badge", "Button" })]
    [InlineData(450f, 50f, new[] { "Wide", "Clip" })]
    [InlineData(600f, 50f, new string[0])]
    [InlineData(605f, 305f, new string[0])]
    [InlineData(650f, 350f, new[] { "Round" })]
    [InlineData(299.9f, 199.9f, new[] { "Button" })]
    [InlineData(300f, 150f, new string[0])]
    public void Raycast_all_lists_the_hit_graphics_front_to_back(float x, float y, string[] expected)
    {
        BuildScene();
        var hits = new List<RaycastResult>();
        Events.RaycastAll(new Vector2(x, y), hits);
        Assert.Equal(expected, hits.Select(h => h.SceneObject!.Name));
        Assert.Equal(Enumerable.Range(0, hits.Count), hits.Select(h => h.Index));
        Assert.All(hits, h => Assert.Equal(new Vector2(x, y), h.ScreenPosition));
    }

    [Fact]
    public void A_node_scaled_flat_along_z_and_its_children_are_still_hit_in_their_plane()
    {
        var panel = Box("Panel", 100, 100, 200, 100);
        Box("Inside", 150, 125, 50, 50, panel.SceneObject);
        // A zero scale along z leaves a transform with no inverse, so the hit test has to work
        // without one. The x and y scales stay 1, so both nodes keep their places on screen.
        panel.LocalScale = new Vector3(1, 1, 0);
        Frame();

        var hits = new List<RaycastResult>();
        Events.RaycastAll(new Vector2(160, 130), hits);

        Assert.Equal(["Inside", "Panel"], hits.Select(h => h.SceneObject!.Name));
    }

    [Fact]
    public void Hits_carry_their_sorting_order_and_depth()
    {
        BuildScene();
        var hits = new List<RaycastResult>();
        Events.RaycastAll(new Vector2(170f, 140f), hits);
        // Popup's canvas has order 5, while Label and Button share the main canvas at 0 and are
        // told apart by depth.
        Assert.Equal([5, 0, 0], hits.Select(h => h.SortingOrder));
        Assert.True(hits[1].Depth > hits[2].Depth, "a child is drawn after its parent");
        // Emptied so that the second query's hits stand alone in the list.
        hits.Clear();
        Events.RaycastAll(new Vector2(260f, 130f), hits);
        Assert.Equal([10, 0], hits.Select(h => h.SortingOrder));
    }

    [Fact]
    public void An_overlay_canvas_is_in_front_of_a_camera_canvas_whatever_their_orders_and_camera_hits_have_a_distance()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var world = MakeCanvas("World");
        world.RenderMode = RenderMode.ScreenSpaceCamera;
        world.WorldCamera = camera;
        world.PlaneDistance = 50f;
        // Far above the overlay canvas's order, so sorting by order alone would put Back in front.
        world.SortingOrder = 100;
        var back = Node(world.SceneObject, "Back");
        // Anchors from zero to one with no extra size stretch the node over its whole canvas, so
        // the screen's centre hits it.
        back.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        back.SceneObject.AddComponent<Image>();
        Box("Top", 300, 200, 200, 200);
        Frame();

        var hits = new List<RaycastResult>();
        Events.RaycastAll(new Vector2(400f, 300f), hits);
        Assert.Equal(["Top", "Back"], hits.Select(h => h.SceneObject!.Name));
        Assert.Null(hits[0].EventCamera);
        Assert.Same(camera, hits[1].EventCamera);
        // The camera canvas lies 50 in front of its camera, which becomes the hit's distance;
        // overlay hits have no camera and report 0.
        Assert.Equal(50f, hits[1].Distance, 3);
        Assert.Equal(0f, hits[0].Distance);
    }

    [Fact]
    public void Fingers_carry_the_hits_of_the_event_system()
    {
        BuildScene();
        var names = new List<string>();
        // Subscribed before the press, because the event is raised during the frame that Down
        // runs.
        Engine.Gestures.FingerDown += f => names.AddRange(f.Hits.Select(h => h.SceneObject.Name + "#" + h.Index));
        Down(170f, 140f);
        Assert.Equal(["Popup#0", "Label#1", "Button#2"], names);
    }
}
