namespace Engine;

/// <summary>
/// A component with lifecycle callbacks. The engine calls, in order: <see cref="Awake"/> once, when the
/// object is first active in the hierarchy (inside the add, for an object that already is);
/// <see cref="OnEnable"/> whenever it becomes active and enabled; <see cref="Start"/> once, at the start of
/// the first frame after that; then per frame <see cref="FixedUpdate"/> (0..n times), <see cref="Update"/>
/// and <see cref="LateUpdate"/>; <see cref="OnDisable"/> when it stops being active and enabled;
/// <see cref="OnDestroy"/> when it is destroyed, if it ever woke.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private Dictionary<string, Action<string>>? _messages;

    internal bool _awake;
    internal bool _live;
    internal bool _started;
    internal bool _startQueued;
    internal int _updateSlot = -1;
    internal int _lateSlot = -1;
    internal int _fixedSlot = -1;
    internal BehaviourCallbacks _callbacks;

    /// <summary>Whether the behaviour wants its callbacks; an inactive object's behaviours get none either way.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || !_awake || !SceneObject.ActiveInHierarchy) return;
            if (value) Engine.Lifecycle.Enable(this);
            else if (_live) Engine.Lifecycle.Disable(this);
        }
    }

    /// <summary>True while the behaviour is enabled on an object active in the hierarchy (between its enable and disable callbacks).</summary>
    public bool IsActiveAndEnabled => _live && !IsDestroyed;

    /// <summary>Called once when the behaviour wakes.</summary>
    protected virtual void Awake() { }

    /// <summary>Called each time the behaviour becomes active and enabled.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Called once, at the start of the first frame in which the behaviour is active and enabled.</summary>
    protected virtual void Start() { }

    /// <summary>Called once per frame.</summary>
    protected virtual void Update() { }

    /// <summary>Called once per frame, after every update and the routines of the frame.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>Called once per fixed step; a frame holds zero or more of them.</summary>
    protected virtual void FixedUpdate() { }

    /// <summary>Called each time the behaviour stops being active and enabled.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Called once when the behaviour is destroyed, if it ever woke.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>Called once when the application quits.</summary>
    protected virtual void OnApplicationQuit() { }

    /// <summary>Called when the application is paused (true) or resumed (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    /// <summary>Called when the application gains (true) or loses (false) the focus.</summary>
    protected virtual void OnApplicationFocus(bool focused) { }

    /// <summary>Registers the handler that a message named <paramref name="method"/> sent to this object calls.</summary>
    protected void HandleMessage(string method, Action<string> handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        ArgumentNullException.ThrowIfNull(handler);
        (_messages ??= new Dictionary<string, Action<string>>(StringComparer.Ordinal))[method] = handler;
    }

    internal bool TryGetMessageHandler(string method, out Action<string> handler)
    {
        if (_messages is not null && _messages.TryGetValue(method, out var h)) { handler = h; return true; }
        handler = null!;
        return false;
    }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
}
