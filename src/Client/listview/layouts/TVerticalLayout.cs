using System.Numerics;
using Engine.UI;

namespace Veltro.UI;

/// <summary>
/// Places the children in a column: from the top down, from the bottom up (first child lowest) or centred,
/// <see cref="TVHLayout.space"/> apart, or spread evenly with <see cref="TVHLayout.autoAlign"/>; at the left,
/// in the centre or at the right. It can share the height among the children and size itself to them.
/// </summary>
public class TVerticalLayout : TVHLayout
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

        // First pass: sizes, columns, and the upper and lower rows.
        holding.Clear();
        var Y = 0f;
        for (var i = 0; i < n; i++)
        {
            var child = children[i];
            var w = ctrlChildWidth ? W - pad.left - pad.right : child.Rect.Width;
            var h = ctrlChildHeight ? (H - pad.top - pad.bottom - S) / n : child.Rect.Height;
            (w, h) = FirstPassSize(child, w, h, holdsWidthAxis: false);
            var x = centre ? W / 2f - w / 2f : right ? W - w - pad.right : pad.left;
            var y = lower ? Y + h - H + pad.bottom + space * i : middle ? 0f : -(Y + pad.top + space * i);
            Place(child, x, y, w, h);
            Y += h;
        }

        // Main axis: shared heights, or even spreading; then centring.
        if (ctrlChildHeight)
        {
            var held = 0;
            var heldHeight = 0f;
            for (var i = 0; i < n; i++)
            {
                if (!holding[i]) continue;
                held++;
                heldHeight += children[i].Rect.Height;
            }
            var share = H - pad.top - pad.bottom - S - heldHeight;
            var Y2 = 0f;
            for (var i = 0; i < n; i++)
            {
                var child = children[i];
                if (!holding[i]) child.SizeDelta = new Vector2(child.SizeDelta.X, share / (n - held));
                var height = child.Rect.Height;
                var top = lower ? Y2 + height - H + pad.bottom + space * i : -(Y2 + pad.top + space * i);
                SetY(child, top - height * (1f - child.Pivot.Y));
                Y2 += height;
            }
        }
        else if (autoAlign)
        {
            var gap = (H - SumHeight(children) - pad.top - pad.bottom) / (n + 1);
            var Y2 = 0f;
            for (var i = 0; i < n; i++)
            {
                var child = children[i];
                var height = child.Rect.Height;
                SetY(child, -pad.top - Y2 - gap * (i + 1) - height * (1f - child.Pivot.Y));
                Y2 += height;
            }
        }
        if (!autoAlign && middle)
        {
            var y0 = (S + SumHeight(children)) / 2f - H / 2f;
            var Y2 = 0f;
            for (var i = 0; i < n; i++)
            {
                var child = children[i];
                var height = child.Rect.Height;
                SetY(child, y0 - Y2 - space * i - height * (1f - child.Pivot.Y));
                Y2 += height;
            }
        }

        // Cross axis first here: the own width follows the widest child; then the own height.
        if (syncOwnWidth)
        {
            var newWidth = MaxWidth(children) + pad.left + pad.right;
            var d = newWidth - root.Rect.Width;
            if (centre) Shift(children, d / 2f, 0f);
            else if (right) Shift(children, d, 0f);
            W = newWidth;
        }
        if (!autoAlign && syncOwnHeight)
        {
            var newHeight = S + Y + pad.top + pad.bottom;
            var d = newHeight - root.Rect.Height;
            if (middle) Shift(children, 0f, -d / 2f);
            else if (lower) Shift(children, 0f, -d);
            H = newHeight;
        }
        ApplyOwnSize(root, W, H);
    }

    private static void SetY(RectTransform child, float y) => child.AnchoredPosition = new Vector2(child.AnchoredPosition.X, y);
}
