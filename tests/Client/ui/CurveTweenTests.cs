/*
 * Checks curve tweens on two levels: single entries evaluated at a given time, and lists that move
 * a real node while frames run. Two helpers build entries and lists whose events write into one
 * journal, so the tests can compare the order of events as well as the node's state. A list starts
 * either through Init or through playOnStart in its first frame, and each later frame adds its
 * time to the list's clock. With steps of 0.25 s, four frames make one second, and the expected
 * values follow from that count.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Lumo.UI;

namespace Client.Tests.UI;

/// <summary>Curve tween entries and lists played by real frames of game time (0.25 s each, exact in binary).</summary>
public class CurveTweenTests : UiTest
{
    private const float Dt = 0.25f;

    private readonly List<string> journal = new();

    /// <summary>
    /// Only a named entry switches its segment events on and writes to the journal. Unnamed ones
    /// stay silent, which leaves the list's own lines alone in the journal.
    /// </summary>
    private TweenConfig Entry(TweenStyle style, float duration = 1f, float delay = 0f, string? name = null)
    {
        var entry = new TweenConfig { style = style, duration = duration, delayTime = delay };
        if (name is not null)
        {
            entry.useSegmentEvent = true;
            entry.startEvent.AddListener(() => journal.Add(name + " start"));
            entry.endEvent.AddListener(() => journal.Add(name + " end"));
        }
        return entry;
    }

    /// <summary>
    /// Nothing plays yet when this returns, so a test can still set playOnStart, a delay or a speed
    /// before the first frame or Init.
    /// </summary>
    private CurveTweenBase List(RectTransform node, params TweenConfig[] entries)
    {
        var tween = node.SceneObject.AddComponent<CurveTweenBase>();
        tween.tweens = entries.ToList();
        tween.startEvent.AddListener(() => journal.Add("list start"));
        tween.endEvent.AddListener(() => journal.Add("list end"));
        return tween;
    }

    private void Frames(int count) => Frames(count, Dt);

    [Theory]
    // style, curveOfferSet, expected "anchored x,y | scale x,y,z | alpha | angle z" halfway with the default curves
    [InlineData(TweenStyle.AnchorPosition_Straight, 0f, "50,0")]
    [InlineData(TweenStyle.AnchorPosition_Curve, 50f, "50,25")]    // no x bulge (100 >= 50); y bulge 50 x curve3(0.5) up
    [InlineData(TweenStyle.AnchorPosition_Curve, -50f, "50,-25")]  // the same bulge downward
    [InlineData(TweenStyle.AnchorPosition_Curve, 150f, "75,75")]   // both axes bulge: x by (150 - 100) / 2, y by 150 / 2
    public void Entries_move_along_a_straight_or_bulging_path(TweenStyle style, float offset, string halfway)
    {
        var entry = Entry(style);
        entry.endAnchorPos = new Vector2(100, 0);
        entry.curveOfferSet = offset;

        entry.UpdateEval(0.5f);

        Assert.Equal(halfway, Pair(entry.curAnchorPos.X, entry.curAnchorPos.Y));
        // TagerPos follows the current position only for the curve style; a straight move leaves
        // it at zero.
        Assert.Equal(style == TweenStyle.AnchorPosition_Curve ? entry.curAnchorPos : Vector2.Zero, entry.TagerPos);
    }

    [Fact]
    public void Scale_alpha_and_angle_follow_the_curve_of_the_progress()
    {
        var entry = Entry(TweenStyle.LocalScale, duration: 2f, delay: 1f);
        entry.endScale = new Vector2(2, 3);
        entry.startAlpha = 1;
        entry.endAlpha = 0;
        entry.startAngleZ = 10;
        entry.endAngleZ = 90;

        // Time 1.5 less the delay of 1 is 0.5 s, a quarter of the 2 s duration.
        entry.UpdateEval(1.5f);   // a quarter in: the ease in-out curve is at 3/16 - 2/64 = 0.15625

        Assert.Equal(0.25f, entry.Eval);
        // The start scale is 0.5 on both axes, so x covers 1.5 and y 2.5 on the way to (2, 3).
        // Scales are two-dimensional here, hence z is 0.
        Assert.Equal(new Vector3(0.5f + 1.5f * 0.15625f, 0.5f + 2.5f * 0.15625f, 0f), entry.curScale);
        Assert.Equal(1f - 0.15625f, entry.curAlpha);
        Assert.Equal(new Vector3(0, 0, 10 + 80 * 0.15625f), entry.curEulerAngles);
        // An entry's window runs from its delay up to, but not including, delay plus duration: 1
        // to 3 here. At 3 it counts as completed.
        Assert.True(entry.IsPlaying(1f) && entry.IsPlaying(2.99f) && !entry.IsPlaying(0.99f));
        Assert.True(entry.IsCompleted(3f) && !entry.IsCompleted(2.99f));
    }

    [Fact]
    public void A_list_moves_its_node_frame_by_frame_and_ends_once()
    {
        var node = Node("Mover", new Vector2(10, 10));
        var move = Entry(TweenStyle.AnchorPosition_Straight, name: "move");
        move.endAnchorPos = new Vector2(100, 0);
        var tween = List(node, move);
        tween.playOnStart = true;

        // The first frame applies the start at clock 0, then advances the clock by the frame.
        Frames(2);
        Assert.True(tween.isPlaying);

        // Two frames put the clock at 0.5 of 1 s, halfway along. Rounding x takes out the float
        // error of the curve.
        Assert.Equal(new Vector2(50, 0), new Vector2(MathF.Round(node.AnchoredPosition.X, 3), node.AnchoredPosition.Y));
        // The move is over after two of these six frames; the rest would reveal a second end
        // event.
        Frames(6);
        Assert.Equal(new Vector2(100, 0), node.AnchoredPosition);
        Assert.False(tween.isPlaying);
        Assert.Equal(PlayState.End, tween.CurrentState);
        // Applied at clock 0 on the first frame, the entry is still at progress 0 at the next update, which starts it again.
        Assert.Equal(["move start", "list start", "move start", "move end", "list end"], journal);
    }

    [Fact]
    public void An_entry_of_duration_0_jumps_to_its_end_at_its_delay_and_fires_no_entry_event()
    {
        var node = Node("Jumper", new Vector2(10, 10));
        var jump = Entry(TweenStyle.LocalScale, duration: 0f, delay: 0.5f, name: "jump");
        jump.endScale = new Vector2(2, 3);
        // The second entry does nothing but last 2 s. It keeps the list playing past the jump, so
        // no list end enters the journal.
        var tween = List(node, jump, Entry(TweenStyle.None, duration: 2f));
        tween.Init(tween.tweens, 0f);

        Frames(1);
        // The clock is at 0.25, before the delay of 0.5, and the node's scale is still untouched.
        // The next frame reaches the delay and sets the end scale at once.
        Assert.Equal(Vector3.One, node.LocalScale);
        Frames(1);

        Assert.Equal(new Vector3(2, 3, 0), node.LocalScale);
        Assert.Equal(["list start"], journal);
    }

    [Fact]
    public void A_reset_at_the_end_restores_the_woken_node_and_removes_its_canvas_group()
    {
        var node = Node("Panel", new Vector2(10, 10));
        // Set before the list is added, so this is the position the reset has to bring back
        // instead of the slide's end at (100, 0).
        node.AnchoredPosition = new Vector2(10, 20);
        var fade = Entry(TweenStyle.Alpha);
        var spin = Entry(TweenStyle.RotationZ);
        spin.endAngleZ = 90;
        var grow = Entry(TweenStyle.LocalScale, duration: 0.5f);
        var slide = Entry(TweenStyle.AnchorPosition_Curve);
        slide.endAnchorPos = new Vector2(100, 0);
        var tween = List(node, fade, spin, grow, slide);
        tween.resetOnEnd = true;

        tween.Init(tween.tweens, 0f);
        // At 0.5 s the fade and the spin are halfway, while the shorter grow has just finished.
        Frames(2);
        Assert.Equal(0.5f, node.SceneObject.GetComponent<CanvasGroup>()!.Alpha);   // added when missing
        Assert.Equal(45f, node.LocalEulerAngles.Z, 3);
        // The list ends at 1 s, in the second of these frames, and resets there. The third shows
        // that the restored state stays.
        Frames(3);

        Assert.Equal(new Vector2(10, 20), node.AnchoredPosition);
        Assert.Equal(new Vector3(1, 1, 0), node.LocalScale);
        Assert.Equal(0f, node.LocalEulerAngles.Z);
        // The group existed only for the fade, so the reset takes it away again.
        Assert.Null(node.SceneObject.GetComponent<CanvasGroup>());
        Assert.Equal(["list start", "list end"], journal);
    }

    [Fact]
    public void Ending_during_play_moves_every_entry_to_its_end_and_fires_unfinished_entries_end_twice()
    {
        var node = Node("Panel", new Vector2(10, 10));
        var early = Entry(TweenStyle.None, duration: 0.25f, name: "early");
        var late = Entry(TweenStyle.AnchorPosition_Straight, duration: 4f, name: "late");
        late.endAnchorPos = new Vector2(0, 80);
        var tween = List(node, early, late);
        tween.Init(tween.tweens, 0f);
        // At 0.5 s the early entry has finished and the late one has covered an eighth of its
        // time. Clearing the journal then leaves only what ending causes.
        Frames(2);
        journal.Clear();

        tween.EndAnimation();
        // The second call must change nothing, since the list has already ended.
        tween.EndAnimation();

        Assert.Equal(new Vector2(0, 80), node.AnchoredPosition);
        Assert.Equal(PlayState.End, tween.CurrentState);
        // The late entry, still playing, ends first. Then both entries fire their end in list
        // order, the finished one included, and the list's own end comes last.
        Assert.Equal(["late end", "early end", "late end", "list end"], journal);
        Frames(2);
        Assert.Equal(4, journal.Count);
    }

    /// <summary>
    /// Both ways of starting must behave alike: the list's delay sets the clock to -0.5, yet the
    /// entry's start values and start events come at once.
    /// </summary>
    [Theory]
    [InlineData("first frame")]
    [InlineData("Init")]
    public void With_a_list_delay_an_entry_at_0_starts_at_once_and_again_when_the_clock_reaches_0(string how)
    {
        var node = Node("Pop", new Vector2(10, 10));
        var pop = Entry(TweenStyle.LocalScale, name: "pop");
        var tween = List(node, pop);
        if (how == "Init")
        {
            tween.Init(tween.tweens, 0.5f);
        }
        else
        {
            tween.playOnStart = true;
            tween.delayTime = 0.5f;
            Engine.Step(0f);   // the first frame, with no time passing
        }

        Assert.Equal(new Vector3(0.5f, 0.5f, 0), node.LocalScale);
        Assert.Equal(["pop start", "list start"], journal);
        Assert.Equal(-0.5f, tween.elapseTime);
        // The clock goes from -0.5 to -0.25 and no event fires. The following frame reaches 0 and
        // starts the entry a second time.
        Frames(1);
        Assert.Equal(2, journal.Count);
        Frames(1);
        Assert.Equal(["pop start", "list start", "pop start"], journal);
    }

    [Fact]
    public void A_replay_restarts_the_clock_but_finished_entries_keep_their_end_until_their_window()
    {
        var node = Node("Panel", new Vector2(10, 10));
        var later = Entry(TweenStyle.LocalScale, duration: 0.5f, delay: 0.5f, name: "later");
        var tween = List(node, later);
        tween.Init(tween.tweens, 0f);
        // The entry's window is 0.5 to 1 s, so after 1.25 s it has finished and stands at its end
        // scale.
        Frames(5);
        Assert.Equal(new Vector3(1, 1, 0), node.LocalScale);
        journal.Clear();
        tween.Enabled = false;   // a disable resets: the scale goes back to (1, 1, 0)

        // Called on a disabled list, the replay also enables it and begins at clock 0 without
        // waiting for a frame.
        tween.RePlay();

        Assert.True(tween.Enabled && tween.isPlaying);
        Assert.Equal(0f, tween.elapseTime);
        Frames(1);
        Assert.Equal(new Vector3(1, 1, 0), node.LocalScale);   // not yet in its window
        Frames(1);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), node.LocalScale);   // from its start again, without its start event
        Assert.Equal(["list start"], journal);
    }

    /// <summary>
    /// The slide has no name, so the journal shows only how often the list itself started.
    /// </summary>
    [Fact]
    public void A_list_that_played_replays_when_enabled_again_and_resets_when_disabled()
    {
        var node = Node("Panel", new Vector2(10, 10));
        var slide = Entry(TweenStyle.AnchorPosition_Straight);
        slide.endAnchorPos = new Vector2(40, 0);
        var tween = List(node, slide);
        tween.playOnStart = true;
        tween.playOnEnableAgain = true;
        Frames(2);
        Assert.Equal(new Vector2(20, 0), node.AnchoredPosition);

        // Two frames took the node to 20 of 40. Deactivating its object puts it back to the start
        // straight away, with no frame in between.
        node.SceneObject.SetActive(false);
        Assert.Equal(Vector2.Zero, node.AnchoredPosition);
        node.SceneObject.SetActive(true);

        Assert.True(tween.isPlaying);
        Assert.Equal(0f, tween.elapseTime);
        // The second start comes from activating the object, which playOnEnableAgain turns into a
        // replay.
        Assert.Equal(["list start", "list start"], journal);
    }

    [Fact]
    public void Speed_scales_the_clock_and_a_list_without_entries_ends_at_its_first_evaluation()
    {
        var node = Node("Panel", new Vector2(10, 10));
        var tween = List(node, Entry(TweenStyle.None, duration: 4f));
        tween.SetSpeed(2f);
        tween.Init(tween.tweens, 0f);
        // Three frames of 0.25 s at speed 2 make 1.5 s, well inside the 4 s entry, so the clock is
        // still running.
        Frames(3);
        Assert.Equal(1.5f, tween.elapseTime);

        var empty = List(Node("Empty", new Vector2(1, 1)));
        journal.Clear();
        // No frame is run here: both events come from within Init.
        empty.Init(new List<TweenConfig>(), 0f);
        // Evaluated before its start event, an empty list has ended by then.
        Assert.Equal(["list end", "list start"], journal);
        Assert.False(empty.isPlaying);
    }

    [Fact]
    public void Added_by_code_a_list_gets_one_entry_and_waits_and_a_missing_list_plays_nothing()
    {
        var node = Node("Panel", new Vector2(10, 10)).SceneObject;
        // A list already on the node, set up to play and holding an entry of its own. The call
        // below must reuse it and override these settings rather than add a second component.
        var existing = node.AddComponent<CurveTweenBase>();
        existing.playOnStart = true;
        existing.resetOnEnd = true;
        existing.tweens!.Add(new TweenConfig());
        var entry = new TweenConfig { style = TweenStyle.Alpha, duration = 1f };

        var tween = CurveTweenBase.AddComponent(node, entry);

        Assert.Same(existing, tween);
        Assert.Equal([entry], tween.tweenConfigs);
        // Both flags are switched off and nothing plays, not even after two frames; the list waits
        // for an explicit start.
        Assert.False(tween.playOnStart || tween.resetOnEnd || tween.isPlaying);
        Frames(2);
        Assert.False(tween.isPlaying);

        // A null list is accepted: tweens stays null, while tweenConfigs reads as empty instead of
        // null. The frame after it shows that updating such a list throws nothing.
        tween.Init(null, 1f);
        Assert.Null(tween.tweens);
        Assert.Empty(tween.tweenConfigs);
        Assert.False(tween.isPlaying);
        Frames(1);
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void A_destroyed_list_drops_every_listener_of_its_events_and_its_entries()
    {
        var node = Node("Panel", new Vector2(10, 10));
        // The name gives the entry two listeners, and List adds two more on the list, so there are
        // four to drop.
        var entry = Entry(TweenStyle.None, name: "entry");
        var tween = List(node, entry);

        EngineObject.Destroy(tween);
        Frames(1);

        // Counts cannot be negative, so a sum of 0 means that both events are empty.
        Assert.Equal(0, tween.startEvent.ListenerCount + tween.endEvent.ListenerCount);
        Assert.Equal(0, entry.startEvent.ListenerCount + entry.endEvent.ListenerCount);
    }
}
