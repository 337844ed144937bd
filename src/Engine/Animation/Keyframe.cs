namespace Engine.Animation;

/// <summary>
/// One key of a <see cref="Curve"/>: a value at a time and the slopes (value per second) on which the curve
/// arrives at and leaves it. An infinite slope holds the previous key's value until the next key (a step).
/// Plain fields, so templates store keys as they are.
/// </summary>
public struct Keyframe
{
    /// <summary>The time of the key.</summary>
    public float Time;

    /// <summary>The value at that time.</summary>
    public float Value;

    /// <summary>The slope on which the curve arrives at the key.</summary>
    public float InTangent;

    /// <summary>The slope on which the curve leaves the key.</summary>
    public float OutTangent;

    /// <summary>A key with flat tangents.</summary>
    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    /// <summary>A key with the given tangents.</summary>
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }
}
