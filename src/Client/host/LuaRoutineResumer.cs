using System.Collections;
using Engine;
using LuaRuntime;

namespace Game;

/// <summary>
/// Resumes the scripts' waiting routines on the routines of one component (the start-up object): each wait
/// becomes an engine routine of that component that waits as asked and then resumes the script routine once.
/// A script error in a resumption ends that script routine and is reported by the engine like any routine's.
/// </summary>
internal sealed class LuaRoutineResumer(Component target) : ILuaRoutineScheduler
{
    private readonly Dictionary<LuaRoutine, Routine> waiting = [];

    /// <inheritdoc />
    public void ResumeAfterSeconds(LuaRoutine routine, double seconds) => Wait(routine, new WaitSeconds((float)seconds));

    /// <inheritdoc />
    public void ResumeAfterFixedStep(LuaRoutine routine) => Wait(routine, Engine.Wait.FixedStep);

    /// <inheritdoc />
    public void ResumeAtEndOfFrame(LuaRoutine routine) => Wait(routine, Engine.Wait.EndOfFrame);

    /// <inheritdoc />
    public void ResumeNextFrame(LuaRoutine routine) => Wait(routine, Engine.Wait.NextFrame);

    /// <inheritdoc />
    public void Cancel(LuaRoutine routine)
    {
        if (waiting.Remove(routine, out var pending)) target.StopRoutine(pending);
    }

    private void Wait(LuaRoutine routine, object wait)
    {
        if (!EngineObject.IsAlive(target)) return;
        waiting[routine] = target.StartRoutine(ResumeAfter(routine, wait));
    }

    private IEnumerator ResumeAfter(LuaRoutine routine, object wait)
    {
        yield return wait;
        waiting.Remove(routine);
        routine.Resume();
    }
}
