using Engine.Rendering;
using Engine.UI;

namespace Lumo.UI;

/// <summary>The direction of a <see cref="Gradient"/>.</summary>
public enum GradientType
{
    /// <summary>Start colour along the top edge, end colour along the bottom.</summary>
    Horizontal = 0,
    /// <summary>Start colour along the left edge, end colour along the right.</summary>
    Vertical = 1,
    /// <summary>Start colour at the bottom-left corner, end colour at the top-right, their midpoint at the others.</summary>
    LeftBank = 2,
    /// <summary>Start colour at the top-left corner, end colour at the bottom-right, their midpoint at the others.</summary>
    RightBank = 3,
}

/// <summary>
/// Colours its graphic's mesh from <see cref="StartColor"/> to <see cref="EndColor"/>: the mesh is taken as its
/// triangle stream (six vertices per quad: its vertices 0, 1, 2, 2, 3, 0), each whole group of six is coloured by
/// position, and the stream becomes the new mesh. Laid out for quads of the image's order (bottom-left,
/// top-left, top-right, bottom-right).
/// </summary>
public class Gradient : BaseMeshEffect
{
    private static readonly List<UIVertex> Stream = new();

    /// <summary>The direction of the colours.</summary>
    public GradientType Type = GradientType.Vertical;

    /// <summary>The colour the gradient starts with.</summary>
    public Color32 StartColor = Color32.White;

    /// <summary>The colour the gradient ends with.</summary>
    public Color32 EndColor = new(0, 0, 0, 255);

    /// <inheritdoc />
    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled || vh.CurrentVertCount == 0) return;
        var stream = Stream;
        vh.GetUIVertexStream(stream);
        var s = StartColor;
        var e = EndColor;
        var m = Midpoint(s, e);
        Span<Color32> colors = Type switch
        {
            GradientType.Horizontal => [e, s, s, s, e, e],
            GradientType.Vertical => [s, s, e, e, e, s],
            GradientType.LeftBank => [s, m, e, e, m, s],
            GradientType.RightBank => [m, s, m, m, e, m],
            _ => [],
        };
        // A trailing group of fewer than six keeps its colours.
        if (colors.Length == 6)
        {
            for (var i = 0; i + 6 <= stream.Count; i += 6)
            {
                for (var k = 0; k < 6; k++)
                {
                    var v = stream[i + k];
                    v.Color = colors[k];
                    stream[i + k] = v;
                }
            }
        }
        vh.Clear();
        vh.AddUIVertexTriangleStream(stream);
        stream.Clear();
    }

    private static Color32 Midpoint(Color32 a, Color32 b)
    {
        var ca = a.ToColor();
        var cb = b.ToColor();
        return Color32.FromColor(new Engine.Color(
            ca.R + (cb.R - ca.R) * 0.5f, ca.G + (cb.G - ca.G) * 0.5f, ca.B + (cb.B - ca.B) * 0.5f, ca.A + (cb.A - ca.A) * 0.5f));
    }
}
