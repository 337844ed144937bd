using System.Numerics;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// An image that lays out any sprite as nine slices and can cut them by its fill amount: with fill origin 0
/// the slices are cut from the right so that only the left part, the fill amount of the width, shows (each cut
/// slice's texture coordinates cut with it). Every one of the nine cells (eight without fill-centre) is added,
/// collapsed ones as empty quads, so the mesh always has the same vertex count. Without a sprite it draws the
/// plain rectangle of an image.
/// </summary>
public class MultiTypeImage : Image
{
    // Edges of the nine cells: vertex x and y, texture u and v; shared, main thread only.
    private static readonly Vector2[] s_VertScratch = new Vector2[4];
    private static readonly Vector2[] s_UVScratch = new Vector2[4];

    /// <inheritdoc />
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var sprite = Sprite;
        if (sprite is null)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        var r = GetPixelAdjustedRect();
        var fillRight = r.X + r.Width * FillAmount;
        var outer = sprite.OuterUv;
        var inner = sprite.InnerUv;
        var ppu = PixelsPerUnit;
        var padding = sprite.Padding / ppu;
        var border = AdjustBorders(sprite.Border / ppu, r.Size);

        var vert = s_VertScratch;
        var uv = s_UVScratch;
        vert[0] = new Vector2(padding.X, padding.Y);
        vert[1] = new Vector2(border.X, border.Y);
        vert[2] = new Vector2(r.Width - border.Z, r.Height - border.W);
        vert[3] = new Vector2(r.Width - padding.Z, r.Height - padding.W);
        for (var i = 0; i < 4; i++) vert[i] += r.Position;
        uv[0] = new Vector2(outer.X, outer.Y);
        uv[1] = new Vector2(inner.X, inner.Y);
        uv[2] = new Vector2(inner.Z, inner.W);
        uv[3] = new Vector2(outer.Z, outer.W);

        var color = Color32.FromColor(Color);
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                if (!FillCenter && x == 1 && y == 1) continue;
                if (FillOrigin == 0) CutColumn(x, fillRight);
                AddCell(vh, vert[x], vert[x + 1], y, uv[x], uv[x + 1], color);
            }
        }
    }

    // Moves the column's right edge (and its u) back to the fill edge; a cut column stays cut, an empty one empty.
    private static void CutColumn(int x, float fillRight)
    {
        var vert = s_VertScratch;
        var uv = s_UVScratch;
        var width = vert[x + 1].X - vert[x].X;
        if (width == 0f) return;
        var t = Math.Clamp((fillRight - vert[x].X) / width, 0f, 1f);
        vert[x + 1].X = vert[x].X + t * width;
        uv[x + 1].X = uv[x].X + t * (uv[x + 1].X - uv[x].X);
    }

    private static void AddCell(VertexHelper vh, Vector2 left, Vector2 right, int row, Vector2 uvLeft, Vector2 uvRight, Color32 color)
    {
        var bottom = s_VertScratch[row].Y;
        var top = s_VertScratch[row + 1].Y;
        var vBottom = s_UVScratch[row].Y;
        var vTop = s_UVScratch[row + 1].Y;
        vh.AddQuad(
            new Vector3(left.X, bottom, 0f), new Vector3(left.X, top, 0f), new Vector3(right.X, top, 0f), new Vector3(right.X, bottom, 0f),
            new Vector2(uvLeft.X, vBottom), new Vector2(uvLeft.X, vTop), new Vector2(uvRight.X, vTop), new Vector2(uvRight.X, vBottom), color);
    }
}
