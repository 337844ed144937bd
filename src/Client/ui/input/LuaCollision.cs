using Engine;
using Engine.Physics2D;
using LuaRuntime;

/// <summary>
/// Passes the 2D contacts of its node to the scripts: collisions to "CollisionHandler.OnCollisionEnter2D" and
/// "CollisionHandler.OnCollisionExit2D" with the node and the collision, trigger overlaps to
/// "CollisionHandler.OnTriggerEnter2D" and "CollisionHandler.OnTriggerExit2D" with the node and the other
/// collider. The four functions are looked up once for the whole run, by the first of these components to wake
/// after the Lua state exists; a missing one leaves that kind of contact unreported.
/// </summary>
public class LuaCollision : Behaviour, IContactHandler2D
{
    private static LuaFunction? onCollisionEnter;
    private static LuaFunction? onCollisionExit;
    private static LuaFunction? onTriggerEnter;
    private static LuaFunction? onTriggerExit;

    /// <inheritdoc />
    protected override void Awake()
    {
        if (onCollisionEnter is not null || MyLuaManager.Instance.luaState is not { } state) return;
        onCollisionEnter = state.GetFunction("CollisionHandler.OnCollisionEnter2D");
        onCollisionExit = state.GetFunction("CollisionHandler.OnCollisionExit2D");
        onTriggerEnter = state.GetFunction("CollisionHandler.OnTriggerEnter2D");
        onTriggerExit = state.GetFunction("CollisionHandler.OnTriggerExit2D");
    }

    /// <summary>Tells the scripts that a collision began.</summary>
    public void OnCollisionEnter2D(Collision2D collision) => onCollisionEnter?.Call(SceneObject, collision);

    /// <summary>Tells the scripts that a collision ended.</summary>
    public void OnCollisionExit2D(Collision2D collision) => onCollisionExit?.Call(SceneObject, collision);

    /// <summary>Tells the scripts that a trigger overlap began.</summary>
    public void OnTriggerEnter2D(Collider2D other) => onTriggerEnter?.Call(SceneObject, other);

    /// <summary>Tells the scripts that a trigger overlap ended.</summary>
    public void OnTriggerExit2D(Collider2D other) => onTriggerExit?.Call(SceneObject, other);

    /// <summary>Forgets the four functions, as a new run would.</summary>
    internal static void ResetForTests()
    {
        onCollisionEnter = onCollisionExit = onTriggerEnter = onTriggerExit = null;
    }
}
