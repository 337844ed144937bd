using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Builds a graphic's mesh: vertices and triangles that mesh effects can read and rewrite. A quad is four
/// vertices added in the order given with the triangles (0, 1, 2) and (2, 3, 0) of those four. The triangle
/// stream is the mesh with every triangle's three vertices written out in index order (six per quad:
/// vertices 0, 1, 2, 2, 3, 0). Lists are kept between uses.
/// </summary>
public sealed class VertexHelper
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Color32> _colors = new();
    private readonly List<Vector2> _uv0 = new();
    private readonly List<Vector2> _uv1 = new();
    private readonly List<Vector2> _uv2 = new();
    private readonly List<Vector2> _uv3 = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector4> _tangents = new();
    private readonly List<int> _indices = new();

    /// <summary>The number of vertices.</summary>
    public int CurrentVertCount => _positions.Count;

    /// <summary>The number of triangle indices (three per triangle).</summary>
    public int CurrentIndexCount => _indices.Count;

    /// <summary>Removes every vertex and triangle.</summary>
    public void Clear()
    {
        _positions.Clear();
        _colors.Clear();
        _uv0.Clear();
        _uv1.Clear();
        _uv2.Clear();
        _uv3.Clear();
        _normals.Clear();
        _tangents.Clear();
        _indices.Clear();
    }

    /// <summary>The vertex at <paramref name="index"/>.</summary>
    public UIVertex GetUIVertex(int index)
    {
        CheckVertex(index);
        return new UIVertex
        {
            Position = _positions[index],
            Color = _colors[index],
            Uv0 = _uv0[index],
            Uv1 = _uv1[index],
            Uv2 = _uv2[index],
            Uv3 = _uv3[index],
            Normal = _normals[index],
            Tangent = _tangents[index],
        };
    }

    /// <summary>Reads the vertex at <paramref name="index"/> into <paramref name="vertex"/>.</summary>
    public void PopulateUIVertex(ref UIVertex vertex, int index) => vertex = GetUIVertex(index);

    /// <summary>Replaces the vertex at <paramref name="index"/>.</summary>
    public void SetUIVertex(UIVertex vertex, int index)
    {
        CheckVertex(index);
        _positions[index] = vertex.Position;
        _colors[index] = vertex.Color;
        _uv0[index] = vertex.Uv0;
        _uv1[index] = vertex.Uv1;
        _uv2[index] = vertex.Uv2;
        _uv3[index] = vertex.Uv3;
        _normals[index] = vertex.Normal;
        _tangents[index] = vertex.Tangent;
    }

    /// <summary>Adds a vertex with the default normal and tangent and empty further channels.</summary>
    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => AddVert(UIVertex.Make(position, color, uv0));

    /// <summary>Adds a vertex.</summary>
    public void AddVert(in UIVertex v)
    {
        _positions.Add(v.Position);
        _colors.Add(v.Color);
        _uv0.Add(v.Uv0);
        _uv1.Add(v.Uv1);
        _uv2.Add(v.Uv2);
        _uv3.Add(v.Uv3);
        _normals.Add(v.Normal);
        _tangents.Add(v.Tangent);
    }

    /// <summary>Adds a triangle of three existing vertices.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds a quad of four vertices, with the triangles (0, 1, 2) and (2, 3, 0) of them.</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        if (quad.Length != 4) throw new ArgumentException("a quad has four vertices", nameof(quad));
        var start = _positions.Count;
        for (var i = 0; i < 4; i++) AddVert(quad[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds a quad from four positions and texture coordinates in one colour.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Color32 color)
    {
        var start = _positions.Count;
        AddVert(p0, color, t0);
        AddVert(p1, color, t1);
        AddVert(p2, color, t2);
        AddVert(p3, color, t3);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds vertices and the triangles given by <paramref name="indices"/> (relative to the first added vertex).</summary>
    public void AddUIVertexStream(List<UIVertex> vertices, List<int> indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        var start = _positions.Count;
        foreach (var v in vertices) AddVert(v);
        foreach (var i in indices) _indices.Add(start + i);
    }

    /// <summary>Adds a triangle stream: every three vertices make one triangle.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var start = _positions.Count;
        for (var i = 0; i < stream.Count; i++) AddVert(stream[i]);
        for (var i = 0; i + 2 < stream.Count; i += 3) AddTriangle(start + i, start + i + 1, start + i + 2);
    }

    /// <summary>Fills <paramref name="stream"/> with the triangle stream: each triangle's three vertices in index order.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Clear();
        for (var i = 0; i < _indices.Count; i++) stream.Add(GetUIVertex(_indices[i]));
    }

    /// <summary>Copies the vertices and triangles into <paramref name="mesh"/>, replacing what it held.</summary>
    public void FillMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Clear();
        mesh.Positions.AddRange(_positions);
        mesh.Colors.AddRange(_colors);
        mesh.Uv0.AddRange(_uv0);
        mesh.Uv1.AddRange(_uv1);
        mesh.Indices.AddRange(_indices);
    }

    private void CheckVertex(int index)
    {
        if ((uint)index >= (uint)_positions.Count) throw new ArgumentOutOfRangeException(nameof(index), index, "no vertex has this index");
    }
}
