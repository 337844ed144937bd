using System.Numerics;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// An image that takes clicks only inside the polygon collider of its node (in place of the image's alpha
/// test), so an irregular button is hit only where its outline is. The collider is found when it wakes;
/// without one no point hits.
/// </summary>
public class PolygonImage : Image
{
    [NonSerialized] private PolygonCollider2D? mCollider;
    [NonSerialized] private readonly List<Vector2> shape = new();

    /// <summary>The polygon collider of the node, found when it woke.</summary>
    public PolygonCollider2D? polygonCollider2D => mCollider;

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        mCollider = GetComponent<PolygonCollider2D>();
    }

    /// <summary>Whether the collider holds the world point <paramref name="worldPoint"/>.</summary>
    public bool OverlapPoint(Vector2 worldPoint) => IsAlive(mCollider) && mCollider!.OverlapPoint(worldPoint);

    /// <inheritdoc />
    public override bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        OverlapPoint(PolygonHit.ScreenToWorld(screenPoint, eventCamera));

    /// <summary>
    /// Makes the sprite's first physics outline (pixels relative to the sprite's pivot, in a texture of
    /// <paramref name="textureOriWidth"/> x <paramref name="textureOriHeight"/>; below 1 means the sprite texture's own size)
    /// path 0 of the collider, scaled to the node's rectangle by <paramref name="pixelUnit"/> and placed about its pivot.
    /// </summary>
    public void UpdateRaycastShape(float pixelUnit, float textureOriWidth, float textureOriHeight)
    {
        var sprite = Sprite;
        if (sprite is null) return;
        if (textureOriWidth < 1f) textureOriWidth = sprite.Texture.Width;
        if (textureOriHeight < 1f) textureOriHeight = sprite.Texture.Height;
        shape.Clear();
        if (sprite.PhysicsShapeCount > 0) sprite.GetPhysicsShape(0, shape);
        var rt = RectTransform;
        var size = rt.Rect.Size;
        var pivot = rt.Pivot;
        var points = new Vector2[shape.Count];
        for (var i = 0; i < points.Length; i++)
        {
            var p = shape[i];
            points[i] = new Vector2(
                p.X * size.X / textureOriWidth * pixelUnit + (0.5f - pivot.X) * size.X,
                p.Y * size.Y / textureOriHeight * pixelUnit + (0.5f - pivot.Y) * size.Y);
        }
        if (IsAlive(mCollider)) mCollider!.SetPath(0, points);
    }
}

/// <summary>The screen-to-world step of the polygon hit tests.</summary>
internal static class PolygonHit
{
    // Through the event camera at depth 0; an overlay canvas's world space is the screen.
    public static Vector2 ScreenToWorld(Vector2 screenPoint, Camera? eventCamera)
    {
        if (eventCamera is null) return screenPoint;
        var world = eventCamera.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
        return new Vector2(world.X, world.Y);
    }
}
