using System.Numerics;

namespace Engine.Physics2D;

/// <summary>
/// The plane geometry behind the 2D queries: point tests, rays, overlaps and shape casts between circles and
/// rings of points. Rings are tested by the even-odd rule, so a ring inside another makes a hole; a ray or
/// cast that starts inside a shape hits it at distance 0 with the normal facing back along the direction.
/// Normals of ring edges are turned to face against the direction of travel.
/// </summary>
internal static class Geometry2D
{
    private const float ParallelEpsilon = 1e-12f;

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    public static bool Contains(WorldShape shape, Vector2 p)
    {
        if (shape.IsCircle) return Vector2.DistanceSquared(p, shape.Center) <= shape.Radius * shape.Radius;
        var inside = false;
        for (var r = 0; r < shape.RingCount; r++)
        {
            var ring = shape.Rings[r];
            for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
            {
                var a = ring[i];
                var b = ring[j];
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
        }
        return inside || OnBoundary(shape, p);
    }

    // The even-odd test leaves points on some edges out; an outline point counts as inside.
    private static bool OnBoundary(WorldShape shape, Vector2 p)
    {
        for (var r = 0; r < shape.RingCount; r++)
        {
            var ring = shape.Rings[r];
            for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
                if (Vector2.DistanceSquared(ClosestOnSegment(p, ring[j], ring[i]), p) <= 1e-10f) return true;
        }
        return false;
    }

    public static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var e = b - a;
        var lengthSq = e.LengthSquared();
        if (lengthSq <= 0f) return a;
        var u = Math.Clamp(Vector2.Dot(p - a, e) / lengthSq, 0f, 1f);
        return a + e * u;
    }

    /// <summary>Where the ray o + t·d (t ≥ 0) meets segment ab.</summary>
    public static bool RaySegment(Vector2 o, Vector2 d, Vector2 a, Vector2 b, out float t)
    {
        t = 0f;
        var e = b - a;
        var denom = Cross(d, e);
        if (MathF.Abs(denom) < ParallelEpsilon) return false;
        var ao = a - o;
        t = Cross(ao, e) / denom;
        var u = Cross(ao, d) / denom;
        return t >= 0f && u >= 0f && u <= 1f;
    }

    /// <summary>Where the ray o + t·d (t ≥ 0, d of unit length, o outside) first meets the circle.</summary>
    public static bool RayCircle(Vector2 o, Vector2 d, Vector2 c, float radius, out float t)
    {
        t = 0f;
        var f = o - c;
        var b = Vector2.Dot(f, d);
        var cc = f.LengthSquared() - radius * radius;
        var disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f)
        {
            // The origin is on or inside the circle.
            if (cc > 0f) return false;
            t = 0f;
        }
        return true;
    }

    /// <summary>Whether the ray from <paramref name="o"/> along <paramref name="d"/> within <paramref name="maxDistance"/> can reach the shape's bounding box.</summary>
    public static bool RayMeetsBounds(WorldShape shape, Vector2 o, Vector2 d, float maxDistance)
    {
        if (shape.IsEmpty) return false;
        var near = 0f;
        var far = maxDistance;
        return Slab(o.X, d.X, shape.Min.X, shape.Max.X, ref near, ref far) && Slab(o.Y, d.Y, shape.Min.Y, shape.Max.Y, ref near, ref far);
    }

    private static bool Slab(float o, float d, float min, float max, ref float near, ref float far)
    {
        if (d == 0f) return o >= min && o <= max;
        var t1 = (min - o) / d;
        var t2 = (max - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        near = MathF.Max(near, t1);
        far = MathF.Min(far, t2);
        return near <= far;
    }

    /// <summary>A ray against a shape: the distance and the surface normal of the first hit within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(WorldShape shape, Vector2 o, Vector2 d, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0f;
        normal = -d;
        if (shape.IsEmpty) return false;
        if (Contains(shape, o)) return true;
        if (shape.IsCircle)
        {
            if (!RayCircle(o, d, shape.Center, shape.Radius, out distance) || distance > maxDistance) return false;
            normal = SafeNormalize(o + d * distance - shape.Center, -d);
            return true;
        }
        if (!RayRings(shape, o, d, 0f, out distance, out var a, out var b) || distance > maxDistance) return false;
        normal = EdgeNormalAgainst(a, b, d);
        return true;
    }

    /// <summary>
    /// The ray against every edge of the rings grown by <paramref name="inflate"/> (capsules round the edges):
    /// the nearest hit and the edge it belongs to.
    /// </summary>
    private static bool RayRings(WorldShape shape, Vector2 o, Vector2 d, float inflate, out float best, out Vector2 edgeA, out Vector2 edgeB)
    {
        best = float.PositiveInfinity;
        edgeA = edgeB = default;
        for (var r = 0; r < shape.RingCount; r++)
        {
            var ring = shape.Rings[r];
            for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
            {
                var a = ring[j];
                var b = ring[i];
                if (RayCapsule(o, d, a, b, inflate, out var t) && t < best)
                {
                    best = t;
                    edgeA = a;
                    edgeB = b;
                }
            }
        }
        return !float.IsPositiveInfinity(best);
    }

    private static bool RayCapsule(Vector2 o, Vector2 d, Vector2 a, Vector2 b, float radius, out float t)
    {
        if (radius <= 0f) return RaySegment(o, d, a, b, out t);
        t = float.PositiveInfinity;
        var n = SafeNormalize(new Vector2(-(b.Y - a.Y), b.X - a.X), Vector2.Zero) * radius;
        if (RaySegment(o, d, a + n, b + n, out var t1)) t = MathF.Min(t, t1);
        if (RaySegment(o, d, a - n, b - n, out var t2)) t = MathF.Min(t, t2);
        if (RayCircle(o, d, a, radius, out var t3)) t = MathF.Min(t, t3);
        if (RayCircle(o, d, b, radius, out var t4)) t = MathF.Min(t, t4);
        return !float.IsPositiveInfinity(t);
    }

    public static bool Overlaps(WorldShape a, WorldShape b)
    {
        if (a.IsEmpty || b.IsEmpty || !a.BoundsOverlap(b)) return false;
        if (a.IsCircle && b.IsCircle)
        {
            var r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsCircle) return RingsTouchCircle(b, a.Center, a.Radius);
        if (b.IsCircle) return RingsTouchCircle(a, b.Center, b.Radius);
        return TryRingsOverlapPoint(a, b, out _);
    }

    private static bool RingsTouchCircle(WorldShape rings, Vector2 c, float radius)
    {
        if (Contains(rings, c)) return true;
        return DistanceSquaredToOutline(rings, c, out _) <= radius * radius;
    }

    private static float DistanceSquaredToOutline(WorldShape rings, Vector2 p, out Vector2 closest)
    {
        var best = float.PositiveInfinity;
        closest = p;
        for (var r = 0; r < rings.RingCount; r++)
        {
            var ring = rings.Rings[r];
            for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
            {
                var q = ClosestOnSegment(p, ring[j], ring[i]);
                var dsq = Vector2.DistanceSquared(p, q);
                if (dsq < best)
                {
                    best = dsq;
                    closest = q;
                }
            }
        }
        return best;
    }

    /// <summary>Whether two ring shapes overlap, with a point they share: a vertex of one inside the other, or where two edges cross.</summary>
    private static bool TryRingsOverlapPoint(WorldShape a, WorldShape b, out Vector2 point)
    {
        if (TryVertexInside(a, b, out point) || TryVertexInside(b, a, out point)) return true;
        for (var ra = 0; ra < a.RingCount; ra++)
        {
            var ringA = a.Rings[ra];
            for (int i = 0, j = ringA.Length - 1; i < ringA.Length; j = i++)
            {
                for (var rb = 0; rb < b.RingCount; rb++)
                {
                    var ringB = b.Rings[rb];
                    for (int k = 0, l = ringB.Length - 1; k < ringB.Length; l = k++)
                        if (SegmentsCross(ringA[j], ringA[i], ringB[l], ringB[k], out point)) return true;
                }
            }
        }
        point = default;
        return false;
    }

    private static bool TryVertexInside(WorldShape of, WorldShape within, out Vector2 point)
    {
        for (var r = 0; r < of.RingCount; r++)
        {
            foreach (var p in of.Rings[r])
            {
                if (!Contains(within, p)) continue;
                point = p;
                return true;
            }
        }
        point = default;
        return false;
    }

    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d, out Vector2 point)
    {
        point = default;
        var r = b - a;
        var s = d - c;
        var denom = Cross(r, s);
        if (MathF.Abs(denom) < ParallelEpsilon) return false;
        var ac = c - a;
        var t = Cross(ac, s) / denom;
        var u = Cross(ac, r) / denom;
        if (t < 0f || t > 1f || u < 0f || u > 1f) return false;
        point = a + r * t;
        return true;
    }

    /// <summary>
    /// Moves <paramref name="moving"/> along the unit direction <paramref name="d"/> for at most
    /// <paramref name="maxDistance"/> and finds where it first touches <paramref name="target"/>: the distance
    /// travelled, the contact point and the target's surface normal there.
    /// </summary>
    public static bool Cast(WorldShape moving, Vector2 d, float maxDistance, WorldShape target, out float distance, out Vector2 point, out Vector2 normal)
    {
        distance = 0f;
        point = default;
        normal = -d;
        if (moving.IsEmpty || target.IsEmpty) return false;
        if (Overlaps(moving, target))
        {
            point = OverlapPoint(moving, target);
            return true;
        }
        if (moving.IsCircle && target.IsCircle)
        {
            if (!RayCircle(moving.Center, d, target.Center, moving.Radius + target.Radius, out distance) || distance > maxDistance) return false;
            normal = SafeNormalize(moving.Center + d * distance - target.Center, -d);
            point = target.Center + normal * target.Radius;
            return true;
        }
        if (moving.IsCircle)
        {
            // A moving circle is its centre's ray against the target's edges grown by the radius.
            if (!RayRings(target, moving.Center, d, moving.Radius, out distance, out var a, out var b) || distance > maxDistance) return false;
            var centre = moving.Center + d * distance;
            point = ClosestOnSegment(centre, a, b);
            normal = SafeNormalize(centre - point, -d);
            return true;
        }
        if (target.IsCircle)
        {
            // Seen from the moving rings, the circle's centre travels backwards into them.
            if (!RayRings(moving, target.Center, -d, target.Radius, out distance, out var a, out var b) || distance > maxDistance) return false;
            var centreSeen = target.Center - d * distance;
            normal = SafeNormalize(ClosestOnSegment(centreSeen, a, b) - centreSeen, -d);
            point = target.Center + normal * target.Radius;
            return true;
        }
        return CastRings(moving, d, maxDistance, target, out distance, out point, out normal);
    }

    // Two outlines first touch where a vertex of one meets an edge of the other.
    private static bool CastRings(WorldShape moving, Vector2 d, float maxDistance, WorldShape target, out float distance, out Vector2 point, out Vector2 normal)
    {
        distance = float.PositiveInfinity;
        point = default;
        normal = -d;
        for (var r = 0; r < moving.RingCount; r++)
        {
            foreach (var v in moving.Rings[r])
            {
                if (!RayRings(target, v, d, 0f, out var t, out var a, out var b) || t >= distance) continue;
                distance = t;
                point = v + d * t;
                normal = EdgeNormalAgainst(a, b, d);
            }
        }
        for (var r = 0; r < target.RingCount; r++)
        {
            foreach (var w in target.Rings[r])
            {
                if (!RayRings(moving, w, -d, 0f, out var t, out var a, out var b) || t >= distance) continue;
                distance = t;
                point = w;
                normal = EdgeNormalAgainst(a, b, d);
            }
        }
        return distance <= maxDistance;
    }

    private static Vector2 OverlapPoint(WorldShape a, WorldShape b)
    {
        if (b.IsCircle) return PointTowards(a, b.Center);
        if (a.IsCircle) return PointTowards(b, a.Center);
        return TryRingsOverlapPoint(a, b, out var p) ? p : a.Rings[0][0];
    }

    // The circle's centre when the shape holds it, else the shape's outline point nearest to it.
    private static Vector2 PointTowards(WorldShape shape, Vector2 centre)
    {
        if (Contains(shape, centre)) return centre;
        if (shape.IsCircle) return shape.Center + SafeNormalize(centre - shape.Center, Vector2.Zero) * shape.Radius;
        DistanceSquaredToOutline(shape, centre, out var closest);
        return closest;
    }

    public static Vector2 EdgeNormalAgainst(Vector2 a, Vector2 b, Vector2 d)
    {
        var n = SafeNormalize(new Vector2(-(b.Y - a.Y), b.X - a.X), -d);
        return Vector2.Dot(n, d) > 0f ? -n : n;
    }

    public static Vector2 SafeNormalize(Vector2 v, Vector2 fallback)
    {
        var length = v.Length();
        return length > 0f ? v / length : fallback;
    }
}
