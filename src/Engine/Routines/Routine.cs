using System.Collections;

namespace Engine;

/// <summary>
/// A running resumable routine: a C# iterator stepped by the engine between frame phases. It ends when
/// the iterator finishes, throws (logged), is stopped, or its owner is destroyed. A routine can be
/// yielded by another routine, which then waits for it to end.
/// </summary>
public sealed class Routine : IRoutineWait
{
    internal readonly IEnumerator Body;
    internal readonly RoutineScheduler Scheduler;
    internal WaitKind Wait;
    internal int YieldFrame;
    internal int TargetFrame;
    internal long TargetFixedStep;
    internal double TargetTime;
    internal IRoutineWait? Poll;
    internal Routine? Child;
    internal bool ChildIsNested;

    internal Routine(RoutineScheduler scheduler, EngineObject owner, IEnumerator body)
    {
        Scheduler = scheduler;
        Owner = owner;
        Body = body;
    }

    /// <summary>The object that owns the routine; destroying it ends the routine.</summary>
    public EngineObject Owner { get; }

    /// <summary>True until the routine ends for any reason.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>True once the routine has ended.</summary>
    public bool IsDone => !IsRunning;

    /// <summary>Ends the routine; it is never stepped again. Does nothing on an ended routine.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Owner.RoutineCount--;
        if (Child is not null && ChildIsNested) Child.Stop();
        Child = null;
        Poll = null;
        Scheduler.NoteFinished();
    }
}
