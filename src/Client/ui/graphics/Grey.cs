using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Paints every vertex of its graphic's mesh in one colour (the look a greyed-out control takes with a grey
/// material). <see cref="IsGrey"/> is a mark the scripts keep on it; the effect itself does not read it.
/// </summary>
public class Grey : BaseMeshEffect
{
    [TemplateField] private Color32 greyColor = Color32.White;
    [TemplateField] private bool isGrey;

    /// <summary>The colour of every vertex; a change shows at the graphic's next mesh rebuild.</summary>
    public Color GreyColor
    {
        get => greyColor.ToColor();
        set => greyColor = Color32.FromColor(value);
    }

    /// <summary>A mark for the scripts: whether they have greyed the control.</summary>
    public bool IsGrey
    {
        get => isGrey;
        set => isGrey = value;
    }

    /// <inheritdoc />
    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled || vh.CurrentVertCount == 0) return;
        for (var i = 0; i < vh.CurrentVertCount; i++)
        {
            var v = vh.GetUIVertex(i);
            v.Color = greyColor;
            vh.SetUIVertex(v, i);
        }
    }
}
