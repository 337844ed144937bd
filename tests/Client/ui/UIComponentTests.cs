/*
 * Checks UIComponent, a handle that looks up a node's components by kind and remembers them. The
 * tests cover a kind the node lacks, a remembered component that is destroyed and replaced, the
 * loss of the node itself, and the clean-up call Destory. Destruction and picture loading take
 * effect over a frame, so frames run between the change and the check.
 */
using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace Client.Tests.UI;

public class UIComponentTests : UiAssetTest
{
    /// <summary>
    /// A getter's name and the text logged after the node's name when the component is missing;
    /// null marks a getter that stays silent. The texts are compared exactly, and some end with the
    /// component's type, so a new wording in the handle needs the same change here.
    /// </summary>
    public static TheoryData<string, string?> Getters => new()
    {
        { "text", "没有这个组件-》Text" },
        { "button", "没有这个组件-》Button" },
        { "camera", "没有这个组件-》Camera" },
        { "animator", "没有这个组件-》Animator" },
        { "animation", "没有这个组件-》Animation" },
        { "collider", "没有这个组件-》Collider" },
        { "audio", "没有这个组件-》AudioSource" },
        { "canvas", "没有这个组件" },
        { "canvas_group", "没有这个组件" },
        { "image", null },
        { "raw_image", "没有这个组件" },
        { "render_texture", "没有这个组件" },
        { "toggle", "没有这个组件" },
        { "toggle_group", "没有这个组件" },
        { "slider", "没有这个组件" },
        { "scroll_rect", null },
        { "input_field", "没有这个组件" },
        { "shadow", "没有这个组件" },
        { "outline", "没有这个组件" },
        { "textMesh", "没有这个组件" },
        { "event_trigger", "没有这个组件" },
        { "ver_layout", "没有这个组件" },
        { "skeleton_graphic", "没有这个组件" },
        { "node_list", "没有这个组件" },
        { "circle_outline", "没有这个组件" },
        { "mask", "没有这个组件" },
        { "maskable_graphic", "没有这个组件" },
        { "ui_gradient", "没有这个组件" },
    };

    /// <summary>
    /// A misspelt getter name throws here, so it cannot pass for a missing component that reads as
    /// null.
    /// </summary>
    private static object? Read(UIComponent handle, string getter) =>
        typeof(UIComponent).GetProperty(getter)!.GetValue(handle);

    [Theory]
    [MemberData(nameof(Getters))]
    public void A_missing_kind_reads_as_nothing_and_logs_the_node_name_with_its_message_on_every_call(string getter, string? message)
    {
        var node = new SceneObject("Plain", new RectTransform());
        var handle = new UIComponent(node);

        Assert.Null(Read(handle, getter));
        // The second read shows that a miss is not remembered: the look-up runs again and logs
        // again.
        Assert.Null(Read(handle, getter));

        // For a silent getter the expected list is empty, so any error it logged would fail the
        // test.
        var expected = message is null ? [] : new[] { "Plain" + message, "Plain" + message };
        Assert.Equal(expected, Errors.Select(e => e.Text));
    }

    [Fact]
    public void A_kind_is_fetched_once_kept_and_asked_again_once_its_component_is_gone()
    {
        var node = new SceneObject("Node", new RectTransform());
        var first = node.AddComponent<Image>();
        var handle = new UIComponent(node, "label");
        Assert.Same(first, handle.image);
        Assert.Equal(("Node", "label"), (handle.name, handle.nodeName));

        node.Name = "Renamed";
        EngineObject.Destroy(first);
        // The destroyed image is gone after this frame. The handle must then drop the one it kept
        // and find the second.
        Frames(1);
        var second = node.AddComponent<Image>();
        Assert.Same(second, handle.image);
        Assert.Same(node.Transform, handle.rect);
        // The handle keeps the name from before the renaming.
        Assert.Equal("Node", handle.name);

        EngineObject.Destroy(node);
        Frames(1);
        // With the node destroyed the handle gives a real null, not a reference to a dead object.
        Assert.Null(handle.gameObject);
        Assert.Null(handle.image);
        Assert.Null(handle.transform);
    }

    [Fact]
    public void Destory_clears_the_pictures_paths_and_listeners_of_what_it_fetched_and_keeps_the_references()
    {
        var node = new SceneObject("Node", new RectTransform());
        node.SetParent(Canvas.SceneObject);
        var image = node.AddComponent<Image>();
        var button = node.AddComponent<Button>();
        var trigger = node.AddComponent<EventTrigger>();
        var scroll = node.AddComponent<ScrollRect>();
        var handle = new UIComponent(node);
        image.SetSprite("pics/a.png");
        Frames(1);
        button.OnClick.AddListener(() => { });
        trigger.AddEventTriggerEvent(EventTriggerType.PointerDown, _ => { });
        trigger.AddEventTriggerEvent(EventTriggerType.Drag, _ => { });
        scroll.OnValueChanged.AddListener(_ => { });
        // Reading the getters makes the handle fetch these four components, and Destory works on
        // what was fetched.
        _ = (handle.image, handle.button, handle.event_trigger, handle.scroll_rect);

        handle.Destory();

        Assert.Null(image.Sprite);
        Assert.Equal(0, button.OnClick.ListenerCount);
        Assert.All(trigger.Triggers, e => Assert.Equal(0, e.Callback.ListenerCount));
        // The trigger's two entries stay in place; their listeners alone are removed.
        Assert.Equal(2, trigger.Triggers.Count);
        Assert.Equal(0, scroll.OnValueChanged.ListenerCount);
        // Clearing the sprite does not give back the archive's reference, and showing the same
        // picture again below does not add a second one.
        Assert.Equal(1, Refs("pics.ab"));
        // The recorded path is forgotten: the same path shows again (its archive is loaded, so at once).
        image.SetSprite("pics/a.png");
        Assert.Equal("a", image.Sprite?.Name);
        Assert.Equal(1, Refs("pics.ab"));
    }
}
