/*
 * Exercises the extension helpers for scene nodes, transforms, event triggers, colliders, sprites,
 * texts and rectangles, and the clearing of a UI table's bound widgets. Each test builds its own
 * small hierarchy, calls a helper and reads the result back from the engine objects, so expected
 * numbers follow from the positions, scales and sizes set just before. Moved and AssertReset work
 * as a pair: one gives a node a pose that differs from the default in position, scale and
 * rotation, the other checks that all three are back at their defaults.
 */
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.Fonts;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.UI;
using Lumo;
using Lumo.UI;

namespace Client.Tests.UI;

public class ExtendHelperTests : UiAssetTest
{
    /// <summary>
    /// Gives the node a pose in which no part is at its default, so a reset that forgets one part
    /// shows up. The local values are written after parenting, so whatever parenting does to them
    /// cannot reach the tests.
    /// </summary>
    private static SceneObject Moved(string name, SceneObject? parent = null, bool rect = false)
    {
        var node = new SceneObject(name, rect ? new RectTransform() : null);
        if (parent is not null) node.SetParent(parent);
        node.Transform.LocalPosition = new Vector3(3, 4, 5);
        node.Transform.LocalScale = new Vector3(2, 2, 2);
        node.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        return node;
    }

    private static void AssertReset(Transform t)
    {
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.Equal(Vector3.Zero, t.LocalEulerAngles);
    }

    [Theory]
    [InlineData("node")]
    [InlineData("transform")]
    [InlineData("component")]
    [InlineData("rect transform")]
    public void Reset_and_reparenting_take_a_node_a_transform_or_a_component_and_return_it(string kind)
    {
        var parent = Moved("Parent");
        var node = Moved("Child", rect: kind == "rect transform");
        var image = kind == "component" ? node.AddComponent<SpriteRenderer>() : null;

        // The kind of the parent argument varies along with the receiver: a node takes a node, a
        // component takes a transform, and both transform kinds take a component. Each call must
        // hand back its own receiver, not the node or transform behind it, so that calls can be
        // chained.
        object result = kind switch
        {
            "node" => node.E_SetParentAndReset(parent),
            "component" => image!.E_SetParentAndReset(parent.Transform),
            _ => node.Transform.E_SetParentAndReset(parent.AddComponent<SpriteRenderer>()),
        };

        Assert.Same(kind switch { "node" => node, "component" => image, _ => node.Transform }, result);
        Assert.Same(parent, node.Parent);
        AssertReset(node.Transform);
        // The pose is already reset here, so the position is disturbed again to give E_Reset
        // something to undo.
        node.Transform.LocalPosition = Vector3.One;
        Assert.Same(node, node.E_Reset());
        AssertReset(node.Transform);
    }

    [Theory]
    [InlineData("self", true)]
    [InlineData("parent", true)]
    [InlineData("grandparent", true)]
    [InlineData("child", false)]
    [InlineData("sibling", false)]
    public void IsChildOf_holds_for_the_object_itself_and_everything_above_it(string other, bool expected)
    {
        var grandparent = new SceneObject("G");
        var parent = Moved("P", grandparent);
        var node = Moved("N", parent);
        var nodes = new Dictionary<string, SceneObject>
        {
            ["self"] = node, ["parent"] = parent, ["grandparent"] = grandparent,
            ["child"] = Moved("C", node), ["sibling"] = Moved("S", parent),
        };

        Assert.Equal(expected, node.E_IsChildOf(nodes[other]));
        Assert.Equal(expected, node.Transform.E_IsChildOf(nodes[other].Transform));
    }

    /// <summary>
    /// The parent stands at x = -5 and the node at local x = 3, which is world x = -2. Setting
    /// local 7 gives 7 and offsetting by 7 gives 10. Setting world -3 gives local -3 + 5 = 2, and
    /// offsetting the world x by 12 gives world 10, which is local 15.
    /// </summary>
    [Theory]
    [InlineData(true, false, 7f, 4f)]
    [InlineData(true, true, 10f, 4f)]
    [InlineData(false, false, 2f, 4f)]
    [InlineData(false, true, 15f, 4f)]
    public void MoveX_sets_or_offsets_the_local_or_world_x(bool isLocal, bool isOffset, float localX, float localY)
    {
        var parent = new SceneObject("P");
        parent.Transform.LocalPosition = new Vector3(-5, 0, 0);
        var node = new SceneObject("N");
        node.SetParent(parent);
        node.Transform.LocalPosition = new Vector3(3, 4, 0);

        node.E_MoveX(isOffset ? (isLocal ? 7 : 12) : (isLocal ? 7 : -3), isLocal, isOffset);

        Assert.Equal(new Vector3(localX, localY, 0), node.Transform.LocalPosition);
        // The Y helper is called on the transform instead of the node, as a local offset: 4 + 1 =
        // 5.
        node.Transform.E_MoveY(1, isLocal: true, isOffset: true);
        Assert.Equal(localY + 1, node.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Trigger_listeners_go_to_the_first_entry_of_their_type_which_is_added_when_missing_and_are_removed_in_place()
    {
        var trigger = Widget<EventTrigger>();
        // Two entries of one type show which of them receives listeners: both land on the first
        // and the second stays at 0, while Drag, which has no entry yet, gets a new one at the
        // end.
        trigger.Triggers.Add(new EventTrigger.Entry { EventID = EventTriggerType.PointerDown });
        trigger.Triggers.Add(new EventTrigger.Entry { EventID = EventTriggerType.PointerDown });

        trigger.AddEventTriggerEvent(EventTriggerType.PointerDown, _ => { });
        trigger.AddEventTriggerEvent(EventTriggerType.PointerDown, _ => { });
        trigger.AddEventTriggerEvent(EventTriggerType.Drag, _ => { });
        Assert.Equal([(EventTriggerType.PointerDown, 2), (EventTriggerType.PointerDown, 0), (EventTriggerType.Drag, 1)],
            trigger.Triggers.Select(e => (e.EventID, e.Callback.ListenerCount)));

        trigger.RemoveAllEventTriggerEvent(EventTriggerType.PointerDown);
        // No entry has the type Scroll, so this call must change nothing; the three counts below
        // also show that it adds no entry.
        trigger.RemoveAllEventTriggerEvent(EventTriggerType.Scroll);
        Assert.Equal([0, 0, 1], trigger.Triggers.Select(e => e.Callback.ListenerCount));
        // This variant takes no type and also clears the Drag entry, which the calls above left
        // with its listener.
        trigger.RemoveAllEventTriggerEvent2();
        Assert.Equal([0, 0, 0], trigger.Triggers.Select(e => e.Callback.ListenerCount));
    }

    [Theory]
    [InlineData("UI2", false, true)]
    [InlineData("UI2", true, false)]
    [InlineData("Other", false, false)]
    [InlineData(null, false, false)]
    public void The_polygon_cast_reports_the_first_non_trigger_hit_on_layer_UI2_as_five_texts(string? wallLayer, bool wallIsTrigger, bool hits)
    {
        Engine.Layers.Define(8, "UI2");
        Engine.Layers.Define(9, "Other");
        var shape = new SceneObject("Shape").AddComponent<PolygonCollider2D>();
        // The triangle's tip points along the cast at x = 1. The wall is centred at x = 10 and 2
        // wide, so its near face is at x = 9 and the tip meets it at (9, 0), where the face's
        // normal is (-1, 0). The five texts are that normal, that point and the name of the node
        // hit.
        shape.Points = [new(-1, -1), new(1, 0), new(-1, 1)];
        if (wallLayer is not null)
        {
            var wall = new SceneObject("Wall");
            wall.Layer = Engine.Layers.NameToLayer(wallLayer);
            wall.Transform.LocalPosition = new Vector3(10, 0, 0);
            var box = wall.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(2, 10);
            box.IsTrigger = wallIsTrigger;
        }

        var result = shape.E_PolygonCollider2DCast(new Vector2(1, 0), 100f);

        // Without a usable hit the result still has five items, each an empty text, so a caller
        // can index it without checking its length.
        Assert.Equal(hits ? ["-1", "0", "9", "0", "Wall"] : ["", "", "", "", ""], result);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 0)]
    [InlineData(-1, 0)]
    public void A_sprite_outline_is_read_by_index_and_an_index_past_the_outlines_is_empty(int index, int points)
    {
        // The sprite has a single outline of three points, so index 0 is the only valid one; 1 and
        // -1 lie just past either end and must give an empty array, not an exception.
        var sprite = Sprite.Create(Texture2D.Solid(2, 2, Color32.White));
        sprite.AddPhysicsShape([new(0, 0), new(1, 0), new(0, 1)]);

        Assert.Equal(points, sprite.GetPhysicsShapeByIndex(index).Length);
    }

    [Theory]
    [InlineData("012345678 abcde", "012345678...")]
    [InlineData("0123 567", "0123 567")]
    [InlineData("", "")]
    public void The_ellipsis_cuts_what_the_rectangle_cannot_show(string content, string shown)
    {
        var text = Widget<Text>();
        // This font makes each character 5 wide at size 10, so a line of 50 holds ten. Fifteen
        // characters wrap at the space and the second line finds no room in a height of 10, so the
        // text is cut; eight characters fit and stay whole.
        text.Font = FixedMetricFont.Instance;
        text.FontSize = 10;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.VerticalOverflow = VerticalWrapMode.Truncate;
        text.RectTransform.SizeDelta = new Vector2(50, 10);
        // A different text beforehand proves that the helper writes its result even when the
        // content is empty.
        text.TextValue = "before";

        text.E_SetOverLengthEllipsis(content);

        Assert.Equal(shown, text.TextValue);
        Assert.Equal(content.Length * 5f, text.E_GetPerfectWidth(content));
        // With null the width is that of the text now shown, ellipsis included, and not of the
        // content passed in earlier.
        Assert.Equal(shown.Length * 5f, text.E_GetPerfectWidth(null));
        ((Text?)null).E_SetOverLengthEllipsis("x");
    }

    [Theory]
    [InlineData(-50f, -25f, true)]
    [InlineData(49.9f, 24.9f, true)]
    [InlineData(50f, 0f, false)]
    [InlineData(0f, 25f, false)]
    [InlineData(-50.1f, 0f, false)]
    public void A_world_point_is_inside_a_rectangle_from_its_lower_edges_up_to_but_not_on_its_upper_edges(float x, float y, bool inside)
    {
        var holder = new SceneObject("Holder");
        holder.Transform.LocalScale = new Vector3(2, 2, 1);
        holder.Transform.LocalPosition = new Vector3(100, 100, 0);
        var node = new SceneObject("Rect", new RectTransform());
        node.SetParent(holder);
        var rect = (RectTransform)node.Transform;
        rect.SetLayout(Vector2.Zero, Vector2.Zero, new Vector2(0, 0), new Vector2(50, 25), Vector2.Zero);
        node.Transform.LocalEulerAngles = new Vector3(0, 0, 45);

        // 50 x 25 at scale 2 is 100 x 50, centred where the rectangle's centre lands (rotation ignored).
        var centre = rect.TransformPoint(new Vector3(25, 12.5f, 0));
        // The point's z of 7 is off the rectangle's plane, so depth must not count either. Half
        // the size is 50 by 25: an offset of -50 is still inside, while +50 is already outside.
        Assert.Equal(inside, RectTransformExtensions.IsIncludeWorldPos(rect, new Vector3(centre.X + x, centre.Y + y, 7)));
    }

    [Fact]
    public void The_info_line_is_the_text_form_of_the_argument_list()
    {
        // An object array's ToString gives its type name, so the logged line shows neither "a" nor
        // 1.
        Widget<Image>().E_Info("a", 1);
        Assert.Contains(Logged, e => e.Text == "System.Object[]");
    }

    [Fact]
    public void RemoveListeners_clears_the_bound_widgets_listeners_and_pictures_but_keeps_paths_and_references()
    {
        var table = Widget<UITable>("Table");
        var node = new SceneObject("W", new RectTransform());
        node.SetParent(table.SceneObject);
        var image = node.AddComponent<Image>();
        var button = node.AddComponent<Button>();
        var repeat = node.AddComponent<RepeatClick>();
        var other = new SceneObject("Other", new RectTransform());
        other.SetParent(table.SceneObject);
        var slider = other.AddComponent<Slider>();
        var toggle = new SceneObject("T", new RectTransform()).AddComponent<Toggle>();
        var input = new SceneObject("I", new RectTransform()).AddComponent<InputField>();
        // The toggle and the input field are not children of the table, so they can be reached
        // only through this list and not by walking the hierarchy.
        table.binds.AddRange([new("w", node), new("s", other), new("t", toggle.SceneObject), new("i", input.SceneObject)]);
        var gone = new SceneObject("Gone");
        table.binds.Add(new("gone", gone));
        // The bind of the destroyed node stays in the list, so the clearing has to get past a dead
        // entry and still finish the others.
        EngineObject.Destroy(gone);
        image.SetSprite("pics/a.png");
        Frames(1);
        button.OnClick.AddListener(() => { });
        repeat.OnClick.AddListener((_, _) => { });
        repeat.OnClickDown.AddListener(_ => { });
        repeat.OnClickUp.AddListener((_, _) => { });
        repeat.OnRepeatClick.AddListener((_, _) => { });
        repeat.OnRepeatClickComplete.AddListener((_, _) => { });
        slider.OnValueChanged.AddListener(_ => { });
        toggle.OnValueChanged.AddListener(_ => { });
        input.OnValueChanged.AddListener(_ => { });

        Tools.RemoveListeners(table.SceneObject.Transform);
        // No table is put on this node, and the call must simply return.
        Tools.RemoveListeners(Widget<Image>().Transform);

        Assert.Null(image.Sprite);
        Assert.All(new Engine.Events.UIEventBase[] { button.OnClick, repeat.OnClick, repeat.OnClickDown, repeat.OnClickUp, repeat.OnRepeatClick,
            repeat.OnRepeatClickComplete, slider.OnValueChanged, toggle.OnValueChanged, input.OnValueChanged }, e => Assert.Equal(0, e.ListenerCount));
        // The picture is gone from the image, but its bundle is still counted as in use. The image
        // also keeps its path, so setting the same path again is no change and the sprite stays
        // null.
        Assert.Equal(1, Refs("pics.ab"));
        image.SetSprite("pics/a.png");
        Assert.Null(image.Sprite);
    }
}
