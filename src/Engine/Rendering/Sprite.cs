using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A picture cut from a texture: its rectangle in texture pixels (bottom-left origin), pivot, nine-slice
/// border and pixels per world unit. Sprites are shared assets and do not change once made.
/// </summary>
public sealed class Sprite
{
    private readonly List<Vector2[]> _physicsShapes = new();

    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        var tw = (float)texture.Width;
        var th = (float)texture.Height;
        OuterUv = new Vector4(rect.XMin / tw, rect.YMin / th, rect.XMax / tw, rect.YMax / th);
        InnerUv = new Vector4((rect.XMin + border.X) / tw, (rect.YMin + border.Y) / th, (rect.XMax - border.Z) / tw, (rect.YMax - border.W) / th);
    }

    /// <summary>
    /// Makes a sprite over <paramref name="rect"/> of <paramref name="texture"/>. <paramref name="pivot"/> is
    /// normalized (0..1 across the rectangle); <paramref name="border"/> is left, bottom, right, top in pixels.
    /// </summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width < 0 || rect.Height < 0 || rect.XMin < 0 || rect.YMin < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), rect, "the sprite rectangle must lie inside the texture");
        if (!(pixelsPerUnit > 0f)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "pixels per unit must be positive");
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.Width || border.Y + border.W > rect.Height)
            throw new ArgumentOutOfRangeException(nameof(border), border, "the border must fit inside the sprite rectangle");
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border);
    }

    /// <summary>A sprite over a whole texture with a centred pivot.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f) =>
        Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>The sprite's name (its asset name).</summary>
    public string Name { get; set; } = "";

    /// <summary>The texture the sprite is cut from.</summary>
    public Texture2D Texture { get; }

    /// <summary>The sprite's rectangle in texture pixels.</summary>
    public Rect Rect { get; }

    /// <summary>The pivot, normalized across the rectangle.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Texture pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>The nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Transparent margins trimmed off the picture, in pixels: left, bottom, right, top (0 for a full rectangle).</summary>
    public Vector4 Padding { get; init; }

    /// <summary>Texture coordinates of the rectangle: u min, v min, u max, v max.</summary>
    public Vector4 OuterUv { get; }

    /// <summary>Texture coordinates of the rectangle inside the border: u min, v min, u max, v max.</summary>
    public Vector4 InnerUv { get; }

    /// <summary>Whether the sprite has a border on any side.</summary>
    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The texture coordinates of the four corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2[] Uv => [new(OuterUv.X, OuterUv.Y), new(OuterUv.X, OuterUv.W), new(OuterUv.Z, OuterUv.W), new(OuterUv.Z, OuterUv.Y)];

    /// <summary>The number of physics outlines (polygons in pixels, relative to the pivot).</summary>
    public int PhysicsShapeCount => _physicsShapes.Count;

    /// <summary>Adds a physics outline (points in pixels relative to the pivot).</summary>
    public void AddPhysicsShape(ReadOnlySpan<Vector2> points) => _physicsShapes.Add(points.ToArray());

    /// <summary>Copies the points of outline <paramref name="index"/> into <paramref name="points"/> and answers their count.</summary>
    public int GetPhysicsShape(int index, List<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        points.Clear();
        if ((uint)index >= (uint)_physicsShapes.Count) throw new ArgumentOutOfRangeException(nameof(index), index, "no physics outline has this index");
        points.AddRange(_physicsShapes[index]);
        return points.Count;
    }

    /// <inheritdoc />
    public override string ToString() => (Name.Length > 0 ? Name : "Sprite") + " " + Rect.Width + "x" + Rect.Height;
}
