using Engine.Rendering;

namespace Engine.UI.Effects;

/// <summary>
/// Tints a graphic's mesh with a gradient: each vertex's colour is multiplied by <see cref="Color1"/> at the top
/// of the mesh's bounds blending into <see cref="Color2"/> at the bottom (left to right with
/// <see cref="Horizontal"/>).
/// </summary>
public class UIGradient : BaseMeshEffect
{
    [TemplateField] private Color _color1 = Color.White;
    [TemplateField] private Color _color2 = Color.White;
    [TemplateField] private bool _horizontal;

    /// <summary>The colour at the top (or left) edge.</summary>
    public Color Color1
    {
        get => _color1;
        set { _color1 = value; Graphic?.SetVerticesDirty(); }
    }

    /// <summary>The colour at the bottom (or right) edge.</summary>
    public Color Color2
    {
        get => _color2;
        set { _color2 = value; Graphic?.SetVerticesDirty(); }
    }

    /// <summary>Whether the gradient runs left to right instead of top to bottom.</summary>
    public bool Horizontal
    {
        get => _horizontal;
        set { _horizontal = value; Graphic?.SetVerticesDirty(); }
    }

    /// <inheritdoc />
    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled || vh.CurrentVertCount == 0) return;
        float min = float.MaxValue, max = float.MinValue;
        for (var i = 0; i < vh.CurrentVertCount; i++)
        {
            var p = vh.GetUIVertex(i).Position;
            var c = _horizontal ? p.X : p.Y;
            min = MathF.Min(min, c);
            max = MathF.Max(max, c);
        }
        var span = max - min;
        for (var i = 0; i < vh.CurrentVertCount; i++)
        {
            var v = vh.GetUIVertex(i);
            var c = _horizontal ? v.Position.X : v.Position.Y;
            var t = span > 0f ? (c - min) / span : 0f;
            // Top and left take the first colour.
            var from = _horizontal ? _color1 : _color2;
            var to = _horizontal ? _color2 : _color1;
            var tint = new Color(from.R + (to.R - from.R) * t, from.G + (to.G - from.G) * t, from.B + (to.B - from.B) * t, from.A + (to.A - from.A) * t);
            v.Color = Color32.Multiply(v.Color, Color32.FromColor(tint));
            vh.SetUIVertex(v, i);
        }
    }
}
