/*
 * Plays presses and releases against a UIEventTrigger and compares a journal of events, each
 * stamped with its frame number, with the expected sequence. Press and Release drive the touch,
 * Tap joins them, and the listeners write to the inherited Journal through Note. The first press
 * after the journal is emptied sets frame 0, so every timed sequence has to begin with Press.
 * Frames last 1/64 s, which turns the trigger's waits into frame counts.
 */
using Engine;
using Engine.EventSystems;
using Engine.Events;

namespace Client.Tests.UI;

/// <summary>The extended event trigger played with touches frame by frame; its waits run on unscaled time.</summary>
public sealed class UIEventTriggerTests : ControlTest
{
    private readonly UIEventTrigger trigger;
    /// <summary>
    /// Unscaled time of the frame that handles the first press. Note reads its value without a
    /// check, so an event noted before any Press would throw.
    /// </summary>
    private double? pressedAt;

    public UIEventTriggerTests()
    {
        trigger = UIEventTrigger.Get(Box("Item", 100, 100, 100, 100).SceneObject)!;
        foreach (var kind in new[] { EventTriggerType.PointerDown, EventTriggerType.PointerUp, EventTriggerType.PointerClick })
            trigger.AddListener(kind, _ => Note(kind.ToString()));
        // Game time stands still: only unscaled time may decide.
        Engine.Clock.TimeScale = 0f;
    }

    // The event and its frame, counted from the frame of the first press since the journal was last taken.
    private void Note(string what) => Journal.Add(what + " @" + Math.Round((Engine.Clock.UnscaledTimeAsDouble - pressedAt!.Value) * 64));

    private void Press()
    {
        Engine.Input.SetTouch(0, new(150, 150), true);
        // The touch is handled in the coming frame, so that frame's time, now plus Dt, becomes
        // frame 0. It has to be set before Frame runs, because the down is noted during it. A
        // later press with entries already in the journal keeps the old zero, so both taps of a
        // double click share one count.
        if (Journal.Count == 0) pressedAt = Engine.Clock.UnscaledTimeAsDouble + Dt;
        Frame();
    }

    private void Release() => Up(150, 150);

    /// <summary>
    /// Press and Release run a frame each around the wait. Held for 2/64 s, the up falls on frame 1
    /// + 2 = 3 after the down; held for 0, on frame 1.
    /// </summary>
    private void Tap(double held)
    {
        Press();
        Wait(held);
        Release();
    }

    private void OnDoubleClick() => trigger.AddExtendListener(UIEventTrigger.ExtendEventType.DoubleClick, _ => Note("double"));

    [Fact]
    public void Without_extended_listeners_the_up_and_click_reach_the_entries_in_the_release_frame()
    {
        Tap(held: 2 / 64.0);
        Wait(1);
        Assert.Equal(["PointerDown @0", "PointerUp @3", "PointerClick @3"], Journal);
    }

    [Fact]
    public void With_a_double_click_listener_a_single_click_waits_for_the_first_frame_0_2_seconds_after_its_down()
    {
        OnDoubleClick();
        Tap(held: 2 / 64.0);
        Wait(1);
        // 0.2 s is 12.8 frames of 1/64 s: the 13th frame after the press decides.
        Assert.Equal(["PointerDown @0", "PointerUp @13", "PointerClick @13"], Journal);
    }

    [Fact]
    public void Two_quick_clicks_make_one_double_click_and_no_click()
    {
        OnDoubleClick();
        Tap(held: 2 / 64.0);
        Wait(2 / 64.0);
        Tap(held: 2 / 64.0);
        Wait(1);
        // The first tap is released at frame 3, two frames pass, the second down comes at 6 and
        // its release at 9. That is inside the 0.2 s wait, so the up and click held back from the
        // first tap are dropped.
        Assert.Equal(["PointerDown @0", "PointerDown @6", "double @9"], Journal);
    }

    [Fact]
    public void A_press_held_half_a_second_fires_the_long_press_once_while_held_and_its_release_reaches_nothing()
    {
        trigger.AddExtendListener(UIEventTrigger.ExtendEventType.Press, _ => Note("press"));
        Press();
        Wait(1);
        Assert.True(trigger.IsPress);
        Release();
        Wait(1);
        // 0.5 s is 32 frames.
        Assert.Equal(["PointerDown @0", "press @32"], Journal);
        // IsPress outlives the release and is reset by the next press.
        Assert.True(trigger.IsPress);
        Press();
        Assert.False(trigger.IsPress);
    }

    // Hidden during a press (its own down opened another page), the trigger gets no release; shown again much
    // later, that old press must not turn into a long press or a click.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_hidden_during_a_press_or_its_click_wait_reports_nothing_of_it_when_shown_again(bool released)
    {
        OnDoubleClick();
        trigger.AddExtendListener(UIEventTrigger.ExtendEventType.Press, _ => Note("press"));
        if (released) Tap(held: 2 / 64.0);
        else Press();
        // Hiding interrupts whichever wait is running: the click wait if the finger was released,
        // the long press if it is still down.
        trigger.SceneObject.SetActive(false);
        Wait(1);
        // The finger is lifted while the trigger is hidden, so no touch is left down when it is
        // shown again.
        if (!released) Release();
        trigger.SceneObject.SetActive(true);
        Wait(1);
        Assert.Equal(["PointerDown @0"], Journal);
    }

    [Fact]
    public void Removing_one_extended_listener_keeps_the_wait_until_all_are_removed()
    {
        // Kept in a variable because removal needs the same delegate that was added.
        EventAction<PointerEventData> listener = _ => Note("double");
        trigger.AddExtendListener(UIEventTrigger.ExtendEventType.DoubleClick, listener);
        trigger.RemoveExtendListener(UIEventTrigger.ExtendEventType.DoubleClick, listener);
        Tap(held: 0);
        Wait(1);
        // No listener is left to hear a double click, yet the up and click still wait until frame
        // 13. Removing all listeners of the kind is what brings them back to the release frame.
        Assert.Equal(["PointerDown @0", "PointerUp @13", "PointerClick @13"], Take());

        trigger.RemoveExtendAllListeners(UIEventTrigger.ExtendEventType.DoubleClick);
        Tap(held: 0);
        Wait(1);
        Assert.Equal(["PointerDown @0", "PointerUp @1", "PointerClick @1"], Take());
    }

    [Fact]
    public void Listeners_are_added_to_the_first_entry_of_a_kind_and_removed_by_kind_or_all_at_once()
    {
        var node = trigger.SceneObject;
        Assert.Same(trigger, UIEventTrigger.Get(node));
        Assert.Null(UIEventTrigger.Get(null));
        Assert.Single(node.Components.OfType<UIEventTrigger>());
        trigger.AddListener(EventTriggerType.PointerClick, _ => Journal.Add("second click listener"));
        // The constructor made three entries; the extra click listener joins the existing click
        // entry instead of adding a fourth.
        Assert.Equal(3, trigger.Triggers.Count);

        Tap(held: 0);
        Assert.Equal(["PointerDown @0", "PointerUp @1", "PointerClick @1", "second click listener"], Take());

        // Removing by kind takes away both click listeners and leaves the down and up ones.
        trigger.RemoveEventTypeListeners(EventTriggerType.PointerClick);
        Tap(held: 0);
        Assert.Equal(["PointerDown @0", "PointerUp @1"], Take());

        trigger.RemoveAllListeners();
        Tap(held: 0);
        Assert.Empty(Take());
    }

    [Fact]
    public void Scripts_get_the_trigger_and_listen_to_its_entries_and_its_double_click()
    {
        Lua.SetGlobal("node", Box("Other", 300, 100, 100, 100).SceneObject);
        RunLua("""
            local t = UIEventTrigger.Get(node)
            t:AddListener(Engine.EventSystems.EventTriggerType.PointerClick, function(e) record('click') end)
            t:AddExtendListener(UIEventTrigger.ExtendEventType.DoubleClick, function(e) record('double', e.PointerId) end)
            assert(UIEventTrigger.ExtendEventType.Press:ToInt() == 1)
            """);
        // Two taps in quick succession count as one double click, so the script's click listener
        // records nothing. The 0 in the entry is the id of the touch.
        foreach (var _ in new[] { 1, 2 })
        {
            Engine.Input.SetTouch(0, new(350, 150), true);
            Frame();
            Up(350, 150);
        }
        Wait(1);
        Assert.Equal(["double,0"], Journal);
    }
}
