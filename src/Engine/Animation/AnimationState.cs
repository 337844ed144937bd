namespace Engine.Animation;

/// <summary>One clip of a <see cref="ClipAnimation"/> component and how it is playing: its speed, its time and whether it plays.</summary>
public sealed class AnimationState
{
    private float _speed = 1f;

    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    /// <summary>The name the clip was added under.</summary>
    public string Name { get; }

    /// <summary>The clip.</summary>
    public AnimationClip Clip { get; }

    /// <summary>The rate of play: 1 normal, 0 still; never negative.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "an animation's speed must be a finite number, 0 or more");
    }

    /// <summary>True while the state plays.</summary>
    public bool IsPlaying { get; internal set; }

    /// <summary>The seconds played, across passes.</summary>
    public float Time => (float)PlayTime;

    /// <summary>The clip's length in seconds.</summary>
    public float Length => Clip.Length;

    internal double PlayTime;
    internal bool Fresh;
}
