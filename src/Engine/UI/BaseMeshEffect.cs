namespace Engine.UI;

/// <summary>
/// Base of mesh effects: a behaviour that rewrites the mesh of the graphic on its node after the graphic
/// built it. Enabling or disabling the effect marks the graphic's mesh dirty.
/// </summary>
public abstract class BaseMeshEffect : Behaviour, IMeshModifier
{
    /// <summary>The graphic on this node, or null.</summary>
    public Graphic? Graphic => GetComponent<Graphic>();

    /// <summary>Rewrites the mesh being built.</summary>
    public abstract void ModifyMesh(VertexHelper vh);

    /// <inheritdoc />
    protected override void OnEnable() => Graphic?.SetVerticesDirty();

    /// <inheritdoc />
    protected override void OnDisable() => Graphic?.SetVerticesDirty();
}
