namespace Engine.Animation;

/// <summary>What an animator plays: a set of states, each named after its clip, the first being where it starts.</summary>
public abstract class RuntimeAnimatorController
{
    /// <summary>The controller's name.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>The names of the states, the starting state first.</summary>
    public abstract IReadOnlyList<string> StateNames { get; }

    /// <summary>The clip each state plays, in state order.</summary>
    public AnimationClip[] AnimationClips
    {
        get
        {
            var names = StateNames;
            var clips = new AnimationClip[names.Count];
            for (var i = 0; i < clips.Length; i++) clips[i] = ClipOf(names[i])!;
            return clips;
        }
    }

    /// <summary>The clip the state named <paramref name="stateName"/> plays, or null when there is no such state.</summary>
    public abstract AnimationClip? ClipOf(string stateName);
}

/// <summary>A controller of its own clips: one state per clip, named after it.</summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    private readonly List<AnimationClip> _clips = new();
    private readonly List<string> _names = new();

    /// <summary>Makes a controller with these clips as its states, the first being the starting state.</summary>
    public AnimatorController(params AnimationClip[] clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        foreach (var clip in clips) AddState(clip);
    }

    /// <inheritdoc />
    public override IReadOnlyList<string> StateNames => _names;

    /// <summary>Adds a state that plays <paramref name="clip"/>, named after it.</summary>
    public void AddState(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_names.Contains(clip.Name)) throw new ArgumentException("a state named '" + clip.Name + "' exists already", nameof(clip));
        _clips.Add(clip);
        _names.Add(clip.Name);
    }

    /// <inheritdoc />
    public override AnimationClip? ClipOf(string stateName)
    {
        var i = _names.IndexOf(stateName);
        return i < 0 ? null : _clips[i];
    }
}

/// <summary>
/// A controller over another that keeps its states but lets any of their clips be replaced: a state whose
/// original clip has an override plays the override instead.
/// </summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    private readonly Dictionary<AnimationClip, AnimationClip> _overrides = new(ReferenceEqualityComparer.Instance);

    /// <summary>Makes an override controller over <paramref name="baseController"/>, with no clip replaced.</summary>
    public AnimatorOverrideController(RuntimeAnimatorController baseController)
    {
        BaseController = baseController ?? throw new ArgumentNullException(nameof(baseController));
        Name = baseController.Name;
    }

    /// <summary>The controller whose states this one plays.</summary>
    public RuntimeAnimatorController BaseController { get; }

    /// <inheritdoc />
    public override IReadOnlyList<string> StateNames => BaseController.StateNames;

    /// <summary>The clip that plays in place of the original clip; setting null removes the override.</summary>
    public AnimationClip? this[AnimationClip original]
    {
        get => _overrides.TryGetValue(original, out var clip) ? clip : null;
        set
        {
            ArgumentNullException.ThrowIfNull(original);
            if (value is null) _overrides.Remove(original);
            else _overrides[original] = value;
        }
    }

    /// <summary>The clip that plays in place of the base controller's clip named <paramref name="originalName"/>; setting replaces it.</summary>
    public AnimationClip? this[string originalName]
    {
        get => OriginalNamed(originalName) is { } original ? this[original] : null;
        set
        {
            var original = OriginalNamed(originalName) ?? throw new ArgumentException("the base controller has no clip named '" + originalName + "'", nameof(originalName));
            this[original] = value;
        }
    }

    /// <inheritdoc />
    public override AnimationClip? ClipOf(string stateName)
    {
        var original = BaseController.ClipOf(stateName);
        if (original is null) return null;
        return _overrides.TryGetValue(original, out var replacement) ? replacement : original;
    }

    private AnimationClip? OriginalNamed(string name)
    {
        foreach (var clip in BaseController.AnimationClips)
            if (clip.Name == name) return clip;
        return null;
    }
}
