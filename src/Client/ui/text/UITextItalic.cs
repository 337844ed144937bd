using Engine.UI;

namespace Lumo;

/// <summary>
/// Slants the characters of its graphic by shifting every vertex above a character's lowest one sideways by
/// <see cref="slope"/> (the same shift whatever the height: a fixed offset of the upper edge).
/// </summary>
public class UITextItalic : BaseMeshEffect
{
    /// <summary>The sideways shift of the upper vertices (to the right when positive).</summary>
    public float slope;

    [NonSerialized] private readonly List<UIVertex> stream = new();

    /// <inheritdoc />
    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled || vh.CurrentVertCount == 0) return;
        vh.GetUIVertexStream(stream);
        // Six stream entries per character.
        for (var start = 0; start < stream.Count; start += 6)
        {
            var end = Math.Min(start + 6, stream.Count);
            var lowest = float.PositiveInfinity;
            for (var i = start; i < end; i++) lowest = MathF.Min(lowest, stream[i].Position.Y);
            for (var i = start; i < end; i++)
            {
                var v = stream[i];
                if (v.Position.Y == lowest) continue;
                v.Position.X += slope;
                stream[i] = v;
            }
        }
        vh.Clear();
        vh.AddUIVertexTriangleStream(stream);
        stream.Clear();
    }
}
