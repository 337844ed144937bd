namespace Engine.Tweening;

/// <summary>
/// The handle of one running tween: a value moved from where it is when the tween starts (after its delay)
/// to an end value over a duration, shaped by an ease. Settings are made with the fluent setters right after
/// the tween is made; it starts moving in the frame after the one that made it. A tween ends by completing
/// (its last loop reached its end: the end value is set, then the completion callback runs) or by being
/// killed; either way it is then inactive and every call on the handle does nothing.
/// </summary>
public abstract class Tween
{
    private TweenEngine? _owner;
    private double _time;
    private bool _started;
    private Action? _onComplete;

    /// <summary>Makes a tween of <paramref name="duration"/> seconds; it runs once <see cref="TweenEngine"/> adopts it.</summary>
    protected Tween(float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween's duration must be a finite number of seconds, 0 or more");
        Duration = duration;
    }

    /// <summary>The length of one loop, in seconds.</summary>
    public float Duration { get; }

    /// <summary>The seconds before the tween starts; 0 by default.</summary>
    public float Delay { get; internal set; }

    /// <summary>The shape of the motion; <see cref="Eases.Default"/> unless set.</summary>
    public Ease Ease { get; internal set; } = Eases.Default;

    /// <summary>The number of loops: 1 by default, -1 for endless.</summary>
    public int Loops { get; internal set; } = 1;

    /// <summary>How loops after the first are played.</summary>
    public LoopType LoopType { get; internal set; }

    /// <summary>True when the tween runs on real time, unaffected by the time scale; game time by default.</summary>
    public bool UsesUnscaledTime { get; internal set; }

    /// <summary>A free key to find and kill the tween by; none by default.</summary>
    public object? Tag { get; internal set; }

    /// <summary>The object the tween moves, when it moves one (a transform for the transform tweens); a destroyed target ends the tween.</summary>
    public object? Target { get; internal set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => _owner is not null && !IsKilled;

    /// <summary>True once the tween reached the end of its last loop.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True once the tween was killed or completed.</summary>
    public bool IsKilled { get; private set; }

    /// <summary>True once the delay is over and the start value was taken.</summary>
    public bool HasStarted => _started;

    /// <summary>The seconds run since the tween was made, the delay included.</summary>
    public float Elapsed => (float)_time;

    internal int CreatedFrame { get; private set; }

    internal void AddCompletion(Action callback) => _onComplete += callback;

    /// <summary>Ends the tween where it is; with <paramref name="complete"/>, first jumps to its end as <see cref="Complete"/> does.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Complete();
        else IsKilled = true;
    }

    /// <summary>Jumps to the end of the last loop (starting the tween first if it had not), then runs the completion callback.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (Loops < 0)
        {
            // An endless tween has no last loop; it stops at the end of the loop it is in.
            IsKilled = true;
            return;
        }
        EnsureStarted();
        Apply(Eases.Evaluate(Ease, FinalProgress()));
        Finish();
    }

    /// <summary>Takes the start value (called once, when the delay is over).</summary>
    protected abstract void Begin();

    /// <summary>Sets the moved value for the eased progress <paramref name="eased"/> (0 at the start value, 1 at the end value; may overshoot).</summary>
    protected abstract void Apply(float eased);

    internal void Adopt(TweenEngine owner, int frame)
    {
        if (_owner is not null) throw new InvalidOperationException("the tween already runs");
        _owner = owner;
        CreatedFrame = frame;
    }

    internal void KillQuietly() => IsKilled = true;

    internal bool TargetIsGone => Target is EngineObject o && o.IsDestroyed;

    /// <summary>Moves the tween on by <paramref name="dt"/> seconds of its own clock.</summary>
    internal void Advance(float dt)
    {
        _time += dt;
        if (_time < Delay) return;
        EnsureStarted();
        if (!IsActive) return;
        var run = _time - Delay;
        if (Duration <= 0f)
        {
            Apply(Eases.Evaluate(Ease, FinalProgress()));
            Finish();
            return;
        }
        var loop = Math.Floor(run / Duration);
        if (Loops >= 0 && loop >= Loops)
        {
            Apply(Eases.Evaluate(Ease, FinalProgress()));
            Finish();
            return;
        }
        var fraction = (float)((run - loop * Duration) / Duration);
        if (LoopType == LoopType.Yoyo && loop % 2.0 == 1.0) fraction = 1f - fraction;
        Apply(Eases.Evaluate(Ease, fraction));
    }

    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        Begin();
    }

    // The last loop of a yo-yo with an even count runs backwards and so ends at the start value.
    private float FinalProgress() => LoopType == LoopType.Yoyo && Loops % 2 == 0 ? 0f : 1f;

    private void Finish()
    {
        IsComplete = true;
        IsKilled = true;
        _onComplete?.Invoke();
    }
}
