/*
 * Pins down when routines resume, what they can wait on and what ends them. Tests start the Waits
 * iterator or a local one on an owner object, advance the engine by frames and compare the entries
 * left in the shared _journal. StartRoutine runs the code up to the first yield at once, so
 * "step0" is there before any frame; later steps depend on the yielded value and on the frame's
 * phases.
 */
using System.Collections;
using Engine;

namespace Engine.Tests;

public class RoutineTests : EngineTest
{
    /// <summary>
    /// Shared by the iterators and, in the phase test, by PhaseMarks and the draw callback, so the
    /// order of its entries is the order of execution.
    /// </summary>
    private readonly List<string> _journal = new();

    /// <summary>Notes each phase as the frame reaches it, so resumptions can be placed in the frame order.</summary>
    private sealed class PhaseMarks : Behaviour
    {
        public List<string> Journal = null!;
        protected override void FixedUpdate() => Journal.Add("fixed");
        protected override void Update() => Journal.Add("update");
        protected override void LateUpdate() => Journal.Add("late");
    }

    /// <summary>
    /// A wait that ends when the test sets IsDone, which makes the moment of resumption independent
    /// of time and frame count.
    /// </summary>
    private sealed class ManualWait : IRoutineWait
    {
        public bool IsDone { get; set; }
    }

    /// <summary>
    /// Adds "step0" before the first yield and "step1" to "stepN" after each completed wait. The
    /// same wait object is yielded every time, so a case with two steps also checks that it can be
    /// used again.
    /// </summary>
    private IEnumerator Waits(object? wait, int times)
    {
        _journal.Add("step0");
        for (var i = 1; i <= times; i++)
        {
            yield return wait;
            _journal.Add("step" + i);
        }
    }

    /// <summary>
    /// In the "seconds" case the wait is 0.03 s: after one frame 0.02 s have passed, after two 0.04
    /// s, so "step1" comes in the second frame, between "update" and "late".
    /// </summary>
    public static TheoryData<string, string[]> WaitCases => new()
    {
        // Frames of 0.02 s, one fixed step each; "|" starts a frame; "draw" marks the draw phase.
        { "null", ["step0", "|", "fixed", "update", "step1", "late", "draw", "|", "fixed", "update", "step2", "late", "draw"] },
        { "next", ["step0", "|", "fixed", "update", "step1", "late", "draw", "|", "fixed", "update", "step2", "late", "draw"] },
        { "end", ["step0", "|", "fixed", "update", "late", "draw", "step1", "|", "fixed", "update", "late", "draw", "step2"] },
        { "fixed", ["step0", "|", "fixed", "step1", "update", "late", "draw", "|", "fixed", "step2", "update", "late", "draw"] },
        { "seconds", ["step0", "|", "fixed", "update", "late", "draw", "|", "fixed", "update", "step1", "late", "draw"] },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Each_wait_resumes_in_its_phase(string kind, string[] expected)
    {
        object? wait = kind switch
        {
            "null" => null,
            "next" => Wait.NextFrame,
            "end" => Wait.EndOfFrame,
            "fixed" => Wait.FixedStep,
            _ => new WaitSeconds(0.03f),
        };
        var host = new SceneObject("host");
        host.AddComponent<PhaseMarks>().Journal = _journal;
        // Disposing the handle at the end of the test takes the callback off again.
        using var draw = Engine.AddFrameCallback(FramePhase.Draw, () => _journal.Add("draw"));
        // Started between frames; the first step runs inside the start call.
        host.StartRoutine(Waits(wait, kind == "seconds" ? 1 : 2));
        Assert.Equal(["step0"], _journal);
        for (var i = 0; i < 2; i++)
        {
            _journal.Add("|");
            Engine.Step(0.02f);
        }
        Assert.Equal(expected, _journal);
    }

    /// <summary>
    /// At scale 0 the 100 frames pass 10 s of real time but no game time. At scale 2 each 0.1 s
    /// frame counts 0.2 s, so four frames reach 0.8 s and the fifth reaches the 1 s waited for.
    /// </summary>
    [Fact]
    public void Waits_for_seconds_follow_game_time_and_stand_still_at_time_scale_zero()
    {
        var host = new SceneObject("host");
        host.StartRoutine(Waits(new WaitSeconds(1f), 1));
        Engine.Clock.TimeScale = 0f;
        Frames(100, 0.1f);
        Assert.DoesNotContain("step1", _journal);
        Engine.Clock.TimeScale = 2f;
        Frames(4, 0.1f); // 0.8 s of game time
        Assert.DoesNotContain("step1", _journal);
        Frames(1, 0.1f);
        Assert.Contains("step1", _journal);
    }

    [Fact]
    public void A_routine_waits_on_a_pollable_object_and_on_another_routine()
    {
        var host = new SceneObject("host");
        var gate = new ManualWait();
        // The handle returned by StartRoutine serves as the value that the outer routine yields.
        var inner = host.StartRoutine(Waits(gate, 1));
        IEnumerator Outer()
        {
            yield return inner;
            _journal.Add("outer done");
        }
        host.StartRoutine(Outer());
        Frames(3);
        Assert.Equal(["step0"], _journal);
        gate.IsDone = true;
        // The inner routine ends in this frame's pass, before the outer one is looked at: both move in one frame.
        Frames(1);
        Assert.True(inner.IsDone);
        Assert.Equal(["step0", "step1", "outer done"], _journal);
    }

    /// <summary>
    /// The nested iterator runs its first step inside the start call, just as a top-level one does.
    /// After two frames it has three of its five waits left, so the unchanged journal proves that
    /// stopping the parent ended it.
    /// </summary>
    [Fact]
    public void A_yielded_iterator_runs_nested_and_stops_with_its_parent()
    {
        var host = new SceneObject("host");
        IEnumerator Outer()
        {
            yield return Waits(null, 5);
            _journal.Add("outer done");
        }
        var outer = host.StartRoutine(Outer());
        Assert.Equal(["step0"], _journal);
        Frames(2);
        outer.Stop();
        Frames(10);
        Assert.Equal(["step0", "step1", "step2"], _journal);
        // Neither the parent nor the nested iterator may stay registered with the engine.
        Assert.Equal(0, Engine.RoutineCount);
    }

    /// <summary>
    /// Two routines with the same owner tell stopping one from ending all of them. Their 100 waits
    /// far outlast the frames run here, so neither can end by itself.
    /// </summary>
    [Theory]
    [InlineData("stop handle")]
    [InlineData("stop all")]
    [InlineData("destroy component owner")]
    [InlineData("destroy object owner")]
    [InlineData("destroy parent of owner")]
    public void Routines_end_when_stopped_or_when_their_owner_goes(string how)
    {
        var parent = new SceneObject("parent");
        var obj = new SceneObject("owner");
        obj.SetParent(parent);
        var component = obj.AddComponent<PhaseMarks>();
        // A separate list keeps the phase entries out of _journal, whose length is compared below.
        component.Journal = new List<string>();
        // A routine can belong to a component or to a scene object. When the parent is destroyed
        // the owner is its child, so the end has to come down through the hierarchy.
        EngineObject owner = how == "destroy component owner" ? component : obj;
        var routine = owner.StartRoutine(Waits(null, 100));
        var other = owner.StartRoutine(Waits(null, 100));
        Frames(1);

        switch (how)
        {
            case "stop handle": owner.StopRoutine(routine); break;
            case "stop all": owner.StopAllRoutines(); break;
            case "destroy component owner": EngineObject.Destroy(component); break;
            case "destroy object owner": EngineObject.Destroy(obj); break;
            default: EngineObject.Destroy(parent); break;
        }
        // Taken after the stop or destroy request, so the difference later counts only the steps
        // that still ran.
        var before = _journal.Count;
        Frames(3);

        Assert.False(routine.IsRunning);
        if (how == "stop handle")
        {
            Assert.True(other.IsRunning);
            // One step in each of the three frames, from the routine that was not stopped.
            Assert.Equal(before + 3, _journal.Count);
        }
        else
        {
            Assert.False(other.IsRunning);
            // A destroy lands at the end of the frame of the request, so that frame's routine pass still runs both.
            Assert.Equal(before + (how == "stop all" ? 0 : 2), _journal.Count);
        }
    }

    /// <summary>
    /// The fault comes in the first frame, when the other routine still has to reach "step2" and
    /// "step3"; finding both shows that the pass goes on after an exception. By the third frame the
    /// good routine has ended normally.
    /// </summary>
    [Fact]
    public void A_throwing_routine_ends_alone_and_is_logged()
    {
        var host = new SceneObject("host");
        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("routine fault");
        }
        var bad = host.StartRoutine(Faulty());
        var good = host.StartRoutine(Waits(null, 3));
        Frames(3);
        Assert.False(bad.IsRunning);
        Assert.False(good.IsRunning);
        Assert.Equal(["step0", "step1", "step2", "step3"], _journal);
        var logged = Assert.Single(Exceptions);
        Assert.Contains("routine fault", logged.Text);
        // The logged stack has to name the iterator, so that a fault can be traced to the routine
        // that raised it.
        Assert.Contains("Faulty", logged.Stack);
    }

    [Fact]
    public void Starting_on_a_destroyed_owner_is_refused()
    {
        var obj = new SceneObject("gone");
        EngineObject.Destroy(obj);
        // Destroy takes effect at the end of a frame, so one must pass before the owner counts as
        // gone.
        Frames(1);
        Assert.Throws<InvalidOperationException>(() => obj.StartRoutine(Waits(null, 1)));
    }
}
