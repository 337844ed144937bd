using System.Globalization;

namespace Lumo.TilvaneGame;

/// <summary>The margins of the match-3 grid.</summary>
public class Padding
{
    /// <summary>The left margin.</summary>
    public float left;

    /// <summary>The right margin.</summary>
    public float right;

    /// <summary>The top margin.</summary>
    public float top;

    /// <summary>The bottom margin.</summary>
    public float bottom;

    /// <summary>Makes margins of 0.</summary>
    public Padding()
    {
    }

    /// <summary>Makes the given margins.</summary>
    public Padding(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    /// <summary>The top and bottom margins together.</summary>
    public float Vertical => top + bottom;

    /// <summary>The left and right margins together.</summary>
    public float Horizontal => left + right;

    /// <summary>The text "(l:left, r:right, t:top, b:bottom)".</summary>
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "(l:{0}, r:{1}, t:{2}, b:{3})", left, right, top, bottom);
}
