namespace Engine;

/// <summary>
/// The engine's clocks. Game time advances by each frame's step times <see cref="TimeScale"/>;
/// unscaled time by the raw step. Both are read once at the start of a frame and hold still during it.
/// The wall clock and time zone come from an injectable <see cref="TimeProvider"/>.
/// </summary>
public sealed class Clock
{
    /// <summary>The fixed step used when none is configured, in seconds.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    // A long stall (debugger, slow load) must not turn into hundreds of fixed steps in one frame.
    private const float MaxFixedAccumulationPerFrame = 0.25f;

    private readonly TimeProvider _timeProvider;
    private readonly long _startTimestamp;
    private float _timeScale = 1f;
    private float _fixedDeltaTime = DefaultFixedDeltaTime;
    private double _fixedAccumulator;

    internal Clock(TimeProvider timeProvider)
    {
        _timeProvider = timeProvider;
        _startTimestamp = timeProvider.GetTimestamp();
    }

    /// <summary>The source of wall-clock time, time zone and real elapsed time.</summary>
    public TimeProvider TimeProvider => _timeProvider;

    /// <summary>This frame's step in game time: the unscaled step times the time scale.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>This frame's step in real time, as handed to the frame loop.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time in seconds since the start of the run, read at the start of the frame.</summary>
    public float Time => (float)TimeAsDouble;

    /// <summary>Game time in seconds since the start of the run, at full precision.</summary>
    public double TimeAsDouble { get; private set; }

    /// <summary>The sum of all unscaled frame steps, in seconds.</summary>
    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary>The sum of all unscaled frame steps, at full precision.</summary>
    public double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Real seconds elapsed since the engine started, read from the time provider now.</summary>
    public float RealtimeSinceStartup => (float)_timeProvider.GetElapsedTime(_startTimestamp).TotalSeconds;

    /// <summary>The number of frames begun so far; 0 before the first frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The number of fixed steps run so far.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>Game time at the last fixed step, in seconds.</summary>
    public float FixedTime { get; private set; }

    /// <summary>The factor from real to game time; 0 stops game time. Negative or non-finite values are refused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be a finite value of 0 or more");
            _timeScale = value;
        }
    }

    /// <summary>The length of one fixed step in game seconds (0.02 by default).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "fixed step must be a positive finite number of seconds");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>The frame rate the window host aims for; 0 or less means its default (60).</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>The current local date and time from the time provider.</summary>
    public DateTimeOffset Now => _timeProvider.GetLocalNow();

    /// <summary>The current UTC date and time from the time provider.</summary>
    public DateTimeOffset UtcNow => _timeProvider.GetUtcNow();

    /// <summary>The local time zone of the time provider.</summary>
    public TimeZoneInfo LocalTimeZone => _timeProvider.LocalTimeZone;

    internal void BeginFrame(float dt)
    {
        if (!(dt >= 0f) || float.IsInfinity(dt))
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "frame step must be a finite number of seconds, 0 or more");
        FrameCount++;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * _timeScale;
        UnscaledTimeAsDouble += dt;
        TimeAsDouble += DeltaTime;
        _fixedAccumulator += Math.Min(dt, MaxFixedAccumulationPerFrame) * _timeScale;
    }

    /// <summary>Takes one fixed step from the accumulator when enough game time has gathered.</summary>
    internal bool TryTakeFixedStep()
    {
        if (_fixedAccumulator < _fixedDeltaTime) return false;
        _fixedAccumulator -= _fixedDeltaTime;
        FixedStepCount++;
        FixedTime += _fixedDeltaTime;
        return true;
    }
}
