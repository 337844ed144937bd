/*
 * Drives script coroutines through a hand-stepped frame loop and checks when each one resumes. A
 * script calls StartRoutine, the routine runs at once up to its first wait, and the runtime then
 * hands it to FrameDriver, which resumes it in a later phase of Step. The script function mark
 * stamps each text with the driver's current frame, so the marks list shows both the order and the
 * timing of resumes. State, driver and routines are made anew for each test, and the state is
 * closed in Dispose. Errors from resumed steps collect in the driver, while an error in the first
 * step goes back to the script that started the routine.
 */
using LuaRuntime;

namespace Lua.Tests;

/// <summary>Script routines that wait for frames, seconds, fixed steps and the end of the frame, resumed by a frame driver.</summary>
public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// A minimal frame loop: per frame one fixed step, then next-frame and due timed resumes, then
    /// end-of-frame resumes. Resumes requested during a phase wait for that phase of a later frame.
    /// </summary>
    private sealed class FrameDriver : ILuaRoutineScheduler
    {
        /// <summary>
        /// Each list holds the routines waiting for one phase. A routine sits here only between its
        /// wait call and its next resume, because Run empties the list before it resumes anything.
        /// </summary>
        private readonly List<LuaRoutine> fixedStep = [];
        private readonly List<LuaRoutine> nextFrame = [];
        private readonly List<LuaRoutine> endOfFrame = [];
        /// <summary>
        /// Due is a point on the driver's own clock, not a remaining duration, so nothing has to be
        /// counted down per frame.
        /// </summary>
        private readonly List<(LuaRoutine Routine, double Due)> timed = [];

        public int Frame { get; private set; }
        public double Time { get; private set; }
        public List<Exception> Errors { get; } = [];

        /// <summary>
        /// The wait counts from the current frame's time: a one-second wait asked for at Time 0.5
        /// is due at 1.5.
        /// </summary>
        public void ResumeAfterSeconds(LuaRoutine routine, double seconds) => timed.Add((routine, Time + seconds));
        public void ResumeAfterFixedStep(LuaRoutine routine) => fixedStep.Add(routine);
        public void ResumeAtEndOfFrame(LuaRoutine routine) => endOfFrame.Add(routine);
        public void ResumeNextFrame(LuaRoutine routine) => nextFrame.Add(routine);

        /// <summary>
        /// The driver isn't told which kind of wait is being cancelled, so it looks in all four
        /// lists. Removing a routine that isn't in a list does nothing.
        /// </summary>
        public void Cancel(LuaRoutine routine)
        {
            fixedStep.Remove(routine);
            nextFrame.Remove(routine);
            endOfFrame.Remove(routine);
            timed.RemoveAll(t => t.Routine == routine);
        }

        public void Step(double dt)
        {
            // Frame and clock move before any resume, so a mark made during the first step carries
            // frame 1 and a timed wait started in it counts from the new time.
            Frame++;
            Time += dt;
            Run(fixedStep);
            Run(nextFrame);
            // The small tolerance keeps a rounding error in the summed time steps from delaying a
            // resume by a whole frame. The due entries are copied out and removed before they run,
            // so a routine that waits again while running adds a new entry that this removal can't
            // touch.
            var due = timed.Where(t => t.Due <= Time + 1e-9).ToList();
            timed.RemoveAll(due.Contains);
            Run(due.Select(t => t.Routine).ToList());
            // This phase comes last, so a routine resumed earlier in the same step that then waits
            // for the end of the frame still resumes in this frame.
            Run(endOfFrame);
        }

        private void Run(List<LuaRoutine> list)
        {
            // The list is copied and emptied first because a resumed routine may ask for the same
            // wait again. That request lands in the emptied list and runs in a later step, which
            // also keeps the loop from walking a list that changes under it.
            var now = list.ToArray();
            list.Clear();
            foreach (var routine in now)
            {
                // A script error is recorded and the loop goes on, so one failing routine doesn't
                // keep the others from resuming. Other exception types pass through and fail the
                // test.
                try
                {
                    routine.Resume();
                }
                catch (LuaScriptException e)
                {
                    Errors.Add(e);
                }
            }
        }
    }

    private readonly LuaState state = new();
    private readonly FrameDriver driver = new();
    private readonly LuaRoutines routines;
    private readonly List<string> marks = [];

    public RoutineTests()
    {
        // The driver must exist before this call, since it is the scheduler through which the
        // routines ask for their resumes.
        routines = LuaRoutines.Open(state, driver);
        state.Register("mark", L =>
        {
            // Text and frame are joined, so mark('end') in frame 1 gives "end@1". The zero
            // returned below is the number of results the script receives.
            marks.Add($"{L.CheckString(1)}@{driver.Frame}");
            return 0;
        });
    }

    public void Dispose() => state.Close();

    /// <summary>
    /// With the default step of a quarter second, four frames make one second.
    /// </summary>
    private void Frames(int count, double dt = 0.25)
    {
        for (int i = 0; i < count; i++) driver.Step(dt);
    }

    [Fact]
    public void A_routine_that_waits_two_frames_and_one_second_resumes_exactly_then()
    {
        state.DoString("""
            StartRoutine(function()
              mark('start')
              WaitNextFrame()
              mark('frame')
              WaitNextFrame()
              mark('frame')
              WaitSeconds(1)
              mark('second')
            end)
            """);
        // No frame has run yet: the part before the first wait ran inside StartRoutine itself.
        Assert.Equal(["start@0"], marks);
        Frames(2);
        Assert.Equal(["start@0", "frame@1", "frame@2"], marks);
        Frames(3); // 0.75 s of the second have passed
        Assert.Equal(3, marks.Count);
        // WaitSeconds(1) was called in frame 2 at time 0.5, so it is due at 1.5, which is the time
        // of frame 6.
        Frames(1);
        Assert.Equal(["start@0", "frame@1", "frame@2", "second@6"], marks);
        Assert.Equal(0, routines.Count);
    }

    [Fact]
    public void Fixed_step_and_end_of_frame_waits_resume_in_their_phase_of_the_next_frame_or_this_one()
    {
        state.DoString("""
            StartRoutine(function() WaitEndOfFrame() mark('end') WaitFixedStep() mark('fixed') end)
            StartRoutine(function() WaitNextFrame() mark('next') end)
            """);
        Frames(1);
        // The second routine marks first although it was started later, because next-frame resumes
        // run before end-of-frame ones. The first routine then asks for a fixed step at the end of
        // frame 1, after that phase has passed, and so gets it in frame 2.
        Assert.Equal(["next@1", "end@1"], marks);
        Frames(1);
        Assert.Equal(["next@1", "end@1", "fixed@2"], marks);
    }

    [Fact]
    public void Arguments_reach_the_routine_and_its_helpers_wait_frames_and_conditions()
    {
        state.DoString("""
            ready = false
            StartRoutine(function(label, n)
              WaitFrames(n)
              mark(label)
              WaitUntil(function() return ready end)
              mark('ready')
            end, 'counted', 3)
            """);
        // WaitFrames(3) ends in frame 3. The condition is still false there and in the two frames
        // after it.
        Frames(3);
        Assert.Equal(["counted@3"], marks);
        Frames(2);
        // Setting the variable resumes nothing by itself. The routine sees the change when the
        // next step, frame 6, runs its condition again.
        state.DoString("ready = true");
        Frames(1);
        Assert.Equal(["counted@3", "ready@6"], marks);
    }

    [Fact]
    public void A_stopped_routine_never_resumes_and_gives_its_coroutine_up()
    {
        state.DoString("""
            co = StartRoutine(function() WaitSeconds(0.5) mark('late') end)
            StartRoutine(function() mark('self') StopRoutine(coroutine.running()) WaitNextFrame() mark('never') end)
            """);
        // The second routine stopped itself during its first step, so only the one waiting for
        // half a second still counts.
        Assert.Equal(1, routines.Count);
        state.DoString("StopRoutine(co)");
        Assert.Equal(0, routines.Count);
        // Four frames cover a full second, well past the half second the stopped routine had asked
        // for, so a resume left behind would show up as 'late'.
        Frames(4);
        Assert.Equal(["self@0"], marks);
    }

    [Fact]
    public void An_error_in_a_later_step_reaches_the_driver_with_the_routine_stack()
    {
        state.DoString("StartRoutine(function()\n WaitNextFrame()\n error('step failed')\nend)", "@r.lua");
        Frames(1);
        var e = Assert.IsType<LuaScriptException>(Assert.Single(driver.Errors));
        Assert.Equal("r.lua:3: step failed", e.Message);
        Assert.Contains("r.lua:3:", e.ScriptStack);
        Assert.Equal(0, routines.Count);
        // One more frame shows that the failed routine isn't resumed again, as the error count
        // stays at one.
        Frames(1);
        Assert.Single(driver.Errors);
    }

    [Fact]
    public void An_error_in_the_first_step_is_raised_where_the_routine_was_started()
    {
        var e = Assert.Throws<LuaScriptException>(() => state.DoString("\nStartRoutine(function() error('at once') end)", "@s.lua"));
        Assert.Equal("s.lua:2: s.lua:2: at once", e.Message);
        Assert.Equal(0, routines.Count);
    }

    [Theory]
    [InlineData("WaitNextFrame()", "w.lua:1: WaitNextFrame must be called inside a routine")]
    [InlineData("WaitSeconds(1)", "w.lua:1: WaitSeconds must be called inside a routine")]
    public void Waiting_outside_a_routine_is_an_error(string code, string message)
    {
        var e = Assert.Throws<LuaScriptException>(() => state.DoString(code, "@w.lua"));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_routine_cannot_yield_across_a_host_call()
    {
        // the host calls back into a script function, which runs on the main thread, not in the routine
        state.Register("callback", L =>
        {
            // The handle to the script function is released when the callback ends, also when the
            // call throws, as it does here.
            using var f = L.ToFunction(1)!;
            f.Call();
            return 0;
        });
        state.DoString("StartRoutine(function()\n WaitNextFrame()\n callback(function() coroutine.yield() end)\nend)", "@y.lua");
        Frames(1);
        var e = Assert.IsType<LuaScriptException>(Assert.Single(driver.Errors));
        Assert.Contains("attempt to yield", e.Message);
        // The failed call must leave nothing behind on the main stack.
        Assert.Equal(0, state.Stack.Top);
    }

    [Fact]
    public void A_plain_coroutine_yield_inside_a_routine_leaves_nothing_scheduled_or_held()
    {
        state.DoString("StartRoutine(function() coroutine.yield() mark('never') end)");
        // A plain yield names no wait, so no scheduler list holds the routine and nothing could
        // resume it. It is already out of the count when DoString returns.
        Assert.Equal(0, routines.Count);
        Frames(2);
        Assert.Empty(marks);
    }
    [Fact]
    public void A_routine_started_with_many_arguments_receives_them_all()
    {
        // more arguments than a host function's guaranteed stack room, moved onto a fresh coroutine
        var results = state.DoString("""
            local values = {}
            for i = 1, 300 do values[i] = i end
            local count, last, sum
            StartRoutine(function(...)
              count, last = select('#', ...), select(300, ...)
              sum = 0
              for _, v in ipairs({ ... }) do sum = sum + v end
            end, unpack(values))
            return count, last, sum
            """);
        // The routine never waits, so it finishes inside StartRoutine and its results are set
        // before the script returns them. The sum is 300 * 301 / 2 = 45150.
        Assert.Equal(new object?[] { 300.0, 300.0, 45150.0 }, results);
        Assert.Equal(0, routines.Count);
    }
}
