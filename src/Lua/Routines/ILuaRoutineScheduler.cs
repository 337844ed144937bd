namespace LuaRuntime;

/// <summary>
/// Where waiting script routines are resumed: the host implements it on a scene object's schedule.
/// Each call asks for one later <see cref="LuaRoutine.Resume()"/> of the routine.
/// </summary>
public interface ILuaRoutineScheduler
{
    /// <summary>Resume once <paramref name="seconds"/> of game time have passed.</summary>
    void ResumeAfterSeconds(LuaRoutine routine, double seconds);

    /// <summary>Resume after the next fixed (physics) step.</summary>
    void ResumeAfterFixedStep(LuaRoutine routine);

    /// <summary>Resume at the end of the current frame.</summary>
    void ResumeAtEndOfFrame(LuaRoutine routine);

    /// <summary>Resume in the next frame.</summary>
    void ResumeNextFrame(LuaRoutine routine);

    /// <summary>Forget the routine's pending resume, if any.</summary>
    void Cancel(LuaRoutine routine);
}
