using System.Numerics;
using Engine.UI;

/// <summary>
/// Sets the text on its node vertically: the characters of each line stand one under another,
/// <see cref="spacing"/> font sizes apart, and the lines become columns running from right to left (the first
/// line is the rightmost column, read top to bottom), the line spacing apart. Glyphs stay upright. The first
/// character sits half a font size inside the top-right corner of the node's size.
/// </summary>
public class VirticalText : BaseMeshEffect
{
    /// <summary>The distance between characters of a column, in font sizes.</summary>
    public float spacing = 1f;

    // Worked out at each build from the text.
    [NonSerialized] private float lineSpacing;
    [NonSerialized] private float textSpacing;
    [NonSerialized] private float xOffset;
    [NonSerialized] private float yOffset;

    /// <inheritdoc />
    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled || vh.CurrentVertCount == 0) return;
        var text = GetComponent<Text>();
        if (text is null) return;
        var fontSize = text.FontSize;
        var size = text.RectTransform.SizeDelta;
        lineSpacing = text.LineSpacing * fontSize;
        textSpacing = spacing * fontSize;
        xOffset = size.X * 0.5f - fontSize / 2;
        yOffset = size.Y * 0.5f - fontSize / 2;
        // The generator's lines know their first glyph quad; line breaks and spaces draw none.
        var lines = text.CachedTextGenerator.Lines;
        var quadCount = vh.CurrentVertCount / 4;
        for (var line = 0; line < lines.Count; line++)
        {
            var first = lines[line].StartQuadIdx;
            var end = line + 1 < lines.Count ? lines[line + 1].StartQuadIdx : quadCount;
            end = Math.Min(end, quadCount);
            for (var quad = first; quad < end; quad++) Place(vh, quad, line, quad - first);
        }
    }

    // Moves the glyph's quad so that its centre lands on its place in the columns.
    private void Place(VertexHelper vh, int quad, int line, int position)
    {
        var first = 4 * quad;
        var a = vh.GetUIVertex(first).Position;
        var c = vh.GetUIVertex(first + 2).Position;
        var centre = (a + c) / 2f;
        var target = new Vector3(xOffset - line * lineSpacing, yOffset - position * textSpacing, 0f);
        var shift = target - centre;
        for (var i = first; i < first + 4; i++)
        {
            var v = vh.GetUIVertex(i);
            v.Position += shift;
            vh.SetUIVertex(v, i);
        }
    }
}
