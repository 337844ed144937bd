using System.Numerics;

namespace Engine.Tweening;

/// <summary>Tweens of a transform's scale and position; each has the transform as its target, so killing by the transform stops them.</summary>
public static class TransformTweens
{
    /// <summary>Tweens the local scale to <paramref name="endValue"/>.</summary>
    public static ValueTween<Vector3> ScaleTo(this Transform transform, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var tween = transform.Engine.Tweens.To(() => transform.LocalScale, v => transform.LocalScale = v, endValue, duration);
        tween.SetTarget(transform);
        return tween;
    }

    /// <summary>Tweens the local scale to the same <paramref name="endValue"/> on all three axes.</summary>
    public static ValueTween<Vector3> ScaleTo(this Transform transform, float endValue, float duration) =>
        ScaleTo(transform, new Vector3(endValue), duration);

    /// <summary>Tweens the position relative to the parent to <paramref name="endValue"/>.</summary>
    public static ValueTween<Vector3> LocalMoveTo(this Transform transform, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var tween = transform.Engine.Tweens.To(() => transform.LocalPosition, v => transform.LocalPosition = v, endValue, duration);
        tween.SetTarget(transform);
        return tween;
    }

    /// <summary>Tweens the world position to <paramref name="endValue"/> (worked back through the parent each frame).</summary>
    public static ValueTween<Vector3> MoveTo(this Transform transform, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var tween = transform.Engine.Tweens.To(() => transform.Position, v => TransformPlacement.SetWorldPosition(transform, v), endValue, duration);
        tween.SetTarget(transform);
        return tween;
    }

    /// <summary>
    /// Tweens the position along straight segments from where it is when the tween starts through
    /// <paramref name="points"/> in order, at constant speed over <paramref name="duration"/> seconds, in world or
    /// local space, optionally turning the object along the path.
    /// </summary>
    public static PathTween PathTo(this Transform transform, Vector3[] points, float duration, PathSpace space = PathSpace.World,
        int resolution = 10, PathOrientation orientation = PathOrientation.None)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.Engine.Tweens.Run(new PathTween(transform, points, duration, space, resolution, orientation));
    }
}
