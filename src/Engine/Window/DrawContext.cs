using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Engine.Window;

/// <summary>
/// What a draw callback may do to the screen this frame. Coordinates are screen pixels with the origin at the
/// top left. The UI renderer extends this as it needs more than rectangles.
/// </summary>
public sealed class DrawContext
{
    internal DrawContext() { }

    /// <summary>The drawing area's width in pixels.</summary>
    public int Width { get; internal set; }

    /// <summary>The drawing area's height in pixels.</summary>
    public int Height { get; internal set; }

    /// <summary>Fills a rectangle with a colour (blended by its alpha).</summary>
    public void FillRectangle(float x, float y, float width, float height, Color color) =>
        RL.DrawRectangleRec(new Raylib_cs.Rectangle(x, y, width, height), ToRaylib(color));

    internal static RColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }
}
