using Engine.UI;

/// <summary>
/// Adds a fixed spacing between the characters of the text on its node: character k (the k-th drawn glyph)
/// moves right by k times <see cref="fitWidth"/> (left when negative), the first stays. With an
/// <see cref="element"/>, that layout element's preferred width becomes <see cref="addWidth"/> plus the node's
/// own width plus the spacing of every character of the string, so a layout around it widens to match.
/// </summary>
public class UITextExpand : BaseMeshEffect
{
    /// <summary>The extra spacing after each character.</summary>
    public float fitWidth = -1f;

    /// <summary>Added to the element's preferred width.</summary>
    public float addWidth;

    /// <summary>The width change of the last build: <see cref="fitWidth"/> times the length of the string.</summary>
    public float delNum;

    /// <summary>The layout element whose preferred width follows the text; none leaves layout alone.</summary>
    public LayoutElement? element;

    [NonSerialized] private readonly List<UIVertex> stream = new();

    /// <inheritdoc />
    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled || vh.CurrentVertCount == 0) return;
        var text = GetComponent<Text>();
        if (text is null)
        {
            Engine.Log.Warning("丢失  Text  组件");
            return;
        }
        if (Transform is not RectTransform rect)
        {
            Engine.Log.Warning("丢失  RectTransform  组件");
            return;
        }
        vh.GetUIVertexStream(stream);
        if (stream.Count >= 7)
        {
            // Six stream entries per quad (its vertices 0, 1, 2, 2, 3, 0): four of them carry each vertex back.
            for (var n = 6; n < stream.Count; n++)
            {
                var k = n / 6;
                var v = stream[n];
                v.Position.X += fitWidth * k;
                switch (n % 6)
                {
                    case 0:
                    case 1:
                    case 2:
                        vh.SetUIVertex(v, n - 2 * k);
                        break;
                    case 4:
                        vh.SetUIVertex(v, 4 * k + 3);
                        break;
                }
            }
        }
        stream.Clear();
        if (!IsAlive(element)) return;
        delNum = fitWidth * text.TextValue.Length;
        element!.PreferredWidth = addWidth + rect.SizeDelta.X + delNum;
    }
}
