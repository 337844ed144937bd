using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.EventSystems;

/// <summary>
/// The one walk over the canvases' graphics that finds what lies under a screen point. Canvases are
/// visited in the order they are drawn (camera canvases by camera depth, then overlay canvases; within
/// each, by sorting order, ties in the order they were enabled; canvases that draw into a render texture
/// are not on the screen and are skipped), and every graphic visited counts one step of depth, so a
/// larger depth is drawn later. A graphic is hit when it is active and enabled, is a raycast target, is the
/// first graphic of its node, its rectangle holds the point, it lies in front of the camera, and its own
/// <see cref="Graphic.Raycast"/> lets the point through (raycast filters such as masks and alpha tests on
/// its node and ancestors, canvas groups that do not block). Graphics may override that test.
/// </summary>
internal sealed class GraphicRaycaster
{
    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<RaycastResult> _found = new();
    private static readonly Comparison<RaycastResult> FrontToBack = CompareHits;

    private readonly record struct Cast(Canvas Canvas, Camera? Camera, Vector2 ScreenPoint, Vector3 Origin, Vector3 Direction);

    public GraphicRaycaster(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>Adds every graphic under <paramref name="screenPoint"/> to <paramref name="results"/>, front to back, indexed from 0.</summary>
    public void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        _canvases.Clear();
        CanvasSystem.Of(_engine).GetDrawOrder(_canvases);
        _found.Clear();
        var depth = 0;
        foreach (var canvas in _canvases)
        {
            if (CanvasSystem.IsOffScreen(canvas)) continue;
            var parentWorld = canvas.SceneObject.Parent?.Transform.LocalToWorldMatrix ?? Matrix4x4.Identity;
            var camera = canvas.RootCanvas.EventCamera;
            var ray = camera is null ? (new Vector3(screenPoint, -1f), Vector3.UnitZ) : camera.ScreenPointToRay(screenPoint);
            var cast = new Cast(canvas, camera, screenPoint, ray.Item1, ray.Item2);
            Walk(canvas.SceneObject, cast, isRoot: true, ref depth, parentWorld);
        }
        _canvases.Clear();
        _found.Sort(FrontToBack);
        for (var i = 0; i < _found.Count; i++)
        {
            var hit = _found[i];
            hit.Index = i;
            results.Add(hit);
        }
        _found.Clear();
    }

    private static int CompareHits(RaycastResult a, RaycastResult b)
    {
        // Overlay canvases draw over camera canvases, whatever their sorting orders.
        var c = (b.EventCamera is null).CompareTo(a.EventCamera is null);
        if (c == 0 && a.EventCamera is not null && b.EventCamera is not null) c = b.EventCamera.Depth.CompareTo(a.EventCamera.Depth);
        if (c == 0) c = b.SortingLayer.CompareTo(a.SortingLayer);
        if (c == 0) c = b.SortingOrder.CompareTo(a.SortingOrder);
        if (c == 0) c = b.Depth.CompareTo(a.Depth);
        if (c == 0) c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    }

    // The world matrix is carried down the walk: one multiply per node instead of a walk to the root per test.
    private void Walk(SceneObject obj, in Cast cast, bool isRoot, ref int depth, in Matrix4x4 parentWorld)
    {
        if (!obj.ActiveInHierarchy) return;
        var world = obj.Transform.LocalMatrix * parentWorld;
        Graphic? graphic = null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // A nested canvas with its own sorting is an entry of its own.
            if (!isRoot && c is Canvas nested && nested.IsActiveAndEnabled && nested.OverrideSorting) return;
            if (graphic is null && c is Graphic g && g.IsActiveAndEnabled) graphic = g;
        }
        if (graphic is not null)
        {
            depth++;
            if (graphic.RaycastTarget) TryHit(graphic, cast, depth, world);
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], cast, isRoot: false, ref depth, world);
    }

    private void TryHit(Graphic graphic, in Cast cast, int depth, in Matrix4x4 world)
    {
        if (graphic.Transform is not RectTransform rect) return;
        var camera = cast.Camera;
        var screenPoint = cast.ScreenPoint;
        var origin = cast.Origin;
        var direction = cast.Direction;
        // The rectangle's plane is spanned by its x and y axes in the world.
        var normal = Vector3.Cross(new Vector3(world.M11, world.M12, world.M13), new Vector3(world.M21, world.M22, world.M23));
        var facing = Vector3.Dot(direction, normal);
        if (MathF.Abs(facing) < 1e-6f) return;
        var hitPoint = origin + direction * (Vector3.Dot(world.Translation - origin, normal) / facing);
        // A node scaled flat along z (as UI tweens leave them) is still hit in its plane.
        if (!Transform.TryInvertFlat(world, out var toLocal)) return;
        var local = Vector3.Transform(hitPoint, toLocal);
        if (!rect.Rect.Contains(new Vector2(local.X, local.Y))) return;
        var worldPoint = hitPoint;
        var distance = 0f;
        if (camera is not null)
        {
            var eye = camera.Transform.Position;
            if (Vector3.Dot(worldPoint - eye, camera.Transform.Forward) < 0f) return;
            distance = Vector3.Distance(eye, worldPoint);
        }
        if (!graphic.Raycast(screenPoint, camera)) return;
        _found.Add(new RaycastResult
        {
            SceneObject = graphic.SceneObject,
            EventCamera = camera,
            Distance = distance,
            Index = _found.Count,
            Depth = depth,
            SortingLayer = 0,
            SortingOrder = cast.Canvas.SortingOrder,
            WorldPosition = worldPoint,
            WorldNormal = -Vector3.Normalize(normal),
            ScreenPosition = screenPoint,
        });
    }
}
