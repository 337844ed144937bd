using System.Numerics;

namespace Engine.Fonts;

/// <summary>Where text sits inside its area.</summary>
public enum TextAnchor
{
    /// <summary>Top, left.</summary>
    UpperLeft,
    /// <summary>Top, centred.</summary>
    UpperCenter,
    /// <summary>Top, right.</summary>
    UpperRight,
    /// <summary>Middle, left.</summary>
    MiddleLeft,
    /// <summary>Middle, centred.</summary>
    MiddleCenter,
    /// <summary>Middle, right.</summary>
    MiddleRight,
    /// <summary>Bottom, left.</summary>
    LowerLeft,
    /// <summary>Bottom, centred.</summary>
    LowerCenter,
    /// <summary>Bottom, right.</summary>
    LowerRight,
}

/// <summary>What happens to a line wider than its area.</summary>
public enum HorizontalWrapMode
{
    /// <summary>It breaks onto more lines (after spaces, beside wide characters, or inside a word that fills a line).</summary>
    Wrap,
    /// <summary>It runs on past the edge.</summary>
    Overflow,
}

/// <summary>What happens to lines below the bottom of their area.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit whole are left out.</summary>
    Truncate,
    /// <summary>They are drawn past the edge.</summary>
    Overflow,
}

/// <summary>Everything the text generator needs besides the text. Sizes are in canvas units; the generator works in pixels (units times <see cref="ScaleFactor"/>).</summary>
public record struct TextGenerationSettings
{
    /// <summary>The font.</summary>
    public Font Font;

    /// <summary>The font size in canvas units.</summary>
    public int FontSize;

    /// <summary>Bold and italic for the whole text.</summary>
    public FontStyle FontStyle;

    /// <summary>The factor on the distance from one line's top to the next.</summary>
    public float LineSpacing;

    /// <summary>Whether markup tags (b, i, color, size, quad) are read as markup.</summary>
    public bool RichText;

    /// <summary>Where the text sits in its area.</summary>
    public TextAnchor TextAnchor;

    /// <summary>What wide lines do.</summary>
    public HorizontalWrapMode HorizontalOverflow;

    /// <summary>What lines below the area do.</summary>
    public VerticalWrapMode VerticalOverflow;

    /// <summary>The area's size in canvas units (0 on an axis means no limit on it).</summary>
    public Vector2 GenerationExtents;

    /// <summary>The area's pivot, normalized; output positions are relative to it.</summary>
    public Vector2 Pivot;

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor;

    /// <summary>The colour of glyphs outside color tags.</summary>
    public Color Color;
}

/// <summary>One line of generated text.</summary>
/// <param name="StartCharIdx">The index in the string of the line's first character.</param>
/// <param name="StartQuadIdx">The index of the line's first quad (quads of earlier lines come before it).</param>
/// <param name="Height">The line's height in pixels.</param>
/// <param name="TopY">The y of the line's top in pixels, relative to the pivot (y up).</param>
public readonly record struct UILineInfo(int StartCharIdx, int StartQuadIdx, float Height, float TopY);

/// <summary>The place of one character of the string.</summary>
/// <param name="CursorPos">The pen position before it: x, and the top of its line, in pixels relative to the pivot.</param>
/// <param name="CharWidth">Its advance in pixels (0 for markup).</param>
public readonly record struct UICharInfo(Vector2 CursorPos, float CharWidth);
