/*
 * Plays short touch scripts on `RepeatClick` and compares the events it raises, by order and by
 * time. `Control` builds a control whose events pass through `Note` into the journal and, with
 * seconds since the press, into `timeline`; `Play` turns words such as "down; wait 0.1; up" into
 * touches and frames. The finger position and the press time are shared fields that carry over
 * from one `Play` to the next, so a test can continue a press or start a new one where the last
 * ended.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Lumo.UI;

namespace Client.Tests.UI;

/// <summary>The press control played with touches through the real input module, frame by frame.</summary>
public sealed class RepeatClickTests : ControlTest
{
    /// <summary>
    /// The journal's entries with their time in seconds after the press; clearing the journal does
    /// not clear this list.
    /// </summary>
    private readonly List<(string Event, double At)> timeline = new();
    /// <summary>
    /// Where the finger is. "out" and "drag" change it for good, so a later "up" releases at the
    /// new place.
    /// </summary>
    private float x = 150, y = 150;
    private double pressedAt;

    /// <summary>A control on the rectangle (100, 100)-(200, 200) whose five events write into the journal.</summary>
    private RepeatClick Control(RepeatClick.ClickType type, SceneObject? parent = null, string name = "Btn", float left = 100)
    {
        var control = Box(name, left, 100, 100, 100, parent).SceneObject.AddComponent<RepeatClick>();
        control.clickType = type;
        // Controls with the default name write bare events; any other name goes in front, as in
        // "back down", to tell two controls apart in one journal.
        Listen(control, name == "Btn" ? "" : name + " ");
        return control;
    }

    /// <summary>
    /// Attached before a test adds listeners of its own, so an event is noted before such a
    /// listener can end the sequence.
    /// </summary>
    private void Listen(RepeatClick control, string prefix)
    {
        control.OnClickDown.AddListener(c => Note(prefix + "down"));
        control.OnClickUp.AddListener((c, inside) => Note(prefix + "up " + inside));
        control.OnClick.AddListener((c, e) => Note(prefix + "click"));
        control.OnRepeatClick.AddListener((c, n) => Note(prefix + "repeat " + n));
        control.OnRepeatClickComplete.AddListener((c, n) => Note(prefix + "complete " + n));
    }

    private void Note(string what)
    {
        Journal.Add(what);
        timeline.Add((what, Now - pressedAt));
    }

    // A small script of touches: "down", "up", "out" (the finger moves off the control), "drag" (30 pixels
    // along the control, past the drag threshold), "wait S", "cancel", "disable".
    private void Play(RepeatClick control, string steps)
    {
        foreach (var step in steps.Split(';', StringSplitOptions.TrimEntries))
        {
            var words = step.Split(' ');
            switch (words[0])
            {
                case "down":
                    Engine.Input.SetTouch(0, new(x, y), true);
                    // The touch is handled in the coming frame, whose time is one `Dt` ahead of
                    // the clock at this point.
                    pressedAt = Engine.Clock.TimeAsDouble + Dt;
                    Frame();
                    break;
                case "up": Up(x, y); break;
                // 400 lies beyond the right edge of a control from 100 to 200.
                case "out": x = 400; Down(x, y); break;
                case "drag":
                    // Three moves of 10 take the finger from 150 to 180, still on the control, so
                    // the release counts as inside.
                    for (var i = 0; i < 3; i++) { x += 10; Down(x, y); }
                    break;
                case "wait": Wait(double.Parse(words[1], CultureInfo.InvariantCulture)); break;
                // Neither this step nor "disable" runs a frame; the control has to react within
                // the call.
                case "cancel": control.CancelRepeatClick(); break;
                case "disable": control.Enabled = false; break;
                default: throw new ArgumentException(step);
            }
        }
    }

    [Theory]
    [InlineData(RepeatClick.ClickType.Normal, "down; up", "down|up True|click")]
    [InlineData(RepeatClick.ClickType.Normal, "down; out; up", "down|up False")]
    [InlineData(RepeatClick.ClickType.Repeat, "down; wait 0.1; up", "down|up True|repeat 1|complete 1")]
    [InlineData(RepeatClick.ClickType.Repeat, "down; wait 0.1; out; wait 0.1; up", "down|repeat 1|complete 1|up True")]
    [InlineData(RepeatClick.ClickType.Repeat, "down; wait 0.1; cancel; wait 0.3; up", "down|repeat 1|complete 1|up True")]
    [InlineData(RepeatClick.ClickType.Repeat, "down; wait 0.1; disable; wait 0.3", "down|repeat 1|complete 1")]
    [InlineData(RepeatClick.ClickType.LongPress, "down; wait 0.2; up", "")]
    [InlineData(RepeatClick.ClickType.LongPress, "down; wait 0.4; up", "down|up True")]
    [InlineData(RepeatClick.ClickType.LongPress, "down; wait 0.2; out; wait 0.2; up", "down|up False")]
    public void A_press_turns_into_the_events_of_the_control_type(RepeatClick.ClickType type, string steps, string expected)
    {
        var control = Control(type);
        // A Repeat press let go before its first interval still counts one repeat, after the up.
        // Leaving, cancelling or disabling closes the sequence on the spot with "repeat 1" and
        // "complete 1". A LongPress stays silent until its hold time: released at 0.2 it raises
        // nothing, while a finger that slides off at 0.2 still gets its down, then "up False".
        Play(control, steps);
        Assert.Equal(expected, string.Join("|", Journal));
    }

    [Fact]
    public void A_release_at_the_end_of_a_drag_inside_a_scroll_view_is_no_click()
    {
        var view = Box("View", 0, 0, 400, 400).SceneObject.AddComponent<ScrollRect>();
        view.Content = Box("Content", 0, 0, 400, 400, view.SceneObject, image: false);
        // The control sits in the scrolled content, so the drag is taken by the view around it and
        // the release, though inside, brings no click.
        var control = Control(RepeatClick.ClickType.Normal, view.Content.SceneObject);

        Play(control, "down; drag; up");

        Assert.Equal(["down", "up True"], Journal);
    }

    [Fact]
    public void A_long_press_comes_once_the_hold_time_of_game_time_has_passed()
    {
        // A power of two, so adding up frame times brings no rounding error into the measured
        // seconds.
        Dt = 1f / 512f;
        var control = Control(RepeatClick.ClickType.LongPress);
        Play(control, "down; wait 0.4; up");
        // The down arrives in the first frame at or after 0.3 seconds, hence at most one frame
        // late.
        Assert.InRange(timeline[0].At, 0.3, 0.3 + Dt);

        // Stopped game time holds a long press back however long the finger stays.
        Engine.Clock.TimeScale = 0f;
        // The first press must be cleared away, or its events would hide that the second one
        // raises none.
        Journal.Clear();
        Play(control, "down; wait 1; up");
        Assert.Empty(Journal);
    }

    [Fact]
    public void Repeats_speed_up_by_the_step_until_one_step_below_the_minimum_interval()
    {
        Dt = 1f / 512f;
        var control = Control(RepeatClick.ClickType.Repeat);
        // Long enough to reach the shortest interval: the 31 intervals from 0.2 to 0.05 add up to
        // 3.875 seconds, and 7 more of 0.045 fit into 4.2. Frame rounding can cost a few, so the
        // count below is a range.
        Play(control, "down; wait 4.2; up");

        var repeats = timeline.Where(t => t.Event.StartsWith("repeat", StringComparison.Ordinal)).Select(t => t.At).ToList();
        Assert.InRange(repeats.Count, 33, 40);
        // The intervals in single precision: 0.2 less 0.005 per repeat down to 0.05000004 after 30, then 0.045.
        var interval = 0.2f;
        var previous = 0.0;
        for (var i = 0; i < repeats.Count; i++)
        {
            // Each interval runs from the actual time of the repeat before it, so lateness is
            // bounded by one frame each time and does not add up.
            Assert.InRange(repeats[i] - previous, interval - 1e-6, interval + Dt + 1e-6);
            previous = repeats[i];
            // Tested before subtracting, so 0.05000004 still passes and drops to 0.045, where it
            // stays. The copy must be a float to follow the same rounding.
            if (interval > 0.05f) interval -= 0.005f;
        }
        Assert.Equal(0.045f, interval, 1e-6f);
        // After real repeats the release adds none of its own; it only completes with the last
        // count.
        Assert.Equal(["up True", "complete " + repeats.Count], Journal.TakeLast(2));
        Assert.Equal(Enumerable.Range(1, repeats.Count).Select(n => "repeat " + n), Journal.Where(j => j.StartsWith("repeat", StringComparison.Ordinal)));
    }

    [Fact]
    public void With_the_defaults_the_first_repeats_come_0_2_and_0_395_seconds_after_the_press()
    {
        Dt = 1f / 512f;
        var control = Control(RepeatClick.ClickType.Repeat);
        Play(control, "down; wait 0.5; up");
        Assert.Equal(["down", "repeat 1", "repeat 2", "up True", "complete 2"], Journal);
        Assert.InRange(timeline[1].At, 0.2, 0.2 + Dt);
        // 0.2 + 0.195 = 0.395, with a frame of lateness allowed for each of the two intervals. The
        // third repeat would be due at 0.585, after the release at 0.5.
        Assert.InRange(timeline[2].At, 0.395, 0.395 + 2 * Dt);
    }

    // The veto is asked with the count the next repeat would carry; a refusal takes the step back.
    [Theory]
    [InlineData(2, "down|repeat 1|repeat 2|up True|complete 1")]
    [InlineData(0, "down|repeat 1|up True|repeat 1|complete 1")]
    public void A_refused_repeat_stops_the_timer_and_the_release_completes_with_the_kept_count(int allowedUpTo, string expected)
    {
        var control = Control(RepeatClick.ClickType.Repeat);
        var asked = new List<int>();
        control.OnCanLoop = (c, next) =>
        {
            asked.Add(next);
            return next <= allowedUpTo;
        };
        // Allowed up to 2, the veto passes 2 and refuses 3, which takes the count from 2 back to
        // 1. Allowed up to 0, it refuses 2 and the count falls to 0, so the release acts as on a
        // press without repeats and adds "repeat 1" before completing.
        Play(control, "down; wait 1; up");
        Assert.Equal(expected, string.Join("|", Journal));
        // The first repeat is not asked about: the questions start at 2 and end with the refused
        // number.
        Assert.Equal(allowedUpTo == 2 ? [2, 3] : [2], asked);
    }

    [Fact]
    public void The_node_shrinks_while_pressed_and_returns_at_the_release()
    {
        var node = Box("Btn", 100, 100, 100, 100);
        node.LocalScale = new(2, 2, 1);
        var control = node.SceneObject.AddComponent<RepeatClick>();
        Play(control, "down");
        // The press scales the node's own size by 0.9: 2 becomes 1.8 and 1 becomes 0.9.
        Assert.Equal(new(1.8f, 1.8f, 0.9f), node.LocalScale);
        Play(control, "up");
        Assert.Equal(new(2, 2, 1), node.LocalScale);
    }

    // Two controls on the same rectangle: the front one passes its down and up on to the one behind.
    [Theory]
    [InlineData(RepeatClick.EventStatus.Propagation, false, "down|back down|up True|click|back up True|back click")]
    [InlineData(RepeatClick.EventStatus.Propagation, true, "down|up True|click|back up False")]
    [InlineData(RepeatClick.EventStatus.Normal, false, "down|up True|click")]
    [InlineData(RepeatClick.EventStatus.Normal, true, "down|up True|click")]
    public void A_passing_control_hands_its_down_and_up_to_the_control_behind(RepeatClick.EventStatus status, bool stopTheDown, string expected)
    {
        // Created first, so it lies behind; the control made next covers it and gets the touch.
        Control(RepeatClick.ClickType.Normal, name: "back");
        var front = Control(RepeatClick.ClickType.Normal);
        front.eventStatus = status;
        // Stopping holds for the down alone. The up is still passed on, and the control behind,
        // which had no down, reports "back up False" and no click.
        if (stopTheDown) front.OnClickDown.AddListener(c => c.StopPropagation());

        Play(front, "down; up");

        Assert.Equal(expected, string.Join("|", Journal));
        // Stopping one event must not alter the configured status, or later presses would no
        // longer be passed on.
        Assert.Equal(status, front.eventStatus);
    }

    [Fact]
    public void Passing_controls_hit_only_through_their_children_hand_one_event_to_each_other_once()
    {
        // Neither control's own node is hit, so each search starts at the front hit and finds the other again.
        var a = Control(RepeatClick.ClickType.Normal, name: "a");
        var b = Control(RepeatClick.ClickType.Normal, name: "b");
        foreach (var control in new[] { a, b })
        {
            // Without its own image the control can be hit only through the face added as its
            // child. The destroy needs the `Frame` after the loop to take effect before the press.
            EngineObject.Destroy(control.GetComponent<Image>());
            Box(control.Name + "-face", 100, 100, 100, 100, control.SceneObject);
            control.eventStatus = RepeatClick.EventStatus.Propagation;
        }
        Frame();

        Play(b, "down; up");

        // b is in front and starts. Each control appears once per event, so a does not hand the
        // event back to b, which would go round without end.
        Assert.Equal(["b down", "a down", "b up True", "b click", "a up True", "a click"], Journal);
    }

    // A script that hides the control from its own down (a panel closing) or ends the sequence from its own
    // repeat (out of stock) must not leave repeats running for a control that no longer takes a release.
    [Theory]
    [InlineData("hide on down", "down")]
    [InlineData("disable on down", "down")]
    [InlineData("cancel on repeat", "down|repeat 1|complete 1|up True")]
    [InlineData("long press hidden", "")]
    public void A_sequence_ended_or_never_started_from_the_control_s_own_listeners_stays_ended(string what, string expected)
    {
        var control = Control(what == "long press hidden" ? RepeatClick.ClickType.LongPress : RepeatClick.ClickType.Repeat);
        var asked = 0;
        // The veto always agrees, so it cannot be what stops the repeats. It is asked after a
        // repeat about the next one; a count of 0 therefore shows that no sequence got that far.
        control.OnCanLoop = (c, next) => { asked++; return true; };
        if (what == "hide on down") control.OnClickDown.AddListener(c => c.SceneObject.SetActive(false));
        if (what == "disable on down") control.OnClickDown.AddListener(c => c.Enabled = false);
        if (what == "cancel on repeat") control.OnRepeatClick.AddListener((c, n) => c.CancelRepeatClick());
        // Disabled at 0.1, before the hold time of 0.3, the long press must not fire its down
        // while the remaining 0.4 seconds pass.
        if (what == "long press hidden") Play(control, "down; wait 0.1; disable; wait 0.4; up");
        else Play(control, "down; wait 1; up");
        Assert.Equal(expected, string.Join("|", Journal));
        Assert.Equal(0, asked);
    }

    [Fact]
    public void Destroying_the_control_completes_its_sequence_removes_every_listener_and_ends_its_timers()
    {
        var control = Control(RepeatClick.ClickType.Repeat);
        // Collected before the destroy so that the same event objects can be checked for leftover
        // listeners afterwards.
        var events = new Engine.Events.UIEventBase[] { control.OnClickDown, control.OnClickUp, control.OnClick, control.OnRepeatClick, control.OnRepeatClickComplete };
        Play(control, "down");
        EngineObject.Destroy(control);
        Frame();
        // Runs past 0.2 seconds, when a surviving timer would add a second repeat to the journal.
        // These two steps do not touch the destroyed control.
        Play(control, "wait 0.5; up");

        // Destroying disables first, which completes the running sequence.
        Assert.Equal(["down", "repeat 1", "complete 1"], Journal);
        Assert.All(events, e => Assert.Equal(0, e.ListenerCount));
        Assert.Null(control.OnCanLoop);
    }

    [Fact]
    public void With_debug_on_each_step_is_written_to_the_engine_log()
    {
        var node = Template.Parse("""
            { "name": "Btn", "transform": { "type": "Engine.UI.RectTransform" },
              "components": [ { "type": "Engine.UI.Image" }, { "type": "Lumo.UI.RepeatClick", "fields": { "isDebug": true, "clickType": "Repeat" } } ] }
            """).Instantiate(Canvas.SceneObject);
        ((RectTransform)node.Transform).SetLayout(default, default, default, new(100, 100), new(100, 100));
        // 0.25 seconds cover the first repeat at 0.2 but not the second at 0.395, hence a single
        // "DoEveryClick" line.
        Play(node.GetComponent<RepeatClick>()!, "down; wait 0.25; up");
        var lines = Logged.Where(e => e.Kind == LogKind.Message).Select(e => e.Text);
        Assert.Equal(["DoClickDown", "DoEveryClick Count:1", "DoClickUp", "DoAllClickComplete Count:1"], lines);
    }

    [Fact]
    public void Scripts_attach_listeners_set_the_veto_and_choose_the_type()
    {
        // Built without `Control`, so the journal holds just what the Lua listeners record.
        var control = Box("Btn", 100, 100, 100, 100).SceneObject.AddComponent<RepeatClick>();
        Lua.SetGlobal("control", control);
        RunLua("""
            control.clickType = 1
            control.m_maxInterval = 0.1
            control.OnClickUp:AddListener(function(c, inside) record('up', c, inside) end)
            control.OnRepeatClick:AddListener(function(c, n) record('repeat', n) end)
            control.OnRepeatClickComplete:AddListener(function(c, n) record('complete', n) end)
            control.OnCanLoop = function(c, n) return n <= 3 end
            """);

        Play(control, "down; wait 1; up");

        // The script's 1 selects the repeating type. The veto allows 2 and 3 and refuses 4 after
        // the third repeat; the refusal takes the count from 3 back to 2, which is what the
        // release completes with.
        Assert.Equal(["repeat,1", "repeat,2", "repeat,3", "up,Btn,true", "complete,2"], Journal);
    }
}
