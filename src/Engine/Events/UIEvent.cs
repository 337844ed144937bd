namespace Engine.Events;

/// <summary>
/// What every toolkit event shares: the listeners authored in templates (<see cref="PersistentCalls"/>,
/// stored with the template) and those added at run time (never stored, never copied into a clone).
/// <see cref="RemoveAllListeners"/> clears only the run-time ones. An invoke calls the authored listeners
/// first, then the run-time ones in the order they were added; a listener added or removed during an invoke
/// takes effect from the next one. A listener that throws is written to the engine log and the rest still run.
/// </summary>
public abstract class UIEventBase
{
    /// <summary>The listeners authored in the template, in call order.</summary>
    public List<PersistentCall> PersistentCalls = new();

    /// <summary>The number of authored listeners.</summary>
    public int GetPersistentEventCount() => PersistentCalls.Count;

    /// <summary>The receiver of authored listener <paramref name="index"/>, or null when it is gone.</summary>
    public EngineObject? GetPersistentTarget(int index) => PersistentCalls[index].Receiver;

    /// <summary>The method name of authored listener <paramref name="index"/>.</summary>
    public string GetPersistentMethodName(int index) => PersistentCalls[index].Method;

    /// <summary>Switches authored listener <paramref name="index"/> on or off.</summary>
    public void SetPersistentListenerState(int index, bool enabled) => PersistentCalls[index].Enabled = enabled;

    /// <summary>Removes every listener added at run time; authored listeners stay.</summary>
    public abstract void RemoveAllListeners();

    /// <summary>The number of listeners added at run time.</summary>
    public abstract int ListenerCount { get; }

    private protected void InvokePersistent(Type[] types, object?[] args)
    {
        var calls = PersistentCalls;
        if (calls.Count == 0) return;
        foreach (var call in calls.ToArray())
        {
            try { call.Invoke(types, args); }
            catch (Exception e) { Report(e); }
        }
    }

    private protected static void Report(Exception e)
    {
        if (GameEngine.CurrentOrNull is { } engine) engine.Log.Exception(e);
        else throw new InvalidOperationException("a listener failed outside any engine", e);
    }

    private protected static T[] With<T>(T[] list, T item) where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(item);
        return [.. list, item];
    }

    private protected static T[] Without<T>(T[] list, T? item) where T : Delegate
    {
        if (item is null) return list;
        // The last one added goes first, as one would expect of a remove after two adds of the same listener.
        var index = Array.LastIndexOf(list, item);
        if (index < 0) return list;
        return [.. list.AsSpan(0, index), .. list.AsSpan(index + 1)];
    }
}

/// <summary>A toolkit event without arguments.</summary>
public class UIEvent : UIEventBase
{
    private EventAction[] _listeners = [];

    /// <summary>Adds a run-time listener.</summary>
    public void AddListener(EventAction listener) => _listeners = With(_listeners, listener);

    /// <summary>Removes one registration of a run-time listener; nothing when it is not there.</summary>
    public void RemoveListener(EventAction? listener) => _listeners = Without(_listeners, listener);

    /// <inheritdoc />
    public override void RemoveAllListeners() => _listeners = [];

    /// <inheritdoc />
    public override int ListenerCount => _listeners.Length;

    /// <summary>Calls every listener.</summary>
    public void Invoke()
    {
        InvokePersistent(Type.EmptyTypes, []);
        foreach (var listener in _listeners)
        {
            try { listener(); }
            catch (Exception e) { Report(e); }
        }
    }
}

/// <summary>A toolkit event with one argument.</summary>
public class UIEvent<T0> : UIEventBase
{
    private static readonly Type[] Types = [typeof(T0)];
    private EventAction<T0>[] _listeners = [];

    /// <summary>Adds a run-time listener.</summary>
    public void AddListener(EventAction<T0> listener) => _listeners = With(_listeners, listener);

    /// <summary>Removes one registration of a run-time listener; nothing when it is not there.</summary>
    public void RemoveListener(EventAction<T0>? listener) => _listeners = Without(_listeners, listener);

    /// <inheritdoc />
    public override void RemoveAllListeners() => _listeners = [];

    /// <inheritdoc />
    public override int ListenerCount => _listeners.Length;

    /// <summary>Calls every listener with <paramref name="arg0"/>.</summary>
    public void Invoke(T0 arg0)
    {
        if (PersistentCalls.Count > 0) InvokePersistent(Types, [arg0]);
        foreach (var listener in _listeners)
        {
            try { listener(arg0); }
            catch (Exception e) { Report(e); }
        }
    }
}

/// <summary>A toolkit event with two arguments.</summary>
public class UIEvent<T0, T1> : UIEventBase
{
    private static readonly Type[] Types = [typeof(T0), typeof(T1)];
    private EventAction<T0, T1>[] _listeners = [];

    /// <summary>Adds a run-time listener.</summary>
    public void AddListener(EventAction<T0, T1> listener) => _listeners = With(_listeners, listener);

    /// <summary>Removes one registration of a run-time listener; nothing when it is not there.</summary>
    public void RemoveListener(EventAction<T0, T1>? listener) => _listeners = Without(_listeners, listener);

    /// <inheritdoc />
    public override void RemoveAllListeners() => _listeners = [];

    /// <inheritdoc />
    public override int ListenerCount => _listeners.Length;

    /// <summary>Calls every listener with <paramref name="arg0"/> and <paramref name="arg1"/>.</summary>
    public void Invoke(T0 arg0, T1 arg1)
    {
        if (PersistentCalls.Count > 0) InvokePersistent(Types, [arg0, arg1]);
        foreach (var listener in _listeners)
        {
            try { listener(arg0, arg1); }
            catch (Exception e) { Report(e); }
        }
    }
}
