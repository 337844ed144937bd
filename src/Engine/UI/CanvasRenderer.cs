using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// What the renderer draws for one graphic: the mesh the graphic last built, and a tint and alpha applied
/// on top of it at draw time (cross-fades animate these without rebuilding the mesh). Every graphic has one
/// on its node; the graphic adds it when missing.
/// </summary>
public sealed class CanvasRenderer : Component
{
    /// <summary>The mesh to draw, in the node's local space.</summary>
    [NonSerialized] public readonly Mesh Mesh = new();

    /// <summary>Opacity multiplied into the mesh's colours when drawn, 0 to 1.</summary>
    [NonSerialized] public float Alpha = 1f;

    /// <summary>A tint multiplied into the mesh's colours when drawn.</summary>
    [NonSerialized] public Color Color = Color.White;

    /// <summary>Whether the mesh is skipped when drawing.</summary>
    [NonSerialized] public bool Cull;

    /// <summary>The opacity multiplied into the mesh when drawn.</summary>
    public float GetAlpha() => Alpha;

    /// <summary>Sets the opacity multiplied into the mesh when drawn.</summary>
    public void SetAlpha(float alpha) => Alpha = alpha;
}
