using System.Numerics;
using Engine.UI;

/// <summary>
/// Shows a simple image's sprite in half its rectangle and a mirrored copy in the other half (or a quarter and
/// three mirrored copies): the mesh is squeezed into the left half (the right half with <see cref="isReverse"/>)
/// or the bottom half, and mirrored vertices with the same colours and texture coordinates fill the rest, so the
/// texture shows flipped there. Acts only on an image of the simple type.
/// </summary>
public class UIImageMirror : BaseMeshEffect
{
    /// <summary>Which way the image is mirrored.</summary>
    public enum MirrorDir
    {
        /// <summary>Left half and its copy to the right.</summary>
        Horizontal = 0,
        /// <summary>Bottom half and its copy above.</summary>
        Vertical = 1,
        /// <summary>Bottom-left quarter and three copies.</summary>
        Quater = 2,
    }

    /// <summary>Puts the sprite in the right half (and its copy on the left) when mirroring across x.</summary>
    public bool isReverse;

    // Authored in templates only.
    [Engine.TemplateField] private MirrorDir _direction = MirrorDir.Horizontal;

    [NonSerialized] private RectTransform? _rectTrans;

    /// <summary>The node's rectangle, looked up once.</summary>
    public RectTransform RectTrans => _rectTrans ??= (RectTransform)Transform;

    /// <summary>Sizes the rectangle to the sprite's native size, doubled along each mirrored axis (anchors collapsed to the min anchor).</summary>
    public void SetNativeSize()
    {
        if (Graphic is not Image { Sprite: { } sprite } image) return;
        var rt = RectTrans;
        rt.AnchorMax = rt.AnchorMin;
        var w = sprite.Rect.Width / image.PixelsPerUnit;
        var h = sprite.Rect.Height / image.PixelsPerUnit;
        rt.SizeDelta = _direction switch
        {
            MirrorDir.Horizontal => new Vector2(2f * w, h),
            MirrorDir.Vertical => new Vector2(w, 2f * h),
            _ => new Vector2(2f * w, 2f * h),
        };
        image.SetVerticesDirty();
    }

    /// <inheritdoc />
    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled || Graphic is not Image { Type: ImageType.Simple } image || vh.CurrentVertCount < 4) return;
        var r = image.GetPixelAdjustedRect();
        var horizontal = _direction is MirrorDir.Horizontal or MirrorDir.Quater;
        var vertical = _direction is MirrorDir.Vertical or MirrorDir.Quater;
        for (var i = 0; i < vh.CurrentVertCount; i++)
        {
            var v = vh.GetUIVertex(i);
            if (horizontal) v.Position.X = isReverse ? v.Position.X + MathF.Abs(r.XMax - v.Position.X) / 2f : (v.Position.X + r.XMin) / 2f;
            if (vertical) v.Position.Y = (v.Position.Y + r.YMin) / 2f;
            vh.SetUIVertex(v, i);
        }
        var cx = r.X + r.Width / 2f;
        var cy = r.Y + r.Height / 2f;
        switch (_direction)
        {
            case MirrorDir.Horizontal when !isReverse:
                MirrorX(vh, cx, 0, 1);
                vh.AddTriangle(2, 4, 3);
                vh.AddTriangle(2, 5, 4);
                break;
            case MirrorDir.Horizontal:
                MirrorX(vh, cx, 3, 2);
                vh.AddTriangle(0, 4, 5);
                vh.AddTriangle(0, 5, 1);
                break;
            case MirrorDir.Vertical:
                MirrorY(vh, cy, 0, 3);
                vh.AddTriangle(2, 1, 4);
                vh.AddTriangle(2, 4, 5);
                break;
            case MirrorDir.Quater:
                MirrorX(vh, cx, 0, 1);
                vh.AddTriangle(2, 4, 3);
                vh.AddTriangle(2, 5, 4);
                MirrorY(vh, cy, 0, 3, 4);
                vh.AddTriangle(7, 1, 6);
                vh.AddTriangle(7, 2, 1);
                vh.AddTriangle(7, 5, 2);
                vh.AddTriangle(7, 8, 5);
                break;
        }
    }

    // Appends copies of the given vertices reflected across the vertical line x = cx, in that order.
    private static void MirrorX(VertexHelper vh, float cx, params ReadOnlySpan<int> indices)
    {
        foreach (var i in indices)
        {
            var v = vh.GetUIVertex(i);
            v.Position.X = 2f * cx - v.Position.X;
            vh.AddVert(v);
        }
    }

    // Appends copies of the given vertices reflected across the horizontal line y = cy, in that order.
    private static void MirrorY(VertexHelper vh, float cy, params ReadOnlySpan<int> indices)
    {
        foreach (var i in indices)
        {
            var v = vh.GetUIVertex(i);
            v.Position.Y = 2f * cy - v.Position.Y;
            vh.AddVert(v);
        }
    }
}
