using System.Numerics;
using Engine;
using Engine.UI;

namespace Veltro.UI;

// Where entries are, computed from their sizes alone: accumulated sizes and line maxima, item positions,
// the content's size, the viewport test and the bisection searches of the visible range.
public partial class TListView
{
    private const string FirstSearchWarning = "计算可视区域头部Item时遇到未知错误";
    private const string LastSearchWarning = "计算可视区域尾部Item时遇到未知错误";

    private bool TopDown => direction == ListViewDirection.TopToBottom;

    private bool LeftRight => direction == ListViewDirection.LeftToRight;

    // The edge of the viewport where the scroll offset is measured from: top, bottom, left or right.
    private bool StartsAtTopOrRight => IsVertical ? TopDown : !LeftRight;

    private float MainOf(Vector2 v) => IsVertical ? v.Y : v.X;

    private float MainSpacing => IsVertical ? gridSpacing.Y : gridSpacing.X;

    private TListViewPadding Padding => gridPadding ??= new TListViewPadding();

    private float LeadingPadding => IsVertical ? (TopDown ? Padding.top : Padding.bottom) : (LeftRight ? Padding.left : Padding.right);

    private float TrailingPadding => IsVertical ? (TopDown ? Padding.bottom : Padding.top) : (LeftRight ? Padding.right : Padding.left);

    private float ViewportExtent => MainOf(viewportRect!.Rect.Size);

    private float ContentExtent => MainOf(contentRect!.Rect.Size);

    /// <summary>How far the content has moved from its start position towards later entries.</summary>
    private float ScrollOffset
    {
        get
        {
            var p = contentRect!.AnchoredPosition;
            return IsVertical ? (TopDown ? p.Y : -p.Y) : (LeftRight ? -p.X : p.X);
        }
    }

    /// <summary>The distance of entry <paramref name="i"/>'s leading edge from the content's start edge.</summary>
    private float LeadDistance(int i)
    {
        var q = GetItemPosition(i);
        return IsVertical ? (TopDown ? -q.Y : q.Y) : (LeftRight ? q.X : -q.X);
    }

    private float MainSize(int i) => MainOf(listViewItems![i].itemSize);

    // Recomputes accumulated sizes and line maxima from entry b on (from the start of b's line in a grid).
    private void UpdateItemAccSize(int b)
    {
        var items = listViewItems;
        if (b < 0 || items is null || items.Count == 0 || lineMaxSizes is null) return;
        var n = items.Count;
        var lines = lineMaxSizes;
        if (lineCount == 1)
        {
            if (b == 0)
            {
                items[0].accSize = items[0].itemSize;
                lines[0] = items[0].itemSize;
                b = 1;
            }
            for (var i = b; i < n; i++)
            {
                items[i].accSize = items[i - 1].accSize + items[i].itemSize;
                lines[i] = items[i].itemSize;
            }
            return;
        }
        var L = lineCount;
        var vertical = IsVertical;
        for (var start = b - b % L; start < n; start += L)
        {
            var line = start / L;
            var end = Math.Min(start + L, n);
            var common = 0f;
            var lineMax = 0f;
            var running = 0f;
            for (var i = start; i < end; i++)
            {
                var size = items[i].itemSize;
                var cross = vertical ? size.X : size.Y;
                var main = vertical ? size.Y : size.X;
                running = i == start ? cross : running + cross;
                var candidate = main + (line > 0 ? MainOf(items[i - L].accSize) : 0f);
                common = Math.Max(common, candidate);
                lineMax = Math.Max(lineMax, main);
                items[i].accSize = vertical ? new Vector2(running, items[i].accSize.Y) : new Vector2(items[i].accSize.X, running);
            }
            for (var i = start; i < end; i++)
            {
                var a = items[i].accSize;
                items[i].accSize = vertical ? new Vector2(a.X, common) : new Vector2(common, a.Y);
            }
            lines[line] = vertical ? new Vector2(0f, lineMax) : new Vector2(lineMax, 0f);
        }
    }

    /// <summary>The anchored position of entry <paramref name="index"/>'s node: its corner relative to the content's corner; (0, 0) before initialisation or outside the list.</summary>
    public Vector2 GetItemPosition(int index)
    {
        if (!IsInitialized || index < 0 || index >= Count || lineMaxSizes is null) return Vector2.Zero;
        var L = Math.Max(lineCount, 1);
        var w = index / L;
        var k = index % L;
        var e = listViewItems![index];
        var m = w < lineMaxSizes.Count ? lineMaxSizes[w] : Vector2.Zero;
        var a = e.accSize;
        var z = e.itemSize;
        var pad = Padding;
        var sp = gridSpacing;
        var crossX = L == 1 ? 0f : a.X - z.X;
        var crossY = L == 1 ? 0f : a.Y - z.Y;
        float x, y;
        if (IsVertical)
        {
            // A row: w counts rows down (or up), k the items across it.
            y = TopDown ? -(pad.top + sp.Y * w + a.Y - m.Y) : pad.bottom + sp.Y * w + a.Y - m.Y;
            x = subDirection == ListViewDirection.LeftToRight ? pad.left + sp.X * k + crossX : -(pad.right + sp.X * k + crossX);
        }
        else
        {
            x = LeftRight ? pad.left + sp.X * w + a.X - m.X : -(pad.right + sp.X * w + a.X - m.X);
            y = subDirection == ListViewDirection.TopToBottom ? -(pad.top + sp.Y * k + crossY) : pad.bottom + sp.Y * k + crossY;
        }
        return new Vector2(x, y);
    }

    // Sizes the content from the last entry and the padding (and the load-more space), then centres it and
    // places the load-more label where those are on; remembers where the last entry ends.
    private void UpdateContentSize()
    {
        var content = contentRect!;
        var n = Count;
        var r = Lines;
        var last = n > 0 ? listViewItems![n - 1] : null;
        if (IsVertical)
        {
            var height = (r > 0 ? gridSpacing.Y * (r - 1) + last!.accSize.Y : 0f) + Padding.Vertical + loadMoreSize.Y;
            content.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
        }
        else
        {
            var width = (r > 0 ? gridSpacing.X * (r - 1) + last!.accSize.X : 0f) + Padding.Horizontal + loadMoreSize.X;
            content.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);
        }
        if (autoAlignCenter) SetLayoutAtCenter();
        if (enableLoadMore && loadMoreState != ListViewLoadMoreState.Disabled) UpdateLoadMoreLabelPosition();
        UpdateLastItemSidePosition();
    }

    private void UpdateLastItemSidePosition()
    {
        var n = Count;
        if (n == 0)
        {
            lastItemSideValue = 0f;
            return;
        }
        var q = GetItemPosition(n - 1);
        var z = listViewItems![n - 1].itemSize;
        lastItemSideValue = IsVertical ? (TopDown ? z.Y - q.Y : q.Y + z.Y) : (LeftRight ? q.X + z.X : z.X - q.X);
    }

    /// <summary>Whether entry <paramref name="i"/>'s rectangle meets the viewport along the main axis.</summary>
    private bool IsInViewport(int i)
    {
        if (i < 0 || i >= Count) return false;
        var d = LeadDistance(i);
        var z = MainSize(i);
        var s = ScrollOffset;
        return d + z > s && d < s + ViewportExtent;
    }

    // A line is placed in the searches by its tallest (widest) entry: the first of the largest main sizes above 0.
    private int Representative(int line)
    {
        var L = lineCount;
        var start = line * L;
        var end = Math.Min(start + L, Count);
        var best = start;
        var bestSize = 0f;
        for (var i = start; i < end; i++)
        {
            var z = MainSize(i);
            if (z > bestSize)
            {
                bestSize = z;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The first entry of the first line that meets the viewport, by bisection over the lines.</summary>
    private int GetFirstItemIndex()
    {
        var lines = Lines;
        if (lines == 0) return 0;
        var s = ScrollOffset;
        if (s <= 0f) return 0;
        if (s >= lastItemSideValue) return Count - 1;
        var L = lineCount;
        int lo = 0, hi = lines - 1, rounds = 0;
        while (lo <= hi)
        {
            if (++rounds > Count)
            {
                Engine.Log.Warning(FirstSearchWarning);
                return 0;
            }
            var mid = lo + (hi - lo) / 2;
            var i0 = mid * L;
            var rep = Representative(mid);
            var d = LeadDistance(rep);
            var z = MainSize(rep);
            var g = i0 == 0 ? LeadingPadding : MainSpacing;
            if (s < d + z && s >= d - g) return i0;
            if (s > d) lo = mid + 1;
            else hi = mid - 1;
        }
        return 0;
    }

    /// <summary>The last entry of the last line that meets the viewport, by bisection over the lines.</summary>
    private int GetLastItemIndex()
    {
        var lines = Lines;
        var lastIndex = Count - 1;
        if (lines == 0) return lastIndex;
        var t = ScrollOffset + ViewportExtent;
        if (t <= LeadingPadding) return 0;
        if (t >= lastItemSideValue) return lastIndex;
        var L = lineCount;
        int lo = 0, hi = lines - 1, rounds = 0;
        while (lo <= hi)
        {
            if (++rounds > Count)
            {
                Engine.Log.Warning(LastSearchWarning);
                return lastIndex;
            }
            var mid = lo + (hi - lo) / 2;
            var i0 = mid * L;
            var rep = Representative(mid);
            var d = LeadDistance(rep);
            var z = MainSize(rep);
            var g = i0 == 0 ? TrailingPadding : MainSpacing;
            if (t > d && t <= d + z + g) return Math.Min(i0 + L - 1, lastIndex);
            if (t > d) lo = mid + 1;
            else hi = mid - 1;
        }
        return lastIndex;
    }

    // Sets the visible range from the two searches.
    private void UpdateVisibleRange()
    {
        firstItemIndex = GetFirstItemIndex();
        lastItemIndex = GetLastItemIndex();
    }

    /// <summary>The column and row of an entry: (position in line, line) for vertical lists, (line, position in line) for horizontal ones.</summary>
    public Vector2Int GetItemCoord(int index)
    {
        var L = Math.Max(lineCount, 1);
        var line = FloorDiv(index, L);
        var k = index - line * L;
        return IsVertical ? new Vector2Int(k, line) : new Vector2Int(line, k);
    }

    /// <summary>The number of lines: the entry count divided by the line count, rounded up.</summary>
    public int GetRowCount() => Lines;

    /// <summary>The line of an entry: its index divided by the line count, rounded down.</summary>
    public int GetLineIndexByItemIndex(int index) => FloorDiv(index, Math.Max(lineCount, 1));

    private static int FloorDiv(int a, int b) => a >= 0 ? a / b : -((-a + b - 1) / b);
}
