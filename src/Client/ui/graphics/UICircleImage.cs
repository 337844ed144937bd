using System.Numerics;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// An image drawn as a disc, or a sector of one, centred on its pivot: its radius is the distance from the
/// rectangle's left edge to the pivot, and the rim starts at the leftmost point and runs through the bottom
/// (counter-clockwise on screen) for <see cref="fillPercent"/> of a full turn in <see cref="SegmentCount"/> steps.
/// The sprite is mapped over the rectangle as a simple image maps it.
/// </summary>
public class UICircleImage : Image
{
    [Engine.TemplateField] private int segmentCount = 36;

    /// <summary>The share of a full turn drawn, in percent.</summary>
    public int fillPercent = 100;

    // Worked out at each build.
    [NonSerialized] private float radius;
    [NonSerialized] private Vector2 uvCenter;
    [NonSerialized] private Vector2 uvScale;
    [NonSerialized] private float angleStep;
    [NonSerialized] private float curAngle;

    /// <summary>The number of steps of the rim; a new value rebuilds the mesh.</summary>
    public int SegmentCount
    {
        get => segmentCount;
        set
        {
            if (segmentCount == value) return;
            segmentCount = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The number of quads a build adds: one per step of the rim and one more (0 when the step count is below 0).</summary>
    public int GetUINum() => segmentCount + 1 <= 0 ? 0 : segmentCount + 1;

    /// <summary>A vertex at <paramref name="position"/> with texture coordinate <paramref name="uv"/> in the image's colour; its other channels are 0.</summary>
    public UIVertex GetUIVertex(Vector2 position, Vector2 uv) =>
        new() { Position = new Vector3(position, 0f), Color = Color32.FromColor(Color), Uv0 = uv };

    /// <summary>The point (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public Vector2 GetUIVector2(float x, float y) => new(x, y);

    /// <inheritdoc />
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var rt = RectTransform;
        var size = rt.Rect.Size;
        radius = -(rt.Pivot.X * size.X);
        var outer = Sprite?.OuterUv ?? Vector4.Zero;
        uvCenter = new Vector2((outer.X + outer.Z) / 2f, (outer.Y + outer.W) / 2f);
        uvScale = new Vector2((outer.Z - outer.X) / size.X, (outer.W - outer.Y) / size.Y);
        angleStep = fillPercent / 100f * (MathF.PI * 2f) / segmentCount;
        curAngle = 0f;
        if (segmentCount + 1 <= 0) return;
        Span<UIVertex> quad = stackalloc UIVertex[4];
        var centre = Vertex(Vector2.Zero);
        var previous = centre;
        for (var k = 0; k <= segmentCount; k++)
        {
            var rim = Vertex(new Vector2(radius * MathF.Cos(curAngle), radius * MathF.Sin(curAngle)));
            quad[0] = previous;
            quad[1] = rim;
            quad[2] = centre;
            quad[3] = centre;
            vh.AddUIVertexQuad(quad);
            previous = rim;
            curAngle += angleStep;
        }
    }

    private UIVertex Vertex(Vector2 position) => GetUIVertex(position, position * uvScale + uvCenter);
}
