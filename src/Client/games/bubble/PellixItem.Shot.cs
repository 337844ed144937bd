using System.Numerics;
using Engine;
using Engine.Physics2D;

namespace Lumo.OrbivexGame;

// The shot path: computed once at launch by ray casts, reflected at walls, ending on the first bubble met.
public sealed partial class PellixItem
{
    private const int PathDepth = 10;

    /// <summary>Offset of the cast origins and of wall contact points, in world units.</summary>
    public float radius = 0.2213542f;

    /// <summary>The layers the shot casts test: walls and bubbles.</summary>
    public int layerMask = Layers.Everything;

    /// <summary>A setting kept for authored templates; it has no effect on the cast.</summary>
    public float raySideRate = 0.5f;

    /// <summary>A setting kept for authored templates; it has no effect on the cast.</summary>
    public float rayCenterRate = 0.5f;

    // Flight state; the flight itself is in the motion step.
    internal List<Vector2>? pathPoints;
    internal PellixItem? hitItem;
    internal Vector2 hitPoint;
    internal Vector2 hitDir;
    internal bool isShot;
    internal float shotSpeed;
    internal Vector2 shotDirection;
    internal int moveIndex;
    internal Vector2 targetMovePoint;

    /// <summary>The effect of the shot that launched the bubble.</summary>
    public EffectType ShotEffect { get; private set; }

    /// <summary>
    /// Starts a flight along <paramref name="direction"/>: the bubble's own collider is off until it ends, and the
    /// whole path (the start, then every wall contact, then the bubble met, at most ten contacts) is computed now.
    /// </summary>
    public void SetShotData(Vector2 direction, EffectType effectType)
    {
        isShot = true;
        Enabled = true;
        ShotEffect = effectType;
        shotDirection = direction;
        if (circleCollider is not null) circleCollider.Enabled = false;
        hitItem = null;
        shotSpeed = Board?.shotSpeed ?? 0f;
        var start = Transform.Position;
        pathPoints = [new Vector2(start.X, start.Y)];
        var origin = new Vector2(start.X, start.Y);
        Calculate(origin + direction * radius, direction, PathDepth, null);
        moveIndex = 1;
        // A first cast that met nothing leaves only the start: the flight ends on its first step.
        targetMovePoint = pathPoints.Count > 1 ? pathPoints[1] : pathPoints[0];
    }

    // One cast of the path: five parallel rays (front, both sides, and the two horizontal offsets); the nearest hit
    // ends the path on a bubble or reflects it at a wall. The wall just left is out of the casts.
    private void Calculate(Vector2 pos, Vector2 dir, int depth, Collider2D? previous)
    {
        var physics = Engine.Physics2D;
        var r = radius;
        var p = new Vector2(-dir.Y, dir.X);
        Span<Vector2> origins = [pos + dir * r, pos + p * r, pos - p * r, pos + new Vector2(-r, 0f), pos + new Vector2(r, 0f)];
        var wasEnabled = previous is not null && previous.Enabled;
        if (wasEnabled) previous!.Enabled = false;
        RaycastHit2D? best = null;
        try
        {
            foreach (var origin in origins)
            {
                if (physics.Raycast(origin, dir, float.PositiveInfinity, layerMask) is not { } hit) continue;
                if (best is { } b && hit.Distance >= b.Distance) continue;
                best = hit;
            }
        }
        finally
        {
            if (wasEnabled) previous!.Enabled = true;
        }
        if (best is not { } found) return;
        if (found.Collider.GetComponent<PellixItem>() is { } bubble && IsAlive(bubble))
        {
            hitItem = bubble;
            hitDir = dir;
            hitPoint = found.Point;
            pathPoints!.Add(found.Point);
            return;
        }
        var q = found.Point;
        var n = found.Normal;
        if (n.X != 0f) q.X += n.X > 0f ? r : -r;
        if (n.Y != 0f) q.Y += n.Y > 0f ? r : -r;
        pathPoints!.Add(q);
        if (depth - 1 < 1) return;
        var reflected = dir - 2f * Vector2.Dot(dir, n) * n;
        Calculate(q, reflected, depth - 1, found.Collider);
    }
}
