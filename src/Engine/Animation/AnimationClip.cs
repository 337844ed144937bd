namespace Engine.Animation;

/// <summary>
/// An animation clip: a length, whether it loops, and the events it calls during each pass. A clip is an
/// asset shared by every animator and animation that plays it, so events added to it reach them all.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationEvent> _events = new();
    private float _length;

    /// <summary>Makes a clip of <paramref name="length"/> seconds.</summary>
    public AnimationClip(string name, float length, bool isLooping = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Length = length;
        IsLooping = isLooping;
    }

    /// <summary>The clip's name; animators and animations know their states by their clips' names.</summary>
    public string Name { get; set; }

    /// <summary>The length of one pass in seconds.</summary>
    public float Length
    {
        get => _length;
        set => _length = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a clip's length must be a finite number of seconds, 0 or more");
    }

    /// <summary>Whether a pass that ends starts the next one (a clip of length 0 never loops).</summary>
    public bool IsLooping { get; set; }

    /// <summary>The events, in time order (events at the same time in the order they were added).</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Adds an event.</summary>
    public void AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        ArgumentException.ThrowIfNullOrEmpty(e.FunctionName, nameof(e));
        var index = 0;
        while (index < _events.Count && _events[index].Time <= e.Time) index++;
        _events.Insert(index, e);
    }

    /// <summary>True when an event calls <paramref name="functionName"/>.</summary>
    public bool HasEvent(string functionName)
    {
        foreach (var e in _events)
            if (e.FunctionName == functionName) return true;
        return false;
    }

    /// <inheritdoc />
    public override string ToString() => Name + " (AnimationClip)";
}
