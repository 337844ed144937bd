namespace Lumo.OrbivexGame;

// Calls into the scripts from the middle of a board step. A script's error is logged like any other frame
// error and the step goes on, so a failing callback cannot leave bubbles out of both the board and the pool,
// a count of falls or slides that never reaches zero, or a board that is never reported ready again.
public sealed partial class OrbivexManager
{
    /// <summary>Calls the callback when it is set; an error it raises is logged.</summary>
    internal void Notify(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Engine.Log.Exception(e); }
    }

    /// <summary>Calls the callback with the argument when it is set; an error it raises is logged.</summary>
    internal void Notify<T>(Action<T>? callback, T arg)
    {
        if (callback is null) return;
        try { callback(arg); }
        catch (Exception e) { Engine.Log.Exception(e); }
    }

    /// <summary>Calls the callback with the arguments when it is set; an error it raises is logged.</summary>
    internal void Notify<T1, T2>(Action<T1, T2>? callback, T1 arg1, T2 arg2)
    {
        if (callback is null) return;
        try { callback(arg1, arg2); }
        catch (Exception e) { Engine.Log.Exception(e); }
    }

    /// <summary>Calls the callback with the arguments when it is set; an error it raises is logged.</summary>
    internal void Notify<T1, T2, T3>(Action<T1, T2, T3>? callback, T1 arg1, T2 arg2, T3 arg3)
    {
        if (callback is null) return;
        try { callback(arg1, arg2, arg3); }
        catch (Exception e) { Engine.Log.Exception(e); }
    }

    /// <summary>Calls the callback with the arguments when it is set; an error it raises is logged.</summary>
    internal void Notify<T1, T2, T3, T4>(Action<T1, T2, T3, T4>? callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        if (callback is null) return;
        try { callback(arg1, arg2, arg3, arg4); }
        catch (Exception e) { Engine.Log.Exception(e); }
    }
}
