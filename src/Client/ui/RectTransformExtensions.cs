using System.Numerics;
using Engine.Rendering;
using Engine.UI;

/// <summary>Rectangle tests for the scripts, also found on the rectangle transforms themselves.</summary>
public static class RectTransformExtensions
{
    /// <summary>
    /// Whether <paramref name="worldPos"/> lies in the rectangle's world area: its size times its world scale,
    /// centred on the world position of its centre, axis-aligned (rotation ignored); lower edges in, upper edges out.
    /// </summary>
    public static bool IsIncludeWorldPos(this RectTransform rect, Vector3 worldPos)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var local = rect.Rect;
        var scale = rect.LossyScale;
        var size = new Vector2(local.Width * scale.X, local.Height * scale.Y);
        var centre = rect.TransformPoint(new Vector3(local.Center, 0f));
        var area = new Rect(centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f, size.X, size.Y);
        return area.Contains(new Vector2(worldPos.X, worldPos.Y));
    }
}
