/*
 * Converts world positions and rotations into the local values a transform stores, and builds the
 * facing rotation that path tweens apply. Positions go through the inverse of the parent's matrix,
 * rotations through the product of the ancestors' local rotations.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>World-space placement of a transform, worked out through its parent's matrix.</summary>
internal static class TransformPlacement
{
    public static void SetWorldPosition(Transform transform, Vector3 world)
    {
        var parent = transform.Parent;
        // A parent matrix without an inverse, such as one with a zero scale, leaves the world
        // value stored as local.
        if (parent is null || !Matrix4x4.Invert(parent.LocalToWorldMatrix, out var toParent))
        {
            transform.LocalPosition = world;
            return;
        }
        transform.LocalPosition = Vector3.Transform(world, toParent);
    }

    public static Quaternion WorldRotation(Transform transform)
    {
        var rotation = transform.LocalRotation;
        // Ancestors multiply on the left, so the child's rotation applies first; scale plays no
        // part.
        for (var p = transform.Parent; p is not null; p = p.Parent) rotation = p.LocalRotation * rotation;
        return rotation;
    }

    public static void SetWorldRotation(Transform transform, Quaternion world)
    {
        var parent = transform.Parent;
        transform.LocalRotation = parent is null ? world : Quaternion.Normalize(Quaternion.Inverse(WorldRotation(parent)) * world);
    }

    /// <summary>The rotation that turns +Z onto <paramref name="forward"/> with +Y kept as upright as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        // A zero vector would normalize to NaN; PathTween returns before calling with one.
        var z = Vector3.Normalize(forward);
        // Near vertical, the cross product with +Y would vanish, so ∓Z stands in.
        var up = MathF.Abs(Vector3.Dot(z, Vector3.UnitY)) > 0.9999f ? -Vector3.UnitZ * MathF.Sign(z.Y) : Vector3.UnitY;
        var x = Vector3.Normalize(Vector3.Cross(up, z));
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
