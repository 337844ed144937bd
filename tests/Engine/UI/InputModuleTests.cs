/*
 * Plays touches, mouse, wheel and keys through the input module and checks which nodes receive
 * which events, and in what order. Probes on the nodes write each event as "name.event" into a
 * shared journal, and Take returns those lines and empties it, so each assertion covers only what
 * happened since the previous Take. Down, Move, Up and Mouse each run one frame, which makes the
 * expected arrays a frame-by-frame record. A change in dispatch order therefore fails these tests
 * even if the same events are sent.
 */
using System.Numerics;
using Engine.EventSystems;

namespace Engine.Tests.UI;

/// <summary>Pointers played frame by frame through the real input module, against probes that journal what they get.</summary>
public class InputModuleTests : PointerTest
{
    /// <summary>
    /// The threshold is inclusive: 9.9 pixels still clicks and 10 drags. When the drag begins on
    /// the view, the button loses its press, so it gets an up marked as dragging and no click. The
    /// release adds no second drag line because the pointer has not moved since the frame before.
    /// </summary>
    [Theory]
    // The press moves dx pixels in one frame, then lifts; the drag threshold is 10 pixels.
    [InlineData(0f, false)]
    [InlineData(9.9f, false)]
    [InlineData(10f, true)]
    [InlineData(40f, true)]
    public void A_button_inside_a_draggable_view_clicks_below_the_threshold_and_lets_the_view_drag_from_it(float dx, bool drags)
    {
        var view = Box("View", 0, 0, 400, 300);
        With<DragProbe>(view);
        var button = Box("Button", 50, 50, 200, 100, view.SceneObject);
        With<Probe>(button);

        Down(100, 100);
        // The button has no drag handler, so the potential drag goes to its parent, while the
        // press stays with the button.
        Assert.Equal(["Button.enter", "Button.down", "View.init"], Take());
        Move(100 + dx, 100);
        Up(100 + dx, 100);
        string[] expected = drags
            ? ["View.begin", "Button.up(dragging)", "View.drag " + dx + ",0", "View.end", "Button.exit"]
            : ["Button.up", "Button.click", "Button.exit"];
        Assert.Equal(expected, Take());
    }

    /// <summary>
    /// Here the pressed node and the dragged node are the same, so beginning the drag does not
    /// cancel the press. The up waits for the real release and a click follows it, before the end
    /// of the drag.
    /// </summary>
    [Fact]
    public void A_node_that_takes_both_press_and_drag_keeps_its_press_and_still_clicks_after_the_drag()
    {
        var item = Box("Item", 0, 0, 400, 300);
        With<Probe>(item);
        With<DragProbe>(item);
        Down(100, 100);
        Move(130, 100);
        // A frame without movement sends no drag event, so this repeated position adds nothing to
        // the journal.
        Move(130, 100);
        // The lift itself moves 5 pixels, and that last step is delivered as a drag before the up.
        Up(135, 100);
        Assert.Equal(
            ["Item.enter", "Item.down", "Item.init", "Item.begin", "Item.drag 30,0", "Item.drag 5,0", "Item.up(dragging)", "Item.click", "Item.end", "Item.exit"],
            Take());
    }

    [Fact]
    public void A_release_over_another_node_gives_the_up_to_the_pressed_node_and_no_click()
    {
        With<Probe>(Box("A", 0, 0, 100, 100));
        With<ClickProbe>(Box("B", 200, 0, 100, 100));
        Down(50, 50);
        // B is now under the pointer but its probe handles only clicks, so the journal shows just
        // A's exit.
        Move(250, 50);
        Up(250, 50);
        Assert.Equal(["A.enter", "A.down", "A.exit", "A.up"], Take());

        // Without a down handler the nearest click handler takes the press and clicks.
        Down(250, 50);
        Up(250, 50);
        Assert.Equal(["B.click"], Take());
    }

    /// <summary>
    /// Enter runs from the inner node outwards. Moving from Child to Sibling sends Parent nothing,
    /// because Parent contains both and was never left.
    /// </summary>
    [Fact]
    public void The_mouse_hovers_enter_and_exit_go_to_every_node_between_the_old_and_new_node_and_their_common_parent()
    {
        var parent = Box("Parent", 100, 100, 400, 300);
        With<Probe>(parent);
        With<Probe>(Box("Child", 150, 150, 100, 100, parent.SceneObject));
        With<Probe>(Box("Sibling", 300, 150, 100, 100, parent.SceneObject));

        var path = new (Vector2 At, string[] Events)[]
        {
            (new(50, 50), []),
            (new(200, 200), ["Child.enter", "Parent.enter"]),
            (new(210, 200), []),
            (new(350, 200), ["Child.exit", "Sibling.enter"]),
            (new(450, 350), ["Sibling.exit"]),
            (new(700, 550), ["Parent.exit"]),
        };
        foreach (var (at, events) in path)
        {
            Mouse(at.X, at.Y);
            Assert.Equal(events, Take());
        }

        // A press and release of the mouse keeps the hover; a lifted touch leaves what it was over.
        Mouse(200, 200);
        Mouse(200, 200, down: true);
        Mouse(200, 200);
        Assert.Equal(["Child.enter", "Parent.enter", "Child.down", "Child.up", "Child.click"], Take());
        Assert.True(Events.IsPointerOverObject(0));
    }

    [Fact]
    public void Each_touch_is_its_own_pointer_with_its_own_press_and_click()
    {
        With<Probe>(Box("A", 0, 0, 100, 100));
        With<Probe>(Box("B", 200, 0, 100, 100));
        Engine.Input.SetTouch(0, new Vector2(50, 50), true);
        Engine.Input.SetTouch(3, new Vector2(250, 50), true);
        Frame();
        // Touches are read by position in the list, not by finger: finger 3 is at index 1.
        Assert.Equal(2, Engine.Input.TouchCount);
        Assert.Equal([(0, new Vector2(50, 50)), (3, new Vector2(250, 50))], Enumerable.Range(0, 2).Select(i => (Engine.Input.GetTouch(i).FingerId, Engine.Input.GetTouch(i).Position)));
        Assert.Equal(["A.enter", "A.down", "B.enter", "B.down"], Take());

        Up(50, 50, finger: 0);
        Assert.Equal(["A.up", "A.click", "A.exit"], Take());
        Assert.Equal(1, Engine.Input.FingersDown);
        Move(250, 250, finger: 3);
        Up(250, 250, finger: 3);
        Assert.Equal(["B.exit", "B.up"], Take());
        // A lifted finger is still listed during the frame of its lift, although it no longer
        // counts as down. The next frame removes it.
        Assert.Equal((1, 0), (Engine.Input.TouchCount, Engine.Input.FingersDown));
        Frame();
        Assert.Equal(0, Engine.Input.TouchCount);
        Assert.False(Events.IsPointerOverObject());
    }

    /// <summary>
    /// The first move of 100 pixels both begins the drag and delivers its whole distance. The lift
    /// adds no drag because it happens at the last position.
    /// </summary>
    [Fact]
    public void A_drag_ends_with_a_drop_on_the_node_under_the_pointer_then_the_end_drag()
    {
        With<DragProbe>(Box("Source", 0, 0, 100, 100));
        With<DropProbe>(Box("Target", 300, 0, 100, 100));
        Down(50, 50);
        Move(150, 50);
        Move(250, 50);
        Move(350, 50);
        Up(350, 50);
        Assert.Equal(["Source.init", "Source.begin", "Source.drag 100,0", "Source.drag 100,0", "Source.drag 100,0", "Target.drop", "Source.end"], Take());
    }

    /// <summary>
    /// One round takes 0.01 + 0.01 + pause seconds, so presses are 0.12 or 0.37 seconds apart. The
    /// first continues the click count and the second starts it again at 1; the probe writes the
    /// count only above 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, new[] { "A.click", "A.clickx2", "A.clickx3" })]
    [InlineData(0.35f, new[] { "A.click", "A.click", "A.click" })]
    public void Quick_repeated_presses_of_one_node_count_up(float pause, string[] clicks)
    {
        With<ClickProbe>(Box("A", 0, 0, 100, 100));
        for (var i = 0; i < 3; i++)
        {
            Engine.Input.SetTouch(0, new Vector2(50, 50), true);
            Engine.Step(0.01f);
            Engine.Input.SetTouch(0, new Vector2(50, 50), false);
            Engine.Step(0.01f);
            Engine.Step(pause);
        }
        Assert.Equal(clicks, Take());
    }

    /// <summary>
    /// The probe turns the threshold off while it handles the potential drag event, so this must be
    /// sent before the pointer's movement is judged.
    /// </summary>
    [Fact]
    public void A_potential_drag_handler_can_drop_the_threshold_so_the_first_pixel_drags()
    {
        With<DragProbe>(Box("Slider", 0, 0, 300, 50)).NoDragThreshold = true;
        Down(10, 10);
        Move(11, 10);
        Up(11, 10);
        Assert.Equal(["Slider.init", "Slider.begin", "Slider.drag 1,0", "Slider.end"], Take());
    }

    [Fact]
    public void The_selected_node_gets_navigation_keys_and_loses_the_selection_to_a_press_elsewhere()
    {
        var a = Box("A", 0, 0, 100, 100);
        With<Probe>(a);
        With<Probe>(Box("B", 200, 0, 100, 100));
        Events.SetSelectedObject(a.SceneObject);
        Assert.Equal(["A.select"], Take());

        Engine.Input.SetKey(Key.Enter, true);
        Engine.Input.SetKey(Key.LeftArrow, true);
        Frame();
        // Releasing both keys first leaves Escape as the only key held in the second frame.
        Engine.Input.SetKey(Key.Enter, false);
        Engine.Input.SetKey(Key.LeftArrow, false);
        Engine.Input.SetKey(Key.Escape, true);
        Frame();
        Assert.Equal(["A.submit", "A.move Left", "A.cancel"], Take());

        Down(250, 50);
        // The old selection is cleared before the new node hears of the pointer. B can receive
        // select events, yet a press alone does not select it.
        Assert.Equal(["A.deselect", "B.enter", "B.down"], Take());
        Assert.Null(Events.CurrentSelectedObject);
    }

    [Fact]
    public void The_wheel_goes_to_the_nearest_scroll_handler_under_the_mouse()
    {
        var view = Box("View", 0, 0, 400, 300);
        With<DragProbe>(view);
        // The label covers the pointer but handles no scrolling, so the wheel passes up to the
        // view.
        Box("Label", 10, 10, 100, 100, view.SceneObject);
        Mouse(50, 50);
        Engine.Input.AddScroll(new Vector2(0, -2));
        Mouse(50, 50);
        // The scroll amount is used up by one frame; this extra frame would show a second line if
        // it were kept.
        Mouse(50, 50);
        Assert.Equal(["View.scroll -2"], Take());
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_pointer_goes_on()
    {
        var a = Box("A", 0, 0, 100, 100);
        // The probe writes its line before calling this, so "A.down" is in the journal although
        // the handler throws. Up and click must still arrive, with the exception recorded once.
        With<Probe>(a).OnDownDo = _ => throw new InvalidOperationException("down failed");
        Down(50, 50);
        Up(50, 50);
        Assert.Equal(["A.enter", "A.down", "A.up", "A.click", "A.exit"], Take());
        Assert.Single(Exceptions);
    }
}
