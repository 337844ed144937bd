using System.Collections;

namespace Engine;

/// <summary>
/// Base of everything the engine owns: scene objects and components.
/// One rule decides whether such an object still exists: <see cref="IsAlive"/>. A destroyed object keeps
/// its C# identity (references to it do not become null), but every engine look-up skips it and every
/// caller must test it with <see cref="IsAlive"/> before use; script bindings read a destroyed object as nil.
/// </summary>
public abstract class EngineObject
{
    private protected GameEngine? _engine;
    internal bool _destroyPending;

    /// <summary>A number that identifies this object for the whole run; never reused, never 0.</summary>
    public int InstanceId { get; private protected set; }

    /// <summary>True once the object has been destroyed (at the end of the frame in which it was asked for).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The object's name; a component answers with its scene object's name.</summary>
    public abstract string Name { get; set; }

    /// <summary>The engine that owns this object.</summary>
    public GameEngine Engine => _engine ?? throw new InvalidOperationException("this component is not attached to a scene object");

    // Routines owned by this object; lets destroy skip the routine list when there are none.
    internal int RoutineCount;

    private Action<EngineObject>? _destroyed;

    /// <summary>
    /// Raised once when the object is destroyed, after its destroy callbacks, whether or not it ever woke;
    /// lets code outside the object release what it holds for it. A handler that throws is logged.
    /// </summary>
    public event Action<EngineObject>? Destroyed
    {
        add { if (!IsDestroyed) _destroyed += value; }
        remove => _destroyed -= value;
    }

    internal void RaiseDestroyed()
    {
        var handlers = _destroyed;
        if (handlers is null) return;
        _destroyed = null;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<EngineObject>)handler)(this); }
            catch (Exception e) { Engine.Log.Exception(e); }
        }
    }

    /// <summary>The one existence test: true when <paramref name="obj"/> is not null and not destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Asks for <paramref name="obj"/> to be destroyed at the end of the current (or next) frame; null or already destroyed does nothing.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj._destroyPending) return;
        if (obj is Transform) throw new InvalidOperationException("a transform cannot be destroyed on its own; destroy its scene object");
        obj.Engine.Lifecycle.QueueDestroy(obj);
    }

    /// <summary>Starts a resumable routine owned by this object; its first step runs before this returns.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        ThrowIfDestroyed();
        return Engine.Routines.Start(this, body);
    }

    /// <summary>Stops a routine of this object; null or finished does nothing.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null) return;
        if (!ReferenceEquals(routine.Owner, this)) throw new ArgumentException("the routine belongs to another object", nameof(routine));
        routine.Stop();
    }

    /// <summary>Stops every routine this object owns.</summary>
    public void StopAllRoutines()
    {
        if (RoutineCount > 0) Engine.Routines.StopOwnedBy(this);
    }

    /// <summary>Throws when the object has been destroyed.</summary>
    protected void ThrowIfDestroyed()
    {
        if (IsDestroyed) throw new InvalidOperationException("'" + SafeName() + "' has been destroyed");
    }

    private string SafeName()
    {
        try { return Name; } catch (InvalidOperationException) { return GetType().Name; }
    }

    /// <inheritdoc />
    public override string ToString() => SafeName() + " (" + GetType().Name + ")";
}
