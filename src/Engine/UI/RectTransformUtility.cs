using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Conversions between screen points and rectangles. Screen points are pixels with the origin at the
/// bottom-left. Without a camera (an overlay canvas) world space is screen space; with one, the screen point
/// is a ray from the camera, met with the rectangle's plane.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The world point where the ray through <paramref name="screenPoint"/> meets the plane of <paramref name="rect"/>; false when the ray runs along the plane.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 world)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Vector3 origin, direction;
        if (camera is null)
        {
            origin = new Vector3(screenPoint, -1f);
            direction = Vector3.UnitZ;
        }
        else
        {
            (origin, direction) = camera.ScreenPointToRay(screenPoint);
        }
        var normal = rect.Forward;
        var denominator = Vector3.Dot(direction, normal);
        if (MathF.Abs(denominator) < 1e-6f)
        {
            world = default;
            return false;
        }
        var t = Vector3.Dot(rect.Position - origin, normal) / denominator;
        world = origin + direction * t;
        return true;
    }

    /// <summary>The point of <paramref name="rect"/>'s local space (relative to its pivot) under <paramref name="screenPoint"/>; false when there is none.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
        {
            localPoint = default;
            return false;
        }
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>Whether <paramref name="screenPoint"/> falls inside <paramref name="rect"/> (lower edges in, upper edges out).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>The screen point of a world point: through <paramref name="camera"/>, or the point's x and y without one.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera is null) return new Vector2(world.X, world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Snaps a point of <paramref name="transform"/>'s local space so that it falls on a whole pixel of <paramref name="canvas"/>'s screen.</summary>
    public static Vector2 PixelAdjustPoint(Vector2 point, Transform transform, Canvas canvas)
    {
        var world = transform.TransformPoint(new Vector3(point, 0f));
        var camera = canvas.EventCamera;
        var screen = WorldToScreenPoint(camera, world);
        var snapped = new Vector2(MathF.Round(screen.X), MathF.Round(screen.Y));
        if (snapped == screen) return point;
        Vector3 snappedWorld;
        if (camera is null)
        {
            snappedWorld = new Vector3(snapped, world.Z);
        }
        else
        {
            var depth = camera.WorldToScreenPoint(world).Z;
            snappedWorld = camera.ScreenToWorldPoint(new Vector3(snapped, depth));
        }
        var local = transform.InverseTransformPoint(snappedWorld);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>The rectangle of <paramref name="rect"/> with its corners snapped to whole pixels of <paramref name="canvas"/>'s screen.</summary>
    public static Rect PixelAdjustRect(RectTransform rect, Canvas canvas)
    {
        var r = rect.Rect;
        var min = PixelAdjustPoint(r.Min, rect, canvas);
        var max = PixelAdjustPoint(r.Max, rect, canvas);
        return Rect.FromMinMax(min, max);
    }
}
