using System.Numerics;

namespace Engine.Physics2D;

/// <summary>
/// A collider's outline in world space, in the plane of x and y: a circle, or one or more closed rings of
/// points (a box is one ring of four). Each collider keeps one and refreshes it in place before every use.
/// </summary>
internal sealed class WorldShape
{
    public bool IsCircle;
    public Vector2 Center;
    public float Radius;
    public Vector2[][] Rings = [];
    public int RingCount;
    public Vector2 Min;
    public Vector2 Max;

    public void SetCircle(Vector2 center, float radius)
    {
        IsCircle = true;
        Center = center;
        Radius = radius;
        RingCount = 0;
        Min = center - new Vector2(radius);
        Max = center + new Vector2(radius);
    }

    /// <summary>Makes room for <paramref name="count"/> rings, keeping the arrays already there.</summary>
    public void BeginRings(int count)
    {
        IsCircle = false;
        if (Rings.Length < count) Array.Resize(ref Rings, count);
        RingCount = count;
    }

    /// <summary>The array for ring <paramref name="index"/>, of exactly <paramref name="length"/> points.</summary>
    public Vector2[] Ring(int index, int length)
    {
        var ring = Rings[index];
        if (ring is null || ring.Length != length) Rings[index] = ring = new Vector2[length];
        return ring;
    }

    public void EndRings()
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (var r = 0; r < RingCount; r++)
        {
            foreach (var p in Rings[r])
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        Min = min;
        Max = max;
    }

    public bool IsEmpty => !IsCircle && (RingCount == 0 || Min.X > Max.X);

    public bool BoundsOverlap(WorldShape other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X && Min.Y <= other.Max.Y && other.Min.Y <= Max.Y;
}
