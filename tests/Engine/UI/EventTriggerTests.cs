/*
 * Checks that an EventTrigger calls its entries by event kind, and that as the nearest drag
 * handler it keeps a drag from the view around it.
 */
using Engine.EventSystems;

namespace Engine.Tests.UI;

public class EventTriggerTests : PointerTest
{
    [Fact]
    public void Each_entry_hears_its_kind_and_the_trigger_takes_drags_from_the_view_around_it()
    {
        var view = Box("View", 0, 0, 400, 300);
        With<DragProbe>(view);
        var trigger = Box("Item", 50, 50, 100, 100, view.SceneObject).SceneObject.AddComponent<EventTrigger>();
        var heard = new List<string>();
        // PointerClick is listed twice on purpose of the check below: both entries must be called
        // for one click.
        foreach (var kind in new[] { EventTriggerType.PointerDown, EventTriggerType.PointerClick, EventTriggerType.BeginDrag, EventTriggerType.Drag, EventTriggerType.EndDrag, EventTriggerType.PointerClick })
        {
            var entry = new EventTrigger.Entry { EventID = kind };
            entry.Callback.AddListener(d => heard.Add(kind + (d is PointerEventData p ? " " + p.PointerId : "")));
            trigger.Triggers.Add(entry);
        }

        Down(100, 100);
        Up(100, 100);
        Assert.Equal(["PointerDown 0", "PointerClick 0", "PointerClick 0"], heard);
        heard.Clear();
        Down(100, 100);
        // The pointer moves far enough to start a drag but is still over the item, which spans
        // 50..150, so the click is delivered too, ahead of EndDrag.
        Move(130, 100);
        Up(130, 100);
        Assert.Equal(["PointerDown 0", "BeginDrag 0", "Drag 0", "PointerClick 0", "PointerClick 0", "EndDrag 0"], heard);
        Assert.DoesNotContain(Journal, line => line.StartsWith("View.", StringComparison.Ordinal));
    }
}
