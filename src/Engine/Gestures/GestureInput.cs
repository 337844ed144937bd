using System.Numerics;

namespace Engine.Gestures;

/// <summary>
/// The finger events of one engine, made from this frame's touches (<see cref="GameEngine.Input"/>, which
/// the window host or a test fills) in the input phase, on the main thread. A finger lifted within
/// <see cref="TapTime"/> real seconds of going down and no farther than <see cref="TapDistance"/> pixels from
/// where it went down is a tap: <see cref="FingerUp"/>, then <see cref="FingerTap"/>. A failing handler is
/// logged and the others still run.
/// </summary>
public sealed class GestureInput
{
    private readonly GameEngine _engine;
    private readonly List<Finger> _fingers = new();
    private float _tapTime = 0.25f;
    private float _tapDistance = 20f;

    internal GestureInput(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>Raised when a finger goes down.</summary>
    public event Action<Finger>? FingerDown;

    /// <summary>Raised when a finger is lifted.</summary>
    public event Action<Finger>? FingerUp;

    /// <summary>Raised after <see cref="FingerUp"/> when the lift was a tap.</summary>
    public event Action<Finger>? FingerTap;

    /// <summary>The fingers down now, in the order they went down.</summary>
    public IReadOnlyList<Finger> Fingers => _fingers;

    /// <summary>What finds the UI elements under a finger; none by default (fingers then have no hits).</summary>
    public IScreenRaycaster? Raycaster { get; set; }

    /// <summary>The longest a tap may last, in real seconds; 0.25 by default.</summary>
    public float TapTime
    {
        get => _tapTime;
        set => _tapTime = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a tap time cannot be negative");
    }

    /// <summary>The farthest a tap may move from where it went down, in pixels; 20 by default.</summary>
    public float TapDistance
    {
        get => _tapDistance;
        set => _tapDistance = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a tap distance cannot be negative");
    }

    /// <summary>The finger with touch number <paramref name="index"/> that is down now, or null.</summary>
    public Finger? FindFinger(int index)
    {
        foreach (var f in _fingers)
            if (f.Index == index) return f;
        return null;
    }

    internal void Step()
    {
        var now = _engine.Clock.UnscaledTimeAsDouble;
        foreach (var f in _fingers) f.Age = (float)(now - f.DownTime);
        var input = _engine.Input;
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            switch (touch.Phase)
            {
                case TouchPhase.Began: Down(touch.FingerId, touch.Position, now); break;
                case TouchPhase.Moved: Move(touch.FingerId, touch.Position); break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    Up(touch.FingerId, touch.Position, now, canceled: touch.Phase == TouchPhase.Canceled);
                    break;
            }
        }
    }

    private void Down(int index, Vector2 position, double now)
    {
        // A second down for a finger that never came up: the first one is lifted before the new one starts.
        if (FindFinger(index) is not null) Up(index, position, now, canceled: false);
        var finger = new Finger(index)
        {
            ScreenPosition = position,
            LastScreenPosition = position,
            StartScreenPosition = position,
            IsDown = true,
            DownTime = now,
        };
        _fingers.Add(finger);
        FindHits(finger);
        Raise(FingerDown, finger);
    }

    private void Move(int index, Vector2 position)
    {
        var finger = FindFinger(index);
        if (finger is null) return;
        finger.LastScreenPosition = finger.ScreenPosition;
        finger.ScreenPosition = position;
        FindHits(finger);
    }

    private void Up(int index, Vector2 position, double now, bool canceled)
    {
        var finger = FindFinger(index);
        if (finger is null) return;
        _fingers.Remove(finger);
        finger.LastScreenPosition = finger.ScreenPosition;
        finger.ScreenPosition = position;
        finger.IsDown = false;
        finger.Age = (float)(now - finger.DownTime);
        finger.IsTap = !canceled && finger.Age <= _tapTime && Vector2.Distance(position, finger.StartScreenPosition) <= _tapDistance;
        FindHits(finger);
        Raise(FingerUp, finger);
        if (finger.IsTap) Raise(FingerTap, finger);
    }

    private void FindHits(Finger finger)
    {
        finger.Hits.Clear();
        if (Raycaster is null) return;
        try { Raycaster.Raycast(finger.ScreenPosition, finger.Hits); }
        catch (Exception e) { _engine.Log.Exception(e); }
    }

    private void Raise(Action<Finger>? handlers, Finger finger)
    {
        if (handlers is null) return;
        foreach (Action<Finger> handler in handlers.GetInvocationList())
        {
            try { handler(finger); }
            catch (Exception e) { _engine.Log.Exception(e); }
        }
    }
}
