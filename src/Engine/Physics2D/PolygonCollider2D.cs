using System.Numerics;

namespace Engine.Physics2D;

/// <summary>
/// A collider outlined by one or more closed paths of points in the object's own space (concave ones too).
/// A point is inside by the even-odd rule over all paths, so a path inside another cuts a hole. By default it
/// has one path, the square from (-0.5, -0.5) to (0.5, 0.5).
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    [TemplateField] private List<Path> _paths = [new Path { Points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)] }];

    // A template may store no path list at all.
    private List<Path> PathList => _paths ??= [];

    /// <summary>The number of paths.</summary>
    public int PathCount
    {
        get => PathList.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "a path count cannot be negative");
            while (PathList.Count > value) PathList.RemoveAt(PathList.Count - 1);
            while (PathList.Count < value) PathList.Add(new Path());
        }
    }

    /// <summary>The points of path 0 (empty when there is no path); setting them makes path 0.</summary>
    public Vector2[] Points
    {
        get => PathList.Count == 0 ? [] : GetPath(0);
        set => SetPath(0, value);
    }

    /// <summary>A copy of the points of path <paramref name="index"/>.</summary>
    public Vector2[] GetPath(int index) => (Vector2[])(PathList[index]?.Points ?? []).Clone();

    /// <summary>Sets the points of path <paramref name="index"/>; an index at the path count adds a path.</summary>
    public void SetPath(int index, Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if ((uint)index > (uint)PathList.Count) throw new ArgumentOutOfRangeException(nameof(index), index, "a path index must be below the path count, or equal to it to add one");
        var path = new Path { Points = (Vector2[])points.Clone() };
        if (index == PathList.Count) PathList.Add(path);
        else PathList[index] = path;
    }

    private protected override void BuildShape(WorldShape shape, Matrix4x4 toWorld)
    {
        // Paths of fewer than three points enclose nothing and are left out.
        var usable = 0;
        foreach (var p in PathList)
            if (p?.Points is { Length: >= 3 }) usable++;
        shape.BeginRings(usable);
        var r = 0;
        foreach (var p in PathList)
        {
            if (p?.Points is not { Length: >= 3 } path) continue;
            var ring = shape.Ring(r++, path.Length);
            for (var i = 0; i < path.Length; i++) ring[i] = ToWorld(Offset + path[i], toWorld);
        }
        shape.EndRings();
    }

    // Templates store one list level, so each path is a record holding its points.
    private sealed class Path
    {
        public Vector2[] Points = [];
    }
}
