using System.Numerics;

namespace Engine.Tweening;

/// <summary>Which position a path tween moves.</summary>
public enum PathSpace
{
    /// <summary>The world position.</summary>
    World,
    /// <summary>The position relative to the parent.</summary>
    Local,
}

/// <summary>How a path tween turns the object it moves.</summary>
public enum PathOrientation
{
    /// <summary>The rotation is left alone.</summary>
    None,
    /// <summary>The object's forward axis (+Z) points along the direction of travel, its up axis kept as near +Y as it can be.</summary>
    ToPath,
}

/// <summary>
/// A tween of a transform's position along straight segments: from where the transform is when the tween
/// starts through the given points in order, at constant speed along the whole path (the eased progress is
/// the fraction of the path's length covered, held within the path).
/// </summary>
public sealed class PathTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3[] _points;
    private Vector3[] _waypoints = [];
    private float[] _distances = [];

    /// <summary>Makes a path tween; see <see cref="TransformTweens.PathTo"/>.</summary>
    public PathTween(Transform transform, Vector3[] points, float duration, PathSpace space, int resolution, PathOrientation orientation)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(points);
        if (resolution < 1) throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "a path resolution must be 1 or more");
        _transform = transform;
        _points = (Vector3[])points.Clone();
        Space = space;
        Resolution = resolution;
        Orientation = orientation;
        Target = transform;
    }

    /// <summary>Which position is moved.</summary>
    public PathSpace Space { get; }

    /// <summary>
    /// The samples per segment a curved path would be measured with; straight segments are measured exactly,
    /// so it does not change where the object goes.
    /// </summary>
    public int Resolution { get; }

    /// <summary>How the object is turned along the way.</summary>
    public PathOrientation Orientation { get; }

    /// <summary>The whole path, the start position first; empty until the tween starts.</summary>
    public IReadOnlyList<Vector3> Waypoints => _waypoints;

    /// <summary>The length of the whole path; 0 until the tween starts.</summary>
    public float Length => _distances.Length == 0 ? 0f : _distances[^1];

    /// <summary>The point at <paramref name="fraction"/> (0..1) of the path's length.</summary>
    public Vector3 PointAt(float fraction) => Locate(fraction, out _);

    /// <inheritdoc />
    protected override void Begin()
    {
        _waypoints = [Space == PathSpace.World ? _transform.Position : _transform.LocalPosition, .. _points];
        _distances = new float[_waypoints.Length];
        for (var i = 1; i < _waypoints.Length; i++)
            _distances[i] = _distances[i - 1] + Vector3.Distance(_waypoints[i - 1], _waypoints[i]);
    }

    /// <inheritdoc />
    protected override void Apply(float eased)
    {
        var position = Locate(eased, out var direction);
        if (Space == PathSpace.World) TransformPlacement.SetWorldPosition(_transform, position);
        else _transform.LocalPosition = position;
        if (Orientation != PathOrientation.ToPath || direction == Vector3.Zero) return;
        var rotation = TransformPlacement.LookRotation(direction);
        if (Space == PathSpace.World) TransformPlacement.SetWorldRotation(_transform, rotation);
        else _transform.LocalRotation = rotation;
    }

    private Vector3 Locate(float fraction, out Vector3 direction)
    {
        direction = Vector3.Zero;
        if (_waypoints.Length == 0) return Vector3.Zero;
        if (_waypoints.Length == 1) return _waypoints[0];
        var target = Math.Clamp(fraction, 0f, 1f) * Length;
        var segment = 1;
        // The segment that holds the target distance; zero-length segments are passed over.
        while (segment < _waypoints.Length - 1 && _distances[segment] < target) segment++;
        var from = _waypoints[segment - 1];
        var to = _waypoints[segment];
        var span = _distances[segment] - _distances[segment - 1];
        if (span > 0f) direction = Vector3.Normalize(to - from);
        if (span <= 0f) return to;
        return Vector3.Lerp(from, to, (target - _distances[segment - 1]) / span);
    }
}
