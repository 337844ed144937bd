namespace Engine.Animation;

/// <summary>
/// A keyframed curve: a value as a function of time, through its keys in time order, each segment a cubic
/// Hermite spline shaped by the out tangent of its first key and the in tangent of its second. Before the
/// first key the curve holds the first value and after the last key the last value (clamped ends). A curve
/// without keys is 0 everywhere. Templates store the keys, so curves can be authored on components.
/// </summary>
public sealed class Curve
{
    [TemplateField] private Keyframe[] _keys;
    // Authored key lists arrive as they were written; they are put in time order once, before the first use.
    [NonSerialized] private bool _ordered;

    /// <summary>A curve without keys.</summary>
    public Curve()
    {
        _keys = [];
    }

    /// <summary>A curve through the given keys (put in time order).</summary>
    public Curve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = (Keyframe[])keys.Clone();
    }

    /// <summary>
    /// The ease in-out curve from (<paramref name="timeStart"/>, <paramref name="valueStart"/>) to
    /// (<paramref name="timeEnd"/>, <paramref name="valueEnd"/>) with flat ends; from (0, 0) to (1, 1) it is 3t² - 2t³.
    /// </summary>
    public static Curve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>The straight line from (<paramref name="timeStart"/>, <paramref name="valueStart"/>) to (<paramref name="timeEnd"/>, <paramref name="valueEnd"/>).</summary>
    public static Curve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var span = timeEnd - timeStart;
        var slope = span == 0f ? 0f : (valueEnd - valueStart) / span;
        return new Curve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>The number of keys.</summary>
    public int Length => _keys.Length;

    /// <summary>A copy of the keys, in time order.</summary>
    public Keyframe[] Keys
    {
        get
        {
            EnsureOrdered();
            return (Keyframe[])_keys.Clone();
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _keys = (Keyframe[])value.Clone();
            _ordered = false;
        }
    }

    /// <summary>The key at <paramref name="index"/> in time order.</summary>
    public Keyframe this[int index]
    {
        get
        {
            EnsureOrdered();
            return _keys[index];
        }
    }

    /// <summary>Adds a key with flat tangents and answers its index in time order.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Adds a key and answers its index in time order.</summary>
    public int AddKey(Keyframe key)
    {
        EnsureOrdered();
        var index = 0;
        while (index < _keys.Length && _keys[index].Time <= key.Time) index++;
        _keys = [.. _keys.AsSpan(0, index), key, .. _keys.AsSpan(index)];
        return index;
    }

    /// <summary>The value of the curve at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        EnsureOrdered();
        var keys = _keys;
        if (keys.Length == 0) return 0f;
        if (!(time > keys[0].Time)) return keys[0].Value;
        var last = keys.Length - 1;
        if (time >= keys[last].Time) return keys[last].Value;
        var i = 1;
        while (keys[i].Time < time) i++;
        return Segment(keys[i - 1], keys[i], time);
    }

    private static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        var span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        var s = (time - a.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }

    private void EnsureOrdered()
    {
        if (_ordered) return;
        // A template may store no key list at all.
        _keys ??= [];
        // A stable sort: keys authored at the same time keep their order, which makes a step there.
        _keys = _keys.OrderBy(k => k.Time).ToArray();
        _ordered = true;
    }
}
