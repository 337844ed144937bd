using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangles for drawing: per vertex a position, an 8-bit colour and a texture coordinate, and three vertex
/// indices per triangle. Lists are reused across rebuilds, so a steady mesh allocates nothing.
/// </summary>
public sealed class Mesh
{
    /// <summary>Vertex positions.</summary>
    public List<Vector3> Positions { get; } = new();

    /// <summary>Vertex colours.</summary>
    public List<Color32> Colors { get; } = new();

    /// <summary>Vertex texture coordinates (channel 0).</summary>
    public List<Vector2> Uv0 { get; } = new();

    /// <summary>Vertex texture coordinates (channel 1), used by some shaders.</summary>
    public List<Vector2> Uv1 { get; } = new();

    /// <summary>Three vertex indices per triangle.</summary>
    public List<int> Indices { get; } = new();

    /// <summary>The number of vertices.</summary>
    public int VertexCount => Positions.Count;

    /// <summary>Removes every vertex and triangle.</summary>
    public void Clear()
    {
        Positions.Clear();
        Colors.Clear();
        Uv0.Clear();
        Uv1.Clear();
        Indices.Clear();
    }
}
