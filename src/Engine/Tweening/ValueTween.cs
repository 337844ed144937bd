namespace Engine.Tweening;

/// <summary>A tween of a value read through a getter and written through a setter, blended by a lerp function.</summary>
/// <typeparam name="T">The type of the value.</typeparam>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _start = default!;

    /// <summary>Makes a tween from the getter's value (read when the tween starts) to <paramref name="endValue"/>.</summary>
    public ValueTween(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(lerp);
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        EndValue = endValue;
    }

    /// <summary>The value the tween ends at.</summary>
    public T EndValue { get; }

    /// <summary>The value the tween started from; the default value until it starts.</summary>
    public T StartValue => _start;

    /// <inheritdoc />
    protected override void Begin() => _start = _getter();

    /// <inheritdoc />
    protected override void Apply(float eased) => _setter(_lerp(_start, EndValue, eased));
}
