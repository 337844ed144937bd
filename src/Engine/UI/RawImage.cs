using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A graphic that shows a whole texture (or a render texture), or the part of it given by <see cref="UvRect"/>,
/// stretched over its rectangle: one quad, vertex 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right.
/// </summary>
public class RawImage : MaskableGraphic
{
    [TemplateField] private Texture? _texture;
    [TemplateField] private Rect _uvRect = new(0f, 0f, 1f, 1f);

    /// <summary>The texture shown, or null (the rectangle is drawn in the colour).</summary>
    public Texture? Texture
    {
        get => _texture;
        set { if (ReferenceEquals(_texture, value)) return; _texture = value; SetVerticesDirty(); }
    }

    /// <summary>The part of the texture shown, in texture coordinates.</summary>
    public Rect UvRect
    {
        get => _uvRect;
        set { if (_uvRect == value) return; _uvRect = value; SetVerticesDirty(); }
    }

    /// <inheritdoc />
    public override Texture? MainTexture => _texture ?? base.MainTexture;

    /// <summary>Sizes the rectangle to the shown part of the texture in pixels, anchors collapsed to the min anchor.</summary>
    public void SetNativeSize()
    {
        if (_texture is null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(_texture.Width * _uvRect.Width, _texture.Height * _uvRect.Height);
    }

    /// <inheritdoc />
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        var u = _uvRect;
        vh.AddQuad(
            new Vector3(r.XMin, r.YMin, 0f), new Vector3(r.XMin, r.YMax, 0f), new Vector3(r.XMax, r.YMax, 0f), new Vector3(r.XMax, r.YMin, 0f),
            new Vector2(u.XMin, u.YMin), new Vector2(u.XMin, u.YMax), new Vector2(u.XMax, u.YMax), new Vector2(u.XMax, u.YMin),
            Color32.FromColor(Color));
    }
}
