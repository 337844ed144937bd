using System.Globalization;

namespace Veltro.UI;

/// <summary>The inner margins of a row or column layout.</summary>
public class TLayoutPadding
{
    /// <summary>The left margin.</summary>
    public float left;

    /// <summary>The right margin.</summary>
    public float right;

    /// <summary>The top margin.</summary>
    public float top;

    /// <summary>The bottom margin.</summary>
    public float bottom;

    /// <summary>No margins.</summary>
    public TLayoutPadding()
    {
    }

    /// <summary>Margins in the order left, right, top, bottom.</summary>
    public TLayoutPadding(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    /// <summary>Left plus right.</summary>
    public float Horizontal => left + right;

    /// <summary>Top plus bottom.</summary>
    public float Vertical => top + bottom;

    /// <summary>The margins as "(l:1, r:2, t:3, b:4)".</summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "(l:{0}, r:{1}, t:{2}, b:{3})", left, right, top, bottom);
}
