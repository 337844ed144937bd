namespace Engine.Animation;

/// <summary>
/// Plays the states of a controller on its object: one state at a time, starting with the controller's first,
/// its clip advancing each frame by game time times <see cref="Speed"/> and calling the clip's events on the
/// object's components (see <see cref="AnimationEvents"/>).
/// </summary>
public sealed class Animator : Behaviour
{
    [TemplateField] private float _speed = 1f;
    [NonSerialized] private RuntimeAnimatorController? _controller;
    [NonSerialized] private string? _state;
    [NonSerialized] private double _time;
    [NonSerialized] private bool _fresh;
    [NonSerialized] private int _plays;

    /// <summary>The rate of play: 1 normal, 0 still; never negative.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "an animator's speed must be a finite number, 0 or more");
    }

    /// <summary>The controller played; setting one starts its first state from the beginning.</summary>
    public RuntimeAnimatorController? RuntimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            _state = value is { StateNames.Count: > 0 } ? value.StateNames[0] : null;
            _time = 0.0;
            _fresh = true;
            _plays++;
        }
    }

    /// <summary>The name of the state playing, or null without one.</summary>
    public string? CurrentStateName => _state;

    /// <summary>The clip of the state playing (an override's clip where one replaces it), or null.</summary>
    public AnimationClip? CurrentClip => _state is null ? null : _controller?.ClipOf(_state);

    /// <summary>The seconds played in the current state, across its passes.</summary>
    public float Time => (float)_time;

    /// <summary>The passes played in the current state: the whole part counts finished passes.</summary>
    public float NormalizedTime => CurrentClip is { Length: > 0f } clip ? (float)(_time / clip.Length) : 0f;

    /// <summary>Plays the state named <paramref name="stateName"/> from <paramref name="normalizedTime"/> of its clip.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (_controller?.ClipOf(stateName) is not { } clip)
            throw new ArgumentException("the animator has no state named '" + stateName + "'", nameof(stateName));
        _state = stateName;
        _time = Math.Max(0f, normalizedTime) * clip.Length;
        _fresh = true;
        _plays++;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var clip = CurrentClip;
        if (clip is null) return;
        var from = _time;
        var fromIncluded = _fresh;
        _fresh = false;
        var plays = _plays;
        var to = ClipTimeline.Advance(clip, from, from + (double)Engine.Clock.DeltaTime * _speed, fromIncluded, e =>
        {
            // An event may start another state; the rest of this step's events belonged to the old one.
            if (plays == _plays && !IsDestroyed) AnimationEvents.Deliver(SceneObject, clip, e);
        });
        if (plays == _plays) _time = to;
    }
}
