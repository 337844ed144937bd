/*
 * Checks calls that the scheduler defers by frames rather than by seconds, and the routines that
 * carry them. Start turns a short form name into one of the MainThread calls, Frames moves the
 * engine on, and NotePhase records the frame and engine phase in which the call ran. The Journal
 * is then compared whole, so a call that runs twice or in the wrong phase fails as surely as one
 * that never runs. Routines are stopped by their handle or iterator, and MainThread.Clear does not
 * touch them.
 */
using System.Collections;
using Engine;

namespace Client.Tests.Foundation;

/// <summary>Frame-deferred calls: routines on the scheduler's object, placed by frame and by phase.</summary>
public class MainThreadFrameTests : SchedulerTest
{
    /// <summary>
    /// Frame and phase are read when the action runs, not when it is made, so an entry such as
    /// "call@2:Routines" tells where the call really took place.
    /// </summary>
    private Action NotePhase(string name) => () => Journal.Add(name + "@" + Frame + ":" + Engine.Phase);

    // Started between frames (frame 0). Frames of 0.25 s with a fixed step of 0.125 s: two fixed steps a frame.
    [Theory]
    [InlineData("next", 0, "call@1:Routines")]
    [InlineData("end", 0, "call@1:EndOfFrame")]
    [InlineData("fixed", 0, "call@1:FixedStep")]
    [InlineData("nextX", 2, "call@2:Routines")]
    [InlineData("nextX", 0, "call@0:Idle")]   // a count of 0 runs inside the call
    [InlineData("nextX", -3, "call@0:Idle")]
    [InlineData("endX", 3, "call@3:EndOfFrame")]
    [InlineData("fixedX", 3, "call@2:FixedStep")]
    [InlineData("next~", 0, "call@1:Routines")]
    [InlineData("end~", 0, "call@1:EndOfFrame")]
    [InlineData("nextX~", 2, "call@2:Routines")]
    [InlineData("nextX~", 0, "call@0:Idle")]
    [InlineData("endX~", 2, "call@2:EndOfFrame")]
    public void A_frame_deferred_call_runs_after_its_waits(string form, int frames, string expected)
    {
        // Makes fixed steps countable: with a count of 3, two steps pass in frame 1 and the third
        // falls in frame 2.
        Engine.Clock.FixedDeltaTime = 0.125f;

        var handle = Start(form, frames, NotePhase("call"));
        Frames(4);

        // A handle comes back even for a count of 0, where the call has already run.
        Assert.NotNull(handle);
        Assert.Equal([expected], Journal);
    }

    // The time scale is 0 for frames 1 to 3 and 1 from frame 4 on: the scaled forms wait, tested once a frame.
    [Theory]
    [InlineData("next", 0, "call@1:Routines")]
    [InlineData("next~", 0, "call@4:Routines")]
    [InlineData("end~", 0, "call@4:EndOfFrame")]
    [InlineData("nextX~", 2, "call@4:Routines")]
    [InlineData("nextX~", 0, "call@4:Routines")]  // the count is used up at once, the time scale still holds it back
    [InlineData("nextX~", 6, "call@6:Routines")]
    [InlineData("endX~", 1, "call@4:EndOfFrame")]
    public void Scaled_forms_hold_back_while_the_time_scale_is_0(string form, int frames, string expected)
    {
        // Frames still count down while the scale is 0: a count of 2 is used up in frame 2 but
        // waits until frame 4, while a count of 6 ends in frame 6 and is not delayed further.
        Scale(0);
        Start(form, frames, NotePhase("call"));
        Frames(3);
        Scale(1);
        Frames(4);

        Assert.Equal([expected], Journal);
    }

    /// <summary>
    /// The frame count is used by the X forms alone. A name not listed falls through to the last
    /// arm, so a mistyped form runs as "endX~" instead of failing.
    /// </summary>
    private static Routine? Start(string form, int frames, Action code) => form switch
    {
        "next" => MainThread.RunNextFrame(code),
        "end" => MainThread.RunEndOfFrame(code),
        "fixed" => MainThread.RunNextFixedFrame(code),
        "nextX" => MainThread.RunNextFrameX(frames, code),
        "endX" => MainThread.RunEndOfFrameX(frames, code),
        "fixedX" => MainThread.RunNextFixedFrameX(frames, code),
        "next~" => MainThread.RunNextFrameScaled(code),
        "end~" => MainThread.RunEndOfFrameScaled(code),
        "nextX~" => MainThread.RunNextFrameScaledX(frames, code),
        _ => MainThread.RunEndOfFrameScaledX(frames, code),
    };

    [Fact]
    public void End_of_frame_asked_for_during_a_frame_runs_at_the_end_of_that_frame()
    {
        // The outer calls run in the pass of frame 1. That frame's end is still ahead, but its
        // turn for next-frame calls no longer counts, so the second one lands in frame 2.
        MainThread.Run(() => MainThread.RunEndOfFrame(NotePhase("end")));
        MainThread.Run(() => MainThread.RunNextFrame(NotePhase("next")));

        Frames(3);

        Assert.Equal(["end@1:EndOfFrame", "next@2:Routines"], Journal);
    }

    /// <summary>
    /// Never ends by itself, so it can finish only by being stopped. Its first tick comes inside
    /// StartCoroutines, at frame 0.
    /// </summary>
    private IEnumerator Counting()
    {
        while (true)
        {
            Journal.Add("tick@" + Frame);
            yield return null;
        }
    }

    [Fact]
    public void Routines_stop_by_handle_or_by_the_iterator_they_were_started_with()
    {
        var byHandle = MainThread.RunNextFrameX(2, Note("stopped"));
        var body = Counting();
        var started = MainThread.StartCoroutines(body);

        Frames(1);
        // Stopped after frame 1, one frame before it was due.
        MainThread.StopCoroutines(byHandle);
        MainThread.StopCoroutines(body);
        // Null is accepted without an exception; the casts pick which overload is tested.
        MainThread.StopCoroutines((Routine?)null);
        MainThread.StopCoroutines((IEnumerator?)null);
        Frames(3);

        Assert.Equal(["tick@0", "tick@1"], Journal);
        // A stopped routine reports done just like one that ran to its end.
        Assert.True(byHandle!.IsDone);
        Assert.True(started!.IsDone);
        Assert.Same(MainThread.mainThread, started.Owner);
    }

    [Fact]
    public void Cancel_does_not_reach_routines_and_Clear_leaves_them_running()
    {
        MainThread.RunNextFrameX(2, Note("routine"));

        MainThread.Clear();
        Frames(3);

        Assert.Equal(["routine@2"], Journal);
    }
}
