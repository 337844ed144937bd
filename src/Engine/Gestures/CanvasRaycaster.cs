using System.Numerics;
using Engine.UI;

namespace Engine.Gestures;

/// <summary>
/// Finds the UI graphics under a screen point for the fingers: every active graphic that is a raycast
/// target, whose rectangle holds the point and whose own raycast test (filters, masks, canvas groups) lets
/// it through. Hits come front to back: higher canvas sorting order first, then later in drawing order
/// (deeper) first, then nearer to the camera; their index is their place in that order.
/// </summary>
public sealed class CanvasRaycaster : IScreenRaycaster
{
    private readonly GameEngine _engine;
    private readonly List<ScreenHit> _found = new();

    /// <summary>Makes a raycaster over <paramref name="engine"/>'s canvases.</summary>
    public CanvasRaycaster(GameEngine engine)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
    }

    /// <summary>Makes a raycaster over <paramref name="engine"/>'s canvases and gives it to the engine's fingers.</summary>
    public static CanvasRaycaster AttachTo(GameEngine engine)
    {
        var raycaster = new CanvasRaycaster(engine);
        engine.Gestures.Raycaster = raycaster;
        return raycaster;
    }

    /// <inheritdoc />
    public void Raycast(Vector2 screenPoint, List<ScreenHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        _found.Clear();
        foreach (var canvas in CanvasSystem.Of(_engine).Canvases)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsSortingRoot) continue;
            var depth = 0;
            Walk(canvas.SceneObject, canvas, screenPoint, isRoot: true, ref depth);
        }
        _found.Sort(static (a, b) =>
        {
            var c = b.SortingLayer.CompareTo(a.SortingLayer);
            if (c == 0) c = b.SortingOrder.CompareTo(a.SortingOrder);
            if (c == 0) c = b.Depth.CompareTo(a.Depth);
            if (c == 0) c = a.Distance.CompareTo(b.Distance);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });
        for (var i = 0; i < _found.Count; i++) results.Add(_found[i] with { Index = results.Count });
    }

    private void Walk(SceneObject obj, Canvas canvas, Vector2 screenPoint, bool isRoot, ref int depth)
    {
        if (!obj.ActiveInHierarchy) return;
        Graphic? graphic = null;
        foreach (var c in obj.Components)
        {
            // A nested canvas with its own sorting is a root of its own and is walked as one.
            if (!isRoot && c is Canvas nested && nested.IsActiveAndEnabled && nested.IsSortingRoot) return;
            if (graphic is null && c is Graphic g && g.IsActiveAndEnabled) graphic = g;
        }
        if (graphic is not null)
        {
            depth++;
            var camera = canvas.RootCanvas.EventCamera;
            if (graphic.RaycastTarget && obj.Transform is RectTransform rect
                && RectTransformUtility.RectangleContainsScreenPoint(rect, screenPoint, camera)
                && graphic.Raycast(screenPoint, camera))
            {
                var distance = camera is null ? 0f : Vector3.Distance(camera.Transform.Position, obj.Transform.Position);
                _found.Add(new ScreenHit(obj, 0, canvas.SortingOrder, depth, distance, _found.Count));
            }
        }
        foreach (var child in obj.Children) Walk(child, canvas, screenPoint, isRoot: false, ref depth);
    }
}
