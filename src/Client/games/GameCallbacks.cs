using Engine;

namespace Lumo;

// Calls into the scripts from the middle of a mini-game's step. A script's error is logged like any other frame
// error and the step goes on, so a failing callback cannot leave a board half cleared, half refilled, with pieces
// out of both the board and the pool, with counts of motions that never reach zero, or never ready again.
internal static class GameCallbacks
{
    /// <summary>Calls the owner's callback when it is set; an error it raises goes to the owner's engine log.</summary>
    internal static void Notify(this EngineObject owner, Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { owner.Engine.Log.Exception(e); }
    }

    /// <summary>Calls the owner's callback with the argument when it is set; an error it raises goes to the owner's engine log.</summary>
    internal static void Notify<T>(this EngineObject owner, Action<T>? callback, T arg)
    {
        if (callback is null) return;
        try { callback(arg); }
        catch (Exception e) { owner.Engine.Log.Exception(e); }
    }

    /// <summary>Calls the owner's callback with the arguments when it is set; an error it raises goes to the owner's engine log.</summary>
    internal static void Notify<T1, T2>(this EngineObject owner, Action<T1, T2>? callback, T1 arg1, T2 arg2)
    {
        if (callback is null) return;
        try { callback(arg1, arg2); }
        catch (Exception e) { owner.Engine.Log.Exception(e); }
    }

    /// <summary>Calls the owner's callback with the arguments when it is set; an error it raises goes to the owner's engine log.</summary>
    internal static void Notify<T1, T2, T3>(this EngineObject owner, Action<T1, T2, T3>? callback, T1 arg1, T2 arg2, T3 arg3)
    {
        if (callback is null) return;
        try { callback(arg1, arg2, arg3); }
        catch (Exception e) { owner.Engine.Log.Exception(e); }
    }

    /// <summary>Calls the owner's callback with the arguments when it is set; an error it raises goes to the owner's engine log.</summary>
    internal static void Notify<T1, T2, T3, T4>(this EngineObject owner, Action<T1, T2, T3, T4>? callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        if (callback is null) return;
        try { callback(arg1, arg2, arg3, arg4); }
        catch (Exception e) { owner.Engine.Log.Exception(e); }
    }
}
