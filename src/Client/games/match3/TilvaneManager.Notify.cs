namespace Lumo.TilvaneGame;

// Calls into the scripts from the middle of a game step. A script's error is logged like any other frame
// error and the step goes on, so a failing callback cannot leave the board half cleared, half refilled or
// never interactable again.
public partial class TilvaneManager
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
    internal void Notify<T1, T2, T3>(Action<T1, T2, T3>? callback, T1 arg1, T2 arg2, T3 arg3)
    {
        if (callback is null) return;
        try { callback(arg1, arg2, arg3); }
        catch (Exception e) { Engine.Log.Exception(e); }
    }
}
