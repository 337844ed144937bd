namespace Engine.Physics;

/// <summary>
/// The base of 3D colliders. This engine does not simulate 3D physics and ships no 3D collider: the type
/// exists so that code can ask a node for one, which never finds any.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Whether the collider only reports overlaps instead of colliding.</summary>
    public bool IsTrigger { get; set; }
}
