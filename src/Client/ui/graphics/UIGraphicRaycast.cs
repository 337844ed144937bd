using Engine.UI;

/// <summary>A graphic that draws nothing but still takes raycasts: an invisible area that can be clicked.</summary>
public class UIGraphicRaycast : Graphic
{
    /// <inheritdoc />
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        // The helper arrives cleared: the mesh stays empty.
    }
}
