namespace Engine.Physics2D;

/// <summary>What a collision event tells the object that gets it: the collider it met and its own collider.</summary>
/// <param name="Collider">The other object's collider.</param>
/// <param name="OtherCollider">This object's own collider in the contact.</param>
public sealed record Collision2D(Collider2D Collider, Collider2D OtherCollider)
{
    /// <summary>The scene object of the collider met.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The transform of the collider met.</summary>
    public Transform Transform => Collider.Transform;
}
