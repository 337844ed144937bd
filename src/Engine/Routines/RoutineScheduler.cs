using System.Collections;

namespace Engine;

/// <summary>
/// Steps routines. Each routine resumes in exactly one phase of the frame, picked from what it yielded:
/// fixed-step waits after each fixed step, end-of-frame waits in the end-of-frame pass, everything else
/// in the routine pass after the updates. A routine never resumes twice in one pass.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly GameEngine _engine;
    private readonly List<Routine> _routines = new();
    private int _finished;

    public RoutineScheduler(GameEngine engine)
    {
        _engine = engine;
    }

    public int Count => _routines.Count - _finished;

    public Routine Start(EngineObject owner, IEnumerator body)
    {
        var routine = new Routine(this, owner, body);
        owner.RoutineCount++;
        _routines.Add(routine);
        Step(routine);
        return routine;
    }

    internal void NoteFinished() => _finished++;

    public void StopOwnedBy(EngineObject owner)
    {
        foreach (var r in _routines)
            if (r.IsRunning && ReferenceEquals(r.Owner, owner)) r.Stop();
    }

    /// <summary>Resumes the routines whose wait ends in the routine pass of this frame.</summary>
    public void RunFramePass() => RunPass(WaitKind.NextFrame);

    /// <summary>Resumes the routines waiting for the end of this frame.</summary>
    public void RunEndOfFramePass() => RunPass(WaitKind.EndOfFrame);

    /// <summary>Resumes the routines waiting for the fixed step that just ran.</summary>
    public void RunFixedPass() => RunPass(WaitKind.FixedStep);

    private void RunPass(WaitKind pass)
    {
        var clock = _engine.Clock;
        var frame = clock.FrameCount;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && IsDue(r, pass, frame, clock)) Step(r);
        }
        Compact();
    }

    private static bool IsDue(Routine r, WaitKind pass, int frame, Clock clock)
    {
        switch (r.Wait)
        {
            case WaitKind.FixedStep:
                return pass == WaitKind.FixedStep && clock.FixedStepCount >= r.TargetFixedStep;
            case WaitKind.EndOfFrame:
                return pass == WaitKind.EndOfFrame && frame >= r.TargetFrame;
            case WaitKind.NextFrame:
                return pass == WaitKind.NextFrame && frame > r.YieldFrame;
            case WaitKind.Seconds:
                return pass == WaitKind.NextFrame && frame > r.YieldFrame && clock.TimeAsDouble >= r.TargetTime;
            case WaitKind.Poll:
                return pass == WaitKind.NextFrame && frame > r.YieldFrame && IsPollDone(r.Poll);
            default:
                return pass == WaitKind.NextFrame && frame > r.YieldFrame && (r.Child is null || !r.Child.IsRunning);
        }
    }

    private static bool IsPollDone(IRoutineWait? wait)
    {
        // A wait object that throws must not take the whole pass down; let the routine see it when it resumes.
        try { return wait is null || wait.IsDone; }
        catch (Exception) { return true; }
    }

    private void Step(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e);
            r.Stop();
            return;
        }
        if (!r.IsRunning) return;
        if (!more)
        {
            r.Stop();
            return;
        }
        Park(r, r.Body.Current);
    }

    private void Park(Routine r, object? yielded)
    {
        var clock = _engine.Clock;
        r.YieldFrame = clock.FrameCount;
        r.Poll = null;
        r.Child = null;
        switch (yielded)
        {
            case null:
                r.Wait = WaitKind.NextFrame;
                break;
            case Wait w when w.Kind == WaitKind.EndOfFrame:
                r.Wait = WaitKind.EndOfFrame;
                // Yielded before this frame's end-of-frame pass: that pass; otherwise the next frame's.
                r.TargetFrame = _engine.IsInFrame && _engine.Phase < FramePhase.EndOfFrame ? clock.FrameCount : clock.FrameCount + 1;
                break;
            case Wait w when w.Kind == WaitKind.FixedStep:
                r.Wait = WaitKind.FixedStep;
                r.TargetFixedStep = clock.FixedStepCount + 1;
                break;
            case Wait:
                r.Wait = WaitKind.NextFrame;
                break;
            case WaitSeconds s:
                r.Wait = WaitKind.Seconds;
                r.TargetTime = clock.TimeAsDouble + s.Seconds;
                break;
            case Routine child:
                r.Wait = WaitKind.Routine;
                r.Child = child;
                r.ChildIsNested = false;
                break;
            case IEnumerator nested:
                r.Wait = WaitKind.Routine;
                r.Child = Start(r.Owner, nested);
                r.ChildIsNested = true;
                break;
            case IRoutineWait poll:
                r.Wait = WaitKind.Poll;
                r.Poll = poll;
                break;
            default:
                // Anything else is a plain "go on next frame".
                r.Wait = WaitKind.NextFrame;
                break;
        }
    }

    private void Compact()
    {
        if (_finished == 0) return;
        _routines.RemoveAll(static r => !r.IsRunning);
        _finished = 0;
    }
}
