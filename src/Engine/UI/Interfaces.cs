using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A component that rewrites the mesh a graphic on its node has built (run in component order).</summary>
public interface IMeshModifier
{
    /// <summary>Rewrites the mesh being built.</summary>
    void ModifyMesh(VertexHelper vh);
}

/// <summary>A component that can refuse raycasts at some screen points, for graphics on its node and below.</summary>
public interface IRaycastFilter
{
    /// <summary>Whether a raycast at <paramref name="screenPoint"/> (seen through <paramref name="eventCamera"/>, null for an overlay) may hit.</summary>
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
