namespace Engine.Animation;

/// <summary>
/// The clip-list animation component: clips added by name, each with its own state, played one at a time. The
/// playing state advances each frame by game time times its speed and calls the clip's events on the object's
/// components; a clip that does not loop stops at its end. With <see cref="PlayAutomatically"/> the default clip
/// starts over whenever the component becomes enabled.
/// </summary>
public sealed class ClipAnimation : Behaviour
{
    [TemplateField] private bool _playAutomatically = true;
    [NonSerialized] private readonly List<AnimationState> _states = new();
    [NonSerialized] private AnimationClip? _clip;

    /// <summary>Whether the default clip plays when the component becomes enabled.</summary>
    public bool PlayAutomatically
    {
        get => _playAutomatically;
        set => _playAutomatically = value;
    }

    /// <summary>The default clip (the first one added unless set); it must have been added.</summary>
    public AnimationClip? Clip
    {
        get => _clip;
        set => _clip = value;
    }

    /// <summary>The states, in the order their clips were added.</summary>
    public IReadOnlyList<AnimationState> States => _states;

    /// <summary>The number of clips.</summary>
    public int ClipCount => _states.Count;

    /// <summary>True while any state plays.</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var s in _states)
                if (s.IsPlaying) return true;
            return false;
        }
    }

    /// <summary>The state named <paramref name="name"/>, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            foreach (var s in _states)
                if (s.Name == name) return s;
            return null;
        }
    }

    /// <summary>Adds <paramref name="clip"/> under <paramref name="name"/> (its own name when null); a clip added under a taken name replaces the state.</summary>
    public AnimationState AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        var state = new AnimationState(name, clip);
        var existing = _states.FindIndex(s => s.Name == name);
        if (existing >= 0) _states[existing] = state;
        else _states.Add(state);
        _clip ??= clip;
        return state;
    }

    /// <summary>Plays the default clip from its start; answers false when there is none.</summary>
    public bool Play()
    {
        if (_clip is null) return false;
        foreach (var s in _states)
            if (ReferenceEquals(s.Clip, _clip)) return Play(s.Name);
        return false;
    }

    /// <summary>Plays the state named <paramref name="name"/> from its start, stopping the others; answers false when there is no such state.</summary>
    public bool Play(string name)
    {
        var state = this[name];
        if (state is null) return false;
        foreach (var s in _states)
            if (!ReferenceEquals(s, state)) StopState(s);
        state.PlayTime = 0.0;
        state.Fresh = true;
        state.IsPlaying = true;
        return true;
    }

    /// <summary>Stops every state and puts it back at its start.</summary>
    public void Stop()
    {
        foreach (var s in _states) StopState(s);
    }

    /// <summary>Stops the state named <paramref name="name"/> and puts it back at its start.</summary>
    public void Stop(string name)
    {
        if (this[name] is { } state) StopState(state);
    }

    private static void StopState(AnimationState s)
    {
        s.IsPlaying = false;
        s.PlayTime = 0.0;
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (_playAutomatically) Play();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var dt = (double)Engine.Clock.DeltaTime;
        foreach (var s in _states.ToArray())
        {
            if (!s.IsPlaying) continue;
            var fromIncluded = s.Fresh;
            s.Fresh = false;
            var from = s.PlayTime;
            var to = ClipTimeline.Advance(s.Clip, from, from + dt * s.Speed, fromIncluded, e =>
            {
                if (s.IsPlaying && !IsDestroyed) AnimationEvents.Deliver(SceneObject, s.Clip, e);
            });
            if (!s.IsPlaying || s.Fresh) continue;
            s.PlayTime = to;
            if (!s.Clip.IsLooping || s.Clip.Length <= 0f)
            {
                if (to >= s.Clip.Length) StopState(s);
            }
        }
    }
}
