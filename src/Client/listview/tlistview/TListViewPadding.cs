using System.Globalization;

namespace Veltro.UI;

/// <summary>The padding inside a <see cref="TListView"/>'s content.</summary>
public class TListViewPadding
{
    /// <summary>Space above the first row (or above every column).</summary>
    public float top;

    /// <summary>Space below.</summary>
    public float bottom;

    /// <summary>Space on the left.</summary>
    public float left;

    /// <summary>Space on the right.</summary>
    public float right;

    /// <summary>No padding.</summary>
    public TListViewPadding()
    {
    }

    /// <summary>Padding in the order top, bottom, left, right.</summary>
    public TListViewPadding(float top, float bottom, float left, float right)
    {
        this.top = top;
        this.bottom = bottom;
        this.left = left;
        this.right = right;
    }

    /// <summary>Top plus bottom.</summary>
    public float Vertical => top + bottom;

    /// <summary>Left plus right.</summary>
    public float Horizontal => left + right;

    /// <summary>The padding as "(t:1, b:2, l:3, r:4)".</summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "(t:{0}, b:{1}, l:{2}, r:{3})", top, bottom, left, right);
}
