using System.Numerics;
using Engine.UI;

namespace Veltro.UI;

/// <summary>
/// Places the children in a row: packed from the left, from the right (first child rightmost) or centred,
/// <see cref="TVHLayout.space"/> apart, or spread evenly with <see cref="TVHLayout.autoAlign"/>; on top, in the
/// middle or at the bottom. It can share the width among the children and size itself to them.
/// </summary>
public class THorizontalLayout : TVHLayout
{
    /// <inheritdoc />
    public override void BuildLayoutSingle()
    {
        var root = RootRect;
        if (root is null) return;
        var W = root.Rect.Width;
        var H = root.Rect.Height;
        var pad = Padding;
        var children = GetActiveChilds();
        var n = children.Count;
        var S = n > 1 ? space * (n - 1) : 0f;
        var centre = IsAligment(CentreColumn);
        var right = IsAligment(RightColumn);
        var middle = IsAligment(MiddleRow);
        var lower = IsAligment(LowerRow);

        // First pass: sizes, rows, and the left and right columns.
        holding.Clear();
        var X = 0f;
        for (var i = 0; i < n; i++)
        {
            var child = children[i];
            var w = ctrlChildWidth ? (W - pad.left - pad.right - S) / n : child.Rect.Width;
            var h = ctrlChildHeight ? H - pad.top - pad.bottom : child.Rect.Height;
            (w, h) = FirstPassSize(child, w, h, holdsWidthAxis: true);
            var x = right ? W - w - pad.right - X - space * i : centre ? 0f : pad.left + X + space * i;
            var y = middle ? h / 2f - H / 2f : lower ? h - H + pad.bottom : -pad.top;
            Place(child, x, y, w, h);
            X += w;
        }

        // Main axis: shared widths, or even spreading; then centring and the own width.
        if (ctrlChildWidth)
        {
            var held = 0;
            var heldWidth = 0f;
            for (var i = 0; i < n; i++)
            {
                if (!holding[i]) continue;
                held++;
                heldWidth += children[i].Rect.Width;
            }
            var share = W - pad.left - pad.right - S - heldWidth;
            var X2 = 0f;
            for (var i = 0; i < n; i++)
            {
                var child = children[i];
                if (!holding[i]) child.SizeDelta = new Vector2(share / (n - held), child.SizeDelta.Y);
                var width = child.Rect.Width;
                var left = right ? W - width - pad.right - X2 - space * i : X2 + pad.left + space * i;
                SetX(child, left + width * child.Pivot.X);
                X2 += width;
            }
        }
        else if (autoAlign)
        {
            var gap = (W - SumWidth(children) - pad.left - pad.right) / (n + 1);
            var X2 = 0f;
            for (var i = 0; i < n; i++)
            {
                var child = children[i];
                var width = child.Rect.Width;
                SetX(child, gap * (i + 1) + X2 + pad.left + width * child.Pivot.X);
                X2 += width;
            }
        }
        if (!autoAlign && centre)
        {
            var x0 = W / 2f - (S + SumWidth(children)) / 2f;
            var X2 = 0f;
            for (var i = 0; i < n; i++)
            {
                var child = children[i];
                var width = child.Rect.Width;
                SetX(child, x0 + X2 + space * i + width * child.Pivot.X);
                X2 += width;
            }
        }
        if (!autoAlign && syncOwnWidth)
        {
            var newWidth = S + X + pad.left + pad.right;
            var d = newWidth - root.Rect.Width;
            if (centre) Shift(children, d / 2f, 0f);
            else if (right) Shift(children, d, 0f);
            W = newWidth;
        }

        // Cross axis: the own height follows the tallest child.
        if (syncOwnHeight)
        {
            var newHeight = MaxHeight(children) + pad.top + pad.bottom;
            var d = newHeight - root.Rect.Height;
            if (middle) Shift(children, 0f, -d / 2f);
            else if (lower) Shift(children, 0f, -d);
            H = newHeight;
        }
        ApplyOwnSize(root, W, H);
    }

    private static void SetX(RectTransform child, float x) => child.AnchoredPosition = new Vector2(x, child.AnchoredPosition.Y);
}
