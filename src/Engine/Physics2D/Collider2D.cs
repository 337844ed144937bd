using System.Numerics;

namespace Engine.Physics2D;

/// <summary>
/// A 2D collider: a shape in the plane of x and y, placed by its object's transform (its world matrix,
/// z ignored) and moved by <see cref="Offset"/> in the object's own space. Only enabled colliders on
/// active objects take part in queries and contacts; the object's layer decides which layer masks find it.
/// A trigger takes part in queries (unless a query leaves triggers out) and raises trigger events instead
/// of collision events.
/// </summary>
public abstract class Collider2D : Behaviour
{
    [TemplateField] private bool _isTrigger;
    [TemplateField] private Vector2 _offset;
    [NonSerialized] private readonly WorldShape _shape = new();
    [NonSerialized] private PhysicsWorld2D? _world;
    [NonSerialized] internal int _worldSlot = -1;

    /// <summary>Whether the collider raises trigger events rather than collision events.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>The shift of the shape from the object's origin, in the object's own space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set => _offset = value;
    }

    /// <summary>The lower-left corner of the shape's world bounding box.</summary>
    public Vector2 BoundsMin => Refresh().Min;

    /// <summary>The upper-right corner of the shape's world bounding box.</summary>
    public Vector2 BoundsMax => Refresh().Max;

    /// <summary>True when the collider currently takes part in queries and contacts.</summary>
    public bool IsInWorld => _worldSlot >= 0;

    /// <summary>Whether the world point lies inside the shape or on its outline (even when the collider is disabled).</summary>
    public bool OverlapPoint(Vector2 worldPoint) => Geometry2D.Contains(Refresh(), worldPoint);

    /// <summary>
    /// Moves this collider's shape along <paramref name="direction"/> for at most <paramref name="distance"/>
    /// and answers every collider it would touch, nearest first (this collider left out).
    /// </summary>
    public RaycastHit2D[] CastAll(Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Layers.Everything, bool includeTriggers = true) =>
        Engine.Physics2D.CastAll(this, direction, distance, layerMask, includeTriggers);

    /// <summary>The nearest hit of <see cref="CastAll"/>, or null.</summary>
    public RaycastHit2D? Cast(Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Layers.Everything, bool includeTriggers = true)
    {
        var hits = CastAll(direction, distance, layerMask, includeTriggers);
        return hits.Length == 0 ? null : hits[0];
    }

    /// <summary>Joins the world of the engine while enabled on an active object.</summary>
    protected override void OnEnable()
    {
        _world = Engine.Physics2D;
        _world.Add(this);
    }

    /// <summary>Leaves the world.</summary>
    protected override void OnDisable()
    {
        _world?.Remove(this);
    }

    /// <summary>Writes the collider's world outline into <paramref name="shape"/>, from <paramref name="toWorld"/>.</summary>
    private protected abstract void BuildShape(WorldShape shape, Matrix4x4 toWorld);

    internal WorldShape Refresh()
    {
        BuildShape(_shape, Transform.LocalToWorldMatrix);
        return _shape;
    }

    internal static Vector2 ToWorld(Vector2 local, in Matrix4x4 toWorld)
    {
        var p = Vector3.Transform(new Vector3(local, 0f), toWorld);
        return new Vector2(p.X, p.Y);
    }
}
