using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Lumo.UI;

/// <summary>An icon tag found by the last parse of a rich text.</summary>
public sealed class IconInfo
{
    /// <summary>The placeholder's side; the icon is shown only when it is above 0.</summary>
    public int size;

    /// <summary>The number of animation frames (the icon set's pictures once matched, else the tag's).</summary>
    public int frame;

    /// <summary>The icon's position in the visible sequence: the quad that holds its place.</summary>
    public int charIndex;

    /// <summary>The item name in the icon set.</summary>
    public string name = "";

    /// <summary>The picture's tint.</summary>
    public Color color = Color.White;

    /// <summary>The tag as written, which the output text replaces by its placeholder.</summary>
    internal string tag = "";
}

/// <summary>A link tag found by the last parse of a rich text, with its click areas from the last mesh pass.</summary>
public sealed class LinkInfo
{
    /// <summary>The colour of the link's characters.</summary>
    public Color color;

    /// <summary>The name handed to the link callback.</summary>
    public string name = "";

    /// <summary>The inner text.</summary>
    public string content = "";

    /// <summary>The last position in the visible sequence (inclusive).</summary>
    public int endIndex;

    /// <summary>The first position in the visible sequence.</summary>
    public int startIndex;

    /// <summary>The link's areas in the text's local space (relative to its pivot), one per line it covers.</summary>
    public List<Rect> clickAreas = new();
}

/// <summary>An underline tag found by the last parse of a rich text.</summary>
public sealed class UnderlineInfo
{
    /// <summary>The line's colour.</summary>
    public Color color;

    /// <summary>0 draws under the text, any other value through its middle.</summary>
    public int type;

    /// <summary>The last position in the visible sequence (inclusive).</summary>
    public int endIndex;

    /// <summary>The first position in the visible sequence.</summary>
    public int startIndex;
}

/// <summary>One icon picture of the last mesh pass: where it goes and what shows it.</summary>
public sealed class IconInstance
{
    /// <summary>Its position is the picture's centre (relative to the text's centre), its width and height the picture's side.</summary>
    public Rect rect;

    /// <summary>The icon tag.</summary>
    public IconInfo info = new();

    /// <summary>The child image showing it, once set up.</summary>
    public Image? image;

    /// <summary>The animation frame shown.</summary>
    public int currentFrame;

    /// <summary>The game time at which the next frame shows.</summary>
    public float nextFrameTime;

    /// <summary>The icon set's item, once matched by name.</summary>
    public TRichIconItem? iconItem;
}

/// <summary>One line of an underline in the last mesh pass: the box over its characters on one text line.</summary>
public sealed class UnderlineInstance
{
    /// <summary>The centre of the box, relative to the text's centre.</summary>
    public Vector3 center;

    /// <summary>Half the box's size.</summary>
    public Vector3 extents;

    /// <summary>The underline tag.</summary>
    public UnderlineInfo info = new();
}
