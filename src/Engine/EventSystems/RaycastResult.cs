using System.Numerics;
using Engine.Rendering;

namespace Engine.EventSystems;

/// <summary>
/// One UI element under a screen point, as the event system's raycast reports it. Hits come front to back;
/// the keys that put them in that order are kept with each hit: overlay canvases in front of camera
/// canvases, then a higher <see cref="SortingLayer"/>, a higher <see cref="SortingOrder"/>, a higher
/// <see cref="Depth"/> (drawn later), a smaller <see cref="Distance"/> from the camera, and the raycast's own order.
/// </summary>
public struct RaycastResult
{
    /// <summary>The node hit; null for an empty result.</summary>
    public SceneObject? SceneObject;

    /// <summary>The camera the hit canvas is seen through; null for an overlay canvas.</summary>
    public Camera? EventCamera;

    /// <summary>Distance from the camera to the hit point (0 for an overlay canvas).</summary>
    public float Distance;

    /// <summary>The hit's place in the sorted list of its raycast.</summary>
    public int Index;

    /// <summary>Drawing depth: elements drawn later (in front) are deeper, counted over all canvases in drawing order.</summary>
    public int Depth;

    /// <summary>The sorting layer of the hit's canvas.</summary>
    public int SortingLayer;

    /// <summary>The sorting order of the hit's canvas.</summary>
    public int SortingOrder;

    /// <summary>Where the ray meets the hit element's plane, in world space.</summary>
    public Vector3 WorldPosition;

    /// <summary>The hit element's facing direction in world space.</summary>
    public Vector3 WorldNormal;

    /// <summary>The screen point that was cast, pixels with the origin at the bottom left.</summary>
    public Vector2 ScreenPosition;

    /// <summary>True when the result names a live node.</summary>
    public readonly bool IsValid => EngineObject.IsAlive(SceneObject);

    /// <summary>Empties the result.</summary>
    public void Clear() => this = default;

    /// <inheritdoc />
    public override readonly string ToString() => IsValid ? SceneObject!.Name + " #" + Index + " (depth " + Depth + ", order " + SortingOrder + ")" : "(none)";
}
