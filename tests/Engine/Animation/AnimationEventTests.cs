/*
 * Checks when animation events fire as clips advance, and who receives them. EventLog sits on the
 * animated object and turns each "Hit" or "Mark" it receives into a text with the frame number, so
 * a test can compare order and timing in one list. Most tests build their object through Animated,
 * step the engine by fixed amounts and read that log. The last one drives ClipAnimation instead,
 * whose handling of ended clips and unknown names differs from Animator's.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

/// <summary>Receives the clip events "Hit" and "Mark" and writes them down with the frame they came in.</summary>
public sealed class EventLog : Behaviour
{
    /// <summary>
    /// Runs once, before the first EventLog is created, so the handlers are in place before a clip
    /// can fire. They are registered for the type, and the instance passed in decides which log is
    /// written.
    /// </summary>
    static EventLog()
    {
        AnimationEvents.Register<EventLog>("Hit", (log, e) => log.Note("Hit", e));
        AnimationEvents.Register<EventLog>("Mark", (log, e) => log.Note("Mark", e));
    }

    public List<string> Calls = new();
    /// <summary>
    /// Lets a test act from inside an event, for example to throw or to switch state.
    /// </summary>
    public Action<AnimationEvent>? OnEvent;

    private void Note(string name, AnimationEvent e)
    {
        // An entry reads frame, name, parameter: "2:Hit(5)" is a Hit with parameter 5 in frame 2.
        Calls.Add(Engine.Clock.FrameCount + ":" + name + "(" + e.IntParameter + ")");
        // Comes after the entry is written, so an event whose hook throws is still in Calls.
        OnEvent?.Invoke(e);
    }
}

public class AnimationEventTests : EngineTest
{
    /// <summary>
    /// The events are added latest first, so the expected logs also prove that they fire by time
    /// and not by order of adding. The parameters -1 and 0 tell the "Mark" at the end from the one
    /// at the start.
    /// </summary>
    private static AnimationClip ClipWithEvents(bool loop)
    {
        var clip = new AnimationClip("Pulse", 1f, loop);
        clip.AddEvent(new AnimationEvent("Mark", 1f, -1));
        clip.AddEvent(new AnimationEvent("Hit", 0.5f, 5));
        clip.AddEvent(new AnimationEvent("Mark", 0f, 0));
        return clip;
    }

    private (Animator Animator, EventLog Log) Animated(AnimationClip clip)
    {
        var obj = new SceneObject("Animated");
        var log = obj.AddComponent<EventLog>();
        var animator = obj.AddComponent<Animator>();
        animator.RuntimeAnimatorController = new AnimatorController(clip);
        return (animator, log);
    }

    [Fact]
    public void A_looping_clip_fires_each_event_once_per_pass()
    {
        var (_, log) = Animated(ClipWithEvents(loop: true));
        Frames(8, 0.25f);
        // Steps of 0.25 s reach 0.5 s in frame 2 and 1 s in frame 4, and an event exactly at the
        // end of a step belongs to that step. Frame 4 closes the first pass with Mark(-1) and
        // opens the second with Mark(0).
        Assert.Equal(["1:Mark(0)", "2:Hit(5)", "4:Mark(-1)", "4:Mark(0)", "6:Hit(5)", "8:Mark(-1)", "8:Mark(0)"], log.Calls);
    }

    [Fact]
    public void A_clip_that_does_not_loop_fires_its_events_once_and_stops_at_its_end()
    {
        var (animator, log) = Animated(ClipWithEvents(loop: false));
        Frames(12, 0.25f);
        // Frame 4 has no Mark(0) here, as no second pass begins, and the eight frames after it add
        // nothing.
        Assert.Equal(["1:Mark(0)", "2:Hit(5)", "4:Mark(-1)"], log.Calls);
        Assert.Equal(1f, animator.Time);
    }

    [Theory]
    // One step from the start of a looping clip of 1 s with events at 0, 0.5 and 1 (a step to 1 s also starts the second pass).
    [InlineData(2.5f, 8)]
    [InlineData(1f, 4)]
    [InlineData(0.4f, 1)]
    public void A_long_step_fires_every_pass_it_covers(float step, int calls)
    {
        var (_, log) = Animated(ClipWithEvents(loop: true));
        Engine.Step(step);
        Assert.Equal(calls, log.Calls.Count);
    }

    [Theory]
    [InlineData(2f, 4, 3)]
    [InlineData(0.5f, 4, 2)]
    [InlineData(0f, 10, 1)]
    public void Speed_scales_the_play_of_the_clip(float speed, int frames, int calls)
    {
        var (animator, log) = Animated(ClipWithEvents(loop: false));
        animator.Speed = speed;
        Frames(frames, 0.25f);
        Assert.Equal(calls, log.Calls.Count);
        Assert.Equal(Math.Min(1f, speed * frames * 0.25f), animator.Time, 4);
    }

    [Fact]
    public void An_override_controller_plays_the_replacement_clip_in_the_same_state()
    {
        var idle = new AnimationClip("Idle", 1f, isLooping: true);
        var burst = new AnimationClip("Burst", 0.5f);
        burst.AddEvent(new AnimationEvent("Hit", 0.25f, 9));
        var baseController = new AnimatorController(idle);
        var (animator, log) = Animated(idle);
        animator.RuntimeAnimatorController = baseController;

        var overrides = new AnimatorOverrideController(baseController);
        // Replaces the clip but not the state, which keeps the name "Idle" while "Burst" supplies
        // the events.
        overrides["Idle"] = burst;
        animator.RuntimeAnimatorController = overrides;
        Frames(2, 0.25f);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Same(burst, animator.CurrentClip);
        Assert.Equal([burst], overrides.AnimationClips);
        Assert.Same(burst, overrides[idle]);
        Assert.Equal(["1:Hit(9)"], log.Calls);
    }

    [Fact]
    public void Events_added_to_a_shared_clip_reach_every_animator_playing_it()
    {
        var clip = new AnimationClip("Shared", 1f);
        var (_, first) = Animated(clip);
        var (_, second) = Animated(clip);
        Engine.Step(0.25f);
        // Added when both animators are already at 0.25 s; they reach 0.75 s in frame 3.
        clip.AddEvent(new AnimationEvent("Hit", 0.75f, 1));
        Frames(3, 0.25f);
        Assert.Equal(["3:Hit(1)"], first.Calls);
        Assert.Equal(["3:Hit(1)"], second.Calls);
        Assert.True(clip.HasEvent("Hit"));
    }

    [Fact]
    public void An_event_nothing_receives_is_logged_and_a_throwing_handler_does_not_stop_the_others()
    {
        var clip = new AnimationClip("Odd", 1f);
        clip.AddEvent(new AnimationEvent("NoSuchMethod", 0.1f));
        clip.AddEvent(new AnimationEvent("Hit", 0.2f));
        clip.AddEvent(new AnimationEvent("Mark", 0.3f));
        var (_, log) = Animated(clip);
        // Throws for "Hit" only, so the "Mark" after it in the same step shows that the remaining
        // events still go out.
        log.OnEvent = e => { if (e.FunctionName == "Hit") throw new InvalidOperationException("handler failed"); };
        Engine.Step(0.5f);
        Assert.Equal(["1:Hit(0)", "1:Mark(0)"], log.Calls);
        Assert.Contains(Logged, e => e.Kind == LogKind.Error && e.Text == "animation event 'NoSuchMethod' of clip 'Odd' has no receiver on 'Animated'");
        Assert.Single(Exceptions);
    }

    [Fact]
    public void An_event_that_starts_another_state_ends_the_old_one_s_events()
    {
        var first = new AnimationClip("First", 1f);
        first.AddEvent(new AnimationEvent("Hit", 0.1f));
        first.AddEvent(new AnimationEvent("Mark", 0.2f));
        var second = new AnimationClip("Second", 1f);
        var (animator, log) = Animated(first);
        animator.RuntimeAnimatorController = new AnimatorController(first, second);
        log.OnEvent = _ => animator.Play("Second");
        // The step covers both events of "First", but Play runs inside the one at 0.1 s. The
        // "Mark" at 0.2 s is dropped, and the rest of the step is not spent on "Second", whose
        // time stays 0.
        Engine.Step(0.5f);
        Assert.Equal(["1:Hit(0)"], log.Calls);
        Assert.Equal("Second", animator.CurrentStateName);
        Assert.Equal(0f, animator.Time);
        Assert.Throws<ArgumentException>(() => animator.Play("Missing"));
    }

    [Fact]
    public void A_clip_animation_plays_one_state_at_a_time_and_stops_clips_that_end()
    {
        var obj = new SceneObject("Legacy");
        // Kept inactive while the clips are added, so that activation finds them in place and
        // starts the first one, "Once".
        obj.SetActive(false);
        var log = obj.AddComponent<EventLog>();
        var animation = obj.AddComponent<ClipAnimation>();
        var once = animation.AddClip(ClipWithEvents(loop: false), "Once");
        var loop = animation.AddClip(new AnimationClip("Loop", 1f, isLooping: true));
        obj.SetActive(true);
        Assert.True(once.IsPlaying);

        Frames(2, 0.25f);
        Assert.Equal(["1:Mark(0)", "2:Hit(5)"], log.Calls);
        once.Speed = 2f;
        // At speed 2 this step covers 0.5 s and takes the clip from 0.5 s to its end. The state
        // then stops and rewinds to 0, where an Animator would hold the end time.
        Engine.Step(0.25f);
        Assert.False(once.IsPlaying);
        Assert.Equal(0f, once.Time);
        Assert.False(animation.IsPlaying);

        Assert.True(animation.Play("Loop"));
        Frames(10, 0.25f);
        Assert.True(loop.IsPlaying);
        // A looping state's time keeps counting over the passes: 10 steps of 0.25 s give 2.5, not
        // 0.5.
        Assert.Equal(2.5f, loop.Time, 4);
        Assert.True(animation.Play("Once"));
        Assert.False(loop.IsPlaying);
        animation.Stop();
        Assert.False(animation.IsPlaying);
        // An unknown name gives false here, while Animator.Play throws.
        Assert.False(animation.Play("Missing"));
        Assert.Equal(["Once", "Loop"], animation.States.Select(s => s.Name));
    }
}
