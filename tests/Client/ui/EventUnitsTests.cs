/*
 * Checks how a pointer event passes between nodes stacked at one screen point, with EventUnits
 * working over real raycasts. The constructor builds three boxes and a pointer that hits them all;
 * the tests then search behind a node, search in front of it, or deliver an event. The search
 * behind a node also writes its find into the pointer, so that result is read before the next
 * search.
 */
using Engine;
using Engine.EventSystems;
using Lumo.UI;

namespace Client.Tests.UI;

/// <summary>The search for the next control under a pointer, over the real UI raycast of three stacked nodes.</summary>
public sealed class EventUnitsTests : ControlTest
{
    private readonly SceneObject back, middle, front;
    private readonly PointerEventData pointer;

    public EventUnitsTests()
    {
        // The boxes share one square, so (150, 150) hits all three and only their order, the last
        // one added in front, tells them apart.
        back = Box("Back", 100, 100, 100, 100).SceneObject;
        back.AddComponent<RepeatClick>();
        middle = Box("Middle", 100, 100, 100, 100).SceneObject;     // an image only: handles nothing
        front = Box("Front", 100, 100, 100, 100).SceneObject;
        front.AddComponent<RepeatClick>();
        Frame();
        pointer = new PointerEventData(EventSystem.Of(Engine)) { Position = new(150, 150) };
    }

    [Fact]
    public void The_next_target_is_the_nearest_handler_behind_the_current_node_and_becomes_the_press_hit()
    {
        Assert.Same(back, EventUnits.FindNextPropagationTarget<IPointerDownHandler>(pointer, front));
        Assert.Same(back, pointer.PointerPressRaycast.SceneObject);
        Assert.Null(EventUnits.FindNextPropagationTarget<IPointerDownHandler>(pointer, back));
        Assert.Null(EventUnits.FindNextPropagationTarget<IScrollHandler>(pointer, front));
        // The hit list is static and shared between searches, so it must be empty again even after
        // one that found nothing.
        Assert.Empty(EventUnits.raycastList);
    }

    [Fact]
    public void The_target_in_front_is_the_handler_at_the_hit_just_before_the_current_one()
    {
        var outside = Box("Outside", 500, 500, 50, 50).SceneObject;
        Assert.Null(EventUnits.FindPropagationTarget<IPointerDownHandler>(pointer, front));     // the front hit itself
        Assert.Same(front.GetComponent<RepeatClick>(), EventUnits.FindPropagationTarget<IPointerDownHandler>(pointer, middle));
        // Only the hit directly in front counts: front would handle the event, yet the search ends
        // at middle.
        Assert.Null(EventUnits.FindPropagationTarget<IPointerDownHandler>(pointer, back));      // the image in front handles nothing
        Assert.Null(EventUnits.FindPropagationTarget<IPointerDownHandler>(pointer, outside));   // not hit
    }

    [Fact]
    public void Delivering_needs_an_event_and_a_target()
    {
        var control = back.GetComponent<RepeatClick>()!;
        control.OnClickDown.AddListener(_ => Journal.Add("down"));
        EventUnits.ExecuteEvent<IPointerDownHandler>(null, back);
        EventUnits.ExecuteEvent<IPointerDownHandler>(pointer, null);
        EventUnits.ExecuteEvent<IPointerDownHandler>(pointer, back);
        Assert.Equal(["down"], Journal);
        // The search starts behind front, so back hears the event a second time and is returned as
        // the node reached.
        Assert.Same(back, EventUnits.ExecutePropagationEvent<IPointerDownHandler>(pointer, front));
        Assert.Equal(["down", "down"], Journal);
    }
}
