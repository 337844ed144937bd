namespace Engine.Physics2D;

/// <summary>
/// Implemented by behaviours that want the 2D contact events of their object's colliders. Every woken
/// behaviour of the object that implements it gets them, in the fixed step in which a contact begins or
/// ends; a contact where either collider is a trigger raises the trigger events, any other the collision events.
/// </summary>
public interface IContactHandler2D
{
    /// <summary>A collider of this object began touching a non-trigger collider of another object.</summary>
    void OnCollisionEnter2D(Collision2D collision) { }

    /// <summary>A collider of this object stopped touching another (or one of the two left the world).</summary>
    void OnCollisionExit2D(Collision2D collision) { }

    /// <summary>A collider of this object began to overlap another where one of the two is a trigger.</summary>
    void OnTriggerEnter2D(Collider2D other) { }

    /// <summary>A trigger overlap of this object ended (or one of the two colliders left the world).</summary>
    void OnTriggerExit2D(Collider2D other) { }
}
