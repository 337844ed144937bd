namespace Engine;

/// <summary>A 2D vector of integers: a grid coordinate or a size in cells.</summary>
public struct Vector2Int : IEquatable<Vector2Int>
{
    /// <summary>The x component.</summary>
    public int X;

    /// <summary>The y component.</summary>
    public int Y;

    /// <summary>Makes the vector (x, y).</summary>
    public Vector2Int(int x, int y)
    {
        X = x;
        Y = y;
    }

    /// <summary>The vector (0, 0).</summary>
    public static Vector2Int Zero => default;

    /// <summary>The vector (1, 1).</summary>
    public static Vector2Int One => new(1, 1);

    /// <summary>The component-wise sum.</summary>
    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.X + b.X, a.Y + b.Y);

    /// <summary>The component-wise difference.</summary>
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.X - b.X, a.Y - b.Y);

    /// <summary>True when both components are equal.</summary>
    public static bool operator ==(Vector2Int a, Vector2Int b) => a.X == b.X && a.Y == b.Y;

    /// <summary>True when a component differs.</summary>
    public static bool operator !=(Vector2Int a, Vector2Int b) => !(a == b);

    /// <summary>The vector as floats.</summary>
    public static implicit operator System.Numerics.Vector2(Vector2Int v) => new(v.X, v.Y);

    /// <inheritdoc />
    public readonly bool Equals(Vector2Int other) => this == other;

    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is Vector2Int other && this == other;

    /// <inheritdoc />
    public override readonly int GetHashCode() => HashCode.Combine(X, Y);

    /// <summary>The text "(x, y)".</summary>
    public override readonly string ToString() => "(" + X + ", " + Y + ")";
}
