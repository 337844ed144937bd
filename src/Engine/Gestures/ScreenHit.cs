namespace Engine.Gestures;

/// <summary>
/// One UI element under a screen point, as the UI raycaster reports it, with the keys by which hits are
/// put front to back: sorting layer, sorting order and depth (higher is in front), then distance from the
/// camera (nearer is in front), then the raycaster's own order.
/// </summary>
/// <param name="SceneObject">The object hit.</param>
/// <param name="SortingLayer">The sorting layer of its canvas.</param>
/// <param name="SortingOrder">The sorting order of its canvas.</param>
/// <param name="Depth">Its drawing depth within the canvas; later-drawn elements are deeper.</param>
/// <param name="Distance">Its distance from the camera.</param>
/// <param name="Index">Its place in the raycaster's list.</param>
public readonly record struct ScreenHit(SceneObject SceneObject, int SortingLayer, int SortingOrder, int Depth, float Distance, int Index);

/// <summary>Finds the UI elements under a screen point; the UI toolkit's event system implements it.</summary>
public interface IScreenRaycaster
{
    /// <summary>Adds every element under <paramref name="screenPoint"/> (pixels, origin bottom left) to <paramref name="results"/>.</summary>
    void Raycast(System.Numerics.Vector2 screenPoint, List<ScreenHit> results);
}
