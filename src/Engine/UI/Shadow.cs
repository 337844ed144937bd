using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A mesh effect that draws a copy of its graphic's mesh behind it, moved by <see cref="EffectDistance"/> and
/// coloured <see cref="EffectColor"/> (its alpha multiplied by each vertex's own alpha with
/// <see cref="UseGraphicAlpha"/>).
/// </summary>
public class Shadow : BaseMeshEffect
{
    [TemplateField] private Color _effectColor = new(0f, 0f, 0f, 0.5f);
    [TemplateField] private Vector2 _effectDistance = new(1f, -1f);
    [TemplateField] private bool _useGraphicAlpha = true;

    private static readonly List<UIVertex> Stream = new();

    /// <summary>The colour of the copies.</summary>
    public Color EffectColor
    {
        get => _effectColor;
        set { _effectColor = value; Graphic?.SetVerticesDirty(); }
    }

    /// <summary>How far the copy is moved, in the graphic's units.</summary>
    public Vector2 EffectDistance
    {
        get => _effectDistance;
        set { _effectDistance = value; Graphic?.SetVerticesDirty(); }
    }

    /// <summary>Whether the copies take on the alpha of the vertices they copy.</summary>
    public bool UseGraphicAlpha
    {
        get => _useGraphicAlpha;
        set { _useGraphicAlpha = value; Graphic?.SetVerticesDirty(); }
    }

    /// <inheritdoc />
    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled) return;
        var stream = Stream;
        vh.GetUIVertexStream(stream);
        var original = stream.Count;
        AddCopies(stream, original);
        // The copies go first so that the graphic draws over them.
        stream.AddRange(stream.GetRange(0, original));
        stream.RemoveRange(0, original);
        vh.Clear();
        vh.AddUIVertexTriangleStream(stream);
        stream.Clear();
    }

    /// <summary>Appends the copies of the first <paramref name="count"/> vertices of <paramref name="stream"/>.</summary>
    protected virtual void AddCopies(List<UIVertex> stream, int count) => AddCopy(stream, count, _effectDistance);

    /// <summary>Appends one copy of the first <paramref name="count"/> vertices, moved by <paramref name="offset"/>.</summary>
    protected void AddCopy(List<UIVertex> stream, int count, Vector2 offset)
    {
        var color = Color32.FromColor(_effectColor);
        for (var i = 0; i < count; i++)
        {
            var v = stream[i];
            v.Position += new Vector3(offset, 0f);
            var alpha = _useGraphicAlpha ? (byte)(color.A * v.Color.A / 255) : color.A;
            v.Color = color with { A = alpha };
            stream.Add(v);
        }
    }
}
