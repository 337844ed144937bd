using System.Numerics;

namespace Engine.Physics2D;

/// <summary>One hit of a 2D ray or shape cast.</summary>
/// <param name="Collider">The collider hit.</param>
/// <param name="Point">Where it was hit, in world space.</param>
/// <param name="Normal">The surface normal of the hit collider there (facing back along the direction when the query started inside it).</param>
/// <param name="Distance">How far the ray or shape went before the hit; 0 when it started inside.</param>
public readonly record struct RaycastHit2D(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    /// <summary>The scene object of the collider hit.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The transform of the collider hit.</summary>
    public Transform Transform => Collider.Transform;
}
