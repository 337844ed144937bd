using System.Numerics;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.UI;

/// <summary>A raw image whose whole raycast is the polygon collider of its node: it is hit only inside the outline.</summary>
public class PolygonRawImage : RawImage
{
    [NonSerialized] private PolygonCollider2D? mCollider;

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        mCollider = GetComponent<PolygonCollider2D>();
    }

    /// <inheritdoc />
    public override bool Raycast(Vector2 screenPoint, Camera? eventCamera) =>
        IsActiveAndEnabled && IsAlive(mCollider) && mCollider!.OverlapPoint(PolygonHit.ScreenToWorld(screenPoint, eventCamera));
}
