/*
 * Checks which of two nested scroll views a drag or wheel turn moves, and which events an item
 * inside a scroll view raises. Build makes an inactive tree, lets Strip or Item fill the outer
 * content, then activates it all, so components wake with their parents and settings in place. The
 * tests play input frame by frame and compare the content offsets or the lines collected in heard.
 * Build sets outer and Strip sets inner, so tests built on Item have no inner to read. Expected
 * offsets count from the point where a drag begins, not from the press.
 */
using System.Numerics;
using Client.Tests.UI;
using Engine;
using Engine.EventSystems;
using Engine.UI;
using LuaRuntime;
using Lumo.UI;

namespace Client.Tests.ListView;

/// <summary>
/// Drags through nested scroll views, played with touches through the input module one frame (1/64 s) per
/// report. The outer view (300 x 600 at (100, 0), vertical) has a 2000 high content scrolled to y = 500; the
/// strip or item inside it covers the screen rectangle (100, 300)-(400, 500).
/// </summary>
public sealed class NestedScrollTests : UiTest
{
    private ScrollRect outer = null!;
    private ScrollRect inner = null!;
    private readonly List<string> heard = new();

    /// <summary>
    /// Contents are anchored at the top left, so a larger y means scrolled further down, while the
    /// strip moves towards its end with a more negative x.
    /// </summary>
    private float OuterY => outer.Content!.AnchoredPosition.Y;

    private float InnerX => inner.Content!.AnchoredPosition.X;

    // A view at a place in its parent: top-left anchored, so (x, y) is its top-left corner's offset.
    private RectTransform Place(string name, SceneObject parent, Vector2 size, Vector2 topLeft)
    {
        var rt = Node(name, size, parent);
        rt.SetLayout(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), size, topLeft);
        return rt;
    }

    /// <summary>
    /// Each view scrolls along one axis only, which is what lets the tests tell from the offsets
    /// who took a gesture. The image gives the view something for touches to hit.
    /// </summary>
    private T View<T>(string name, SceneObject parent, Vector2 size, Vector2 topLeft, Vector2 contentSize, bool horizontal) where T : ScrollRect, new()
    {
        var rt = Place(name, parent, size, topLeft);
        rt.SceneObject.AddComponent<Image>();
        var content = Place(name + "Content", rt.SceneObject, contentSize, Vector2.Zero);
        var view = rt.SceneObject.AddComponent<T>();
        view.Content = content;
        view.Horizontal = horizontal;
        view.Vertical = !horizontal;
        return view;
    }

    // The outer view and, inside its content, the node at screen (100, 300)-(400, 500); shown together so each wakes with its parent in place.
    private SceneObject Build<TOuter>(Func<SceneObject, SceneObject> inside) where TOuter : ScrollRect, new()
    {
        var root = Node("Root", new Vector2(800, 600));
        root.SceneObject.SetActive(false);
        root.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The field is set before the callback runs, so the callback can already name the outer
        // view as a parent.
        outer = View<TOuter>("Outer", root.SceneObject, new Vector2(300, 600), new Vector2(100, 0), new Vector2(300, 2000), horizontal: false);
        // Scrolled by 500, a child placed 600 below the content's top lies 100 below the view's
        // top, at screen y 500, and its 200 height reaches down to 300.
        outer.Content!.AnchoredPosition = new Vector2(0, 500);
        var node = inside(outer.Content.SceneObject);
        root.SceneObject.SetActive(true);
        Frame();
        return node;
    }

    private SceneObject Strip<T>(SceneObject content) where T : ScrollRect, new()
    {
        inner = View<T>("Strip", content, new Vector2(300, 200), new Vector2(0, -600), new Vector2(1500, 200), horizontal: true);
        return inner.SceneObject;
    }

    /// <summary>
    /// The frame runs at once, so two calls are two separate reports; fingers that must move
    /// together have to be set before one shared frame.
    /// </summary>
    private void Touch(float x, float y, bool down = true, int finger = 0)
    {
        Engine.Input.SetTouch(finger, new Vector2(x, y), down);
        Frame();
    }

    public static TheoryData<float[], float, float, float, float> Gestures => new()
    {
        // the moves that begin the drag (x, y pairs), the last move, the outer view's y and the strip's x after it
        { [253, 388], 300, 350, 462, 0 },          // begins with (3, -12): the outer view's, even when the finger goes sideways
        { [262, 403], 200, 460, 500, -62 },        // begins with (12, 3): the strip's
        { [254, 404, 259, 409], 259, 440, 531, 0 }, // begins with (5, 5): a tie counts as vertical
    };

    /// <summary>
    /// The first case begins at y = 388, so ending at 350 gives 500 - 38 = 462; the second begins
    /// at x = 262 and ends at 200, giving -62. In the third the first move is only about 5.7 pixels
    /// long, below the drag threshold, so the drag begins at 409 and gives 500 + 31 = 531.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_gesture_belongs_to_the_view_whose_axis_its_first_movement_follows(float[] begin, float x, float y, float outerY, float innerX)
    {
        Build<ScrollRectExtend>(Strip<ScrollRectExtend>);
        // The link was found on waking, as nothing here sets it.
        Assert.Same(outer, ((ScrollRectExtend)inner).ParentScrollRect);

        Touch(250, 400);
        for (var i = 0; i < begin.Length; i += 2) Touch(begin[i], begin[i + 1]);
        Touch(x, y);
        Assert.Equal((outerY, innerX), (OuterY, InnerX));
        Touch(x, y, down: false);
        Assert.False(outer.IsDragging || inner.IsDragging);
    }

    /// <summary>
    /// The moves are the same in both cases. Without a parent the strip takes even the steep start
    /// and moves by 200 - 253 = -53; with one the outer view moves by 350 - 388 = -38.
    /// </summary>
    [Theory]
    [InlineData(false, 500f, -53f)]
    [InlineData(true, 462f, 0f)]
    public void Under_plain_scroll_views_the_strip_keeps_its_gestures_unless_a_template_names_a_parent(bool named, float outerY, float innerX)
    {
        Build<ScrollRect>(content =>
        {
            var strip = Strip<ScrollRectExtend>(content);
            // Set while the tree is still inactive, as a template would have it, so the value has
            // to survive the strip's waking.
            if (named) ((ScrollRectExtend)inner).ParentScrollRect = outer;
            return strip;
        });

        Touch(250, 400);
        Touch(253, 388);
        Touch(200, 350);
        Assert.Equal((outerY, innerX), (OuterY, InnerX));
    }

    [Fact]
    public void The_wheel_goes_where_the_last_gesture_begun_went()
    {
        Build<ScrollRectExtend>(Strip<ScrollRectExtend>);
        inner.ScrollSensitivity = 10;
        outer.ScrollSensitivity = 10;
        outer.Movement = ScrollRect.MovementType.Unrestricted;

        // No gesture yet counts as sideways: the strip takes the wheel (down moves it towards its end).
        Engine.Input.SetPointer(new Vector2(250, 400), false);
        Engine.Input.AddScroll(new Vector2(0, -1));
        Frame();
        Assert.Equal((500f, -10f), (OuterY, InnerX));

        // The drag begins and ends at the same point, so it moves neither view; it only records a
        // vertical gesture. The later change from 500 to 510 is the wheel's alone.
        Engine.Input.SetPointer(new Vector2(250, 400), true);
        Frame();
        Engine.Input.SetPointer(new Vector2(253, 388), true);
        Frame();
        Engine.Input.SetPointer(new Vector2(253, 388), false);
        Frame();
        Engine.Input.AddScroll(new Vector2(0, -1));
        Frame();
        Assert.Equal((510f, -10f), (OuterY, InnerX));
    }

    /// <summary>
    /// The listeners write to heard in the order of the events, and the drag line holds the
    /// movement of that one report, not the total. The optional zoom is assigned before the item
    /// wakes.
    /// </summary>
    private ScrollViewLayers Item(SceneObject content, bool zoom = false)
    {
        var item = Place("Item", content, new Vector2(300, 200), new Vector2(0, -600));
        item.SceneObject.AddComponent<Image>();
        var layers = item.SceneObject.AddComponent<ScrollViewLayers>();
        layers.onClick.AddListener(e => heard.Add("click"));
        layers.onBeginDrag.AddListener(e => heard.Add("begin"));
        layers.onDrag.AddListener(e => heard.Add("drag " + e.Delta.Y));
        layers.onEndDrag.AddListener(e => heard.Add("end"));
        if (zoom)
        {
            var picture = Node("Picture", new Vector2(100, 100));
            layers.parentUIZoom = picture.SceneObject.AddComponent<UIZoom>();
        }
        return layers;
    }

    /// <summary>
    /// A drag that has begun holds back clicks until its end is handled. With enabledEndDrag off
    /// the end is neither raised nor passed on, so the later tap stays silent and the outer view
    /// still counts as dragging.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_item_passes_its_drags_to_the_scroll_view_and_raises_a_click_only_once_a_drag_has_ended(bool endDragEnabled)
    {
        var layers = Build<ScrollRect>(c => Item(c).SceneObject).GetComponent<ScrollViewLayers>()!;
        layers.enabledEndDrag = endDragEnabled;
        Assert.Same(outer, layers.parentScrollRect);

        Touch(250, 400);
        Touch(250, 420);
        Touch(250, 460);
        // The drag begins at y = 420, so the content moves by 40 although the listeners hear 20
        // and 40.
        Assert.Equal(540f, OuterY);
        Touch(250, 460, down: false);
        Touch(250, 400);
        Touch(250, 400, down: false);

        string[] drag = ["begin", "drag 20", "drag 40"];
        Assert.Equal(endDragEnabled ? [.. drag, "end", "click"] : drag, heard);
        Assert.Equal(endDragEnabled, !outer.IsDragging);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void With_two_fingers_the_zoom_pinches_and_the_scroll_view_stays_with_one_both_follow(int fingers)
    {
        var layers = Build<ScrollRect>(c => Item(c, zoom: true).SceneObject).GetComponent<ScrollViewLayers>()!;
        var picture = (RectTransform)layers.parentUIZoom!.Transform;

        void Fingers(float x, float y)
        {
            Engine.Input.SetTouch(0, new Vector2(x, y), true);
            // The second finger stays still, so the distance between the two grows from about 128
            // to 198 and the picture is enlarged.
            if (fingers == 2) Engine.Input.SetTouch(1, new Vector2(150, 320), true);
            Frame();
        }
        Fingers(250, 400);
        Fingers(280, 430);
        Fingers(300, 450);

        if (fingers == 2)
        {
            Assert.Equal(500f, OuterY);
            Assert.True(picture.LocalScale.X > 1f, "the zoom grew: " + picture.LocalScale.X);
        }
        else
        {
            // One finger begins its drag at y = 430, so the outer view follows by 450 - 430 = 20.
            Assert.Equal(520f, OuterY);
            Assert.Equal(1f, picture.LocalScale.X);
        }
        // The item's own events are the same in both cases; the finger count only decides whether
        // the zoom or the scroll view reacts.
        Assert.Equal(["begin", "drag 30", "drag 20"], heard);
    }

    [Fact]
    public void An_item_that_is_a_scroll_view_itself_drags_itself_once_and_does_not_send_the_drag_back_to_itself()
    {
        var layers = Build<ScrollRect>(c =>
        {
            var item = Item(c);
            var content = Place("ItemContent", item.SceneObject, new Vector2(300, 1000), Vector2.Zero);
            // Added to the item's own node before it wakes, so the lookup finds this view ahead of
            // the outer one.
            var own = item.SceneObject.AddComponent<ScrollRect>();
            own.Content = content;
            own.Horizontal = false;
            return item.SceneObject;
        }).GetComponent<ScrollViewLayers>()!;
        var own = layers.GetComponent<ScrollRect>()!;
        Assert.Same(own, layers.parentScrollRect);

        Touch(250, 400);
        Touch(250, 420);
        Touch(250, 460);
        // Only the item's content moves, by 460 - 420 = 40; the outer view keeps its 500.
        Assert.Equal((40f, 500f), (own.Content!.AnchoredPosition.Y, OuterY));
        Touch(250, 460, down: false);
        Assert.Equal(["begin", "drag 20", "drag 40", "end"], heard);
    }

    [Fact]
    public void An_inactive_item_still_ends_a_drag_but_neither_begins_nor_moves_one()
    {
        var layers = Build<ScrollRect>(c => Item(c).SceneObject).GetComponent<ScrollViewLayers>()!;
        var e = new PointerEventData(EventSystem.Of(Engine));
        // Handlers are called directly here, without the input module. This drag counts as open
        // although no begin came before it, so the click after it is held back.
        layers.OnDrag(e);
        layers.OnPointerClick(e);
        layers.SceneObject.SetActive(false);
        layers.OnBeginDrag(e);
        layers.OnDrag(e);
        // The end is handled even while inactive; otherwise the open drag would go on blocking
        // clicks after the item is shown again.
        layers.OnEndDrag(e);
        layers.SceneObject.SetActive(true);
        layers.OnPointerClick(e);
        layers.enabledDrag = false;
        // With enabledDrag off the call raises nothing and opens no drag, so the click after it
        // still comes through.
        layers.OnDrag(e);
        layers.OnPointerClick(e);

        Assert.Equal(["drag 0", "end", "click", "click"], heard);
    }

    [Fact]
    public void Scripts_listen_to_an_item_and_its_listeners_go_with_it()
    {
        var layers = Build<ScrollRect>(c => Item(c).SceneObject).GetComponent<ScrollViewLayers>()!;
        using var state = new LuaState();
        LuaBinder.Bind(state);
        DelegateFactory.Init(state);
        state.SetGlobal("layers", layers);
        // The script adds its click listener beside the existing one but replaces the whole onDrag
        // event, so drags reach only the script and heard gets no "drag" line.
        state.DoString("""
            heard = {}
            assert(layers.enableScroll and layers.enabledPointerClick and layers.parentScrollRect ~= nil)
            layers.onClick:AddListener(function(e) heard[#heard + 1] = 'click ' .. e.Position.x end)
            -- a drag event of the script's own making
            local event = Lumo.UI.ScrollViewLayers.UIEvent.New()
            event:AddListener(function(e) heard[#heard + 1] = 'drag ' .. e.Position.y end)
            layers.onDrag = event
            """);
        string Heard() => (string)state.DoString("return table.concat(heard, ' ')")[0]!;
        Touch(250, 400);
        Touch(250, 400, down: false);
        Touch(250, 400);
        Touch(250, 420);
        Touch(250, 420, down: false);
        Assert.Equal("click 250 drag 420", Heard());
        Assert.Equal(["click", "begin", "end"], heard);

        EngineObject.Destroy(layers);
        // The frame lets the destruction take effect. Invoking the events by hand afterwards must
        // change neither log, which shows that both the script's and the test's listeners are
        // gone.
        Frame();
        var e = new PointerEventData(EventSystem.Of(Engine));
        layers.onClick.Invoke(e);
        layers.onDrag.Invoke(e);
        layers.onEndDrag.Invoke(e);
        Assert.Equal("click 250 drag 420", Heard());
        Assert.Equal(["click", "begin", "end"], heard);
    }
}
