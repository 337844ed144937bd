using System.Numerics;
using Engine;

namespace Lumo.OrbivexGame;

// The motions: the flight along the stored path (world space), the arcing fall, the push away from a bubble
// that attached and back, and the slide of a refill (container space). Each start switches the per-frame update
// on and each end switches it off and tells the board.
public sealed partial class PellixItem
{
    private const float FlightArrival = 0.0001f;
    private const float SlideArrival = 0.1f;
    private const float DropArcHeight = 300f;

    /// <summary>Slide speed in container units per second.</summary>
    public float completionSpeed = 200f;

    /// <summary>Push distance in container units.</summary>
    public float collisionForce = 15f;

    /// <summary>Push time scale: a push lasts 2 / this many seconds.</summary>
    public float collisionSpeed = 15f;

    /// <summary>Fall time in seconds.</summary>
    public float dropDuration = 0.65f;

    internal float dropTime = -1f;
    internal Vector2 bezierStart;
    internal Vector2 bezierCenter;
    internal Vector2 bezierTarget;
    internal float collisionTime = -1f;
    internal Vector2 defaultPos;
    internal Vector2 increasePos;
    internal Vector2 targetCollisionPos;
    internal bool isMove;
    internal Vector2 moveTarget;

    /// <summary>Starts a fall along an arc from the current position to <paramref name="target"/> (container coordinates).</summary>
    public void PlayDropAnimation(Vector2 target)
    {
        Enabled = true;
        dropTime = 0f;
        bezierTarget = target;
        bezierStart = RectTransform.AnchoredPosition;
        bezierCenter = new Vector2((target.X + bezierStart.X) / 2f, bezierStart.Y + DropArcHeight);
    }

    /// <summary>Starts a push away from <paramref name="origin"/> (container coordinates) and back.</summary>
    public void PlayCollisionAnimation(Vector2 origin)
    {
        Enabled = true;
        collisionTime = 0f;
        var current = RectTransform.AnchoredPosition;
        var away = current - origin;
        var length = away.Length();
        var u = length <= 1e-5f ? Vector2.Zero : away / length;
        targetCollisionPos = current + u * collisionForce;
        increasePos = targetCollisionPos - current;
    }

    /// <summary>Starts a slide to <paramref name="position"/> (container coordinates).</summary>
    public void SetMoveTarget(Vector2 position)
    {
        isMove = true;
        Enabled = true;
        moveTarget = position;
    }

    /// <summary>Ends every motion at once, without telling the board.</summary>
    public void ClearData()
    {
        isShot = false;
        isMove = false;
        Enabled = false;
        dropTime = -1f;
        collisionTime = -1f;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var dt = Engine.Clock.DeltaTime;
        if (isShot)
        {
            FlightStep(dt);
            return;
        }
        if (dropTime >= 0f) DropStep(dt);
        else if (collisionTime >= 0f) CollisionStep(dt);
        if (isMove) SlideStep(dt);
    }

    // Never carries leftover distance past a path point: the bubble stops on a contact and turns on the next frame.
    private void FlightStep(float dt)
    {
        var position = Transform.Position;
        var next = MoveTowards(new Vector2(position.X, position.Y), targetMovePoint, shotSpeed * dt);
        Transform.WorldPosition = new Vector3(next, position.Z);
        if (MathF.Abs(next.X - targetMovePoint.X) >= FlightArrival || MathF.Abs(next.Y - targetMovePoint.Y) >= FlightArrival) return;
        var path = pathPoints ?? [];
        moveIndex++;
        if (moveIndex < path.Count)
        {
            targetMovePoint = path[moveIndex];
            Board?.Notify(Board.OnItemReflected, this, path[moveIndex - 1], path[moveIndex - 2], targetMovePoint);
            return;
        }
        isShot = false;
        Enabled = false;
        if (circleCollider is not null) circleCollider.Enabled = true;
        var hit = hitItem;
        Board?.OnShotItemHitPellixItem(this, hit, hitDir, hitPoint);
        pathPoints = null;
        hitItem = null;
    }

    private void DropStep(float dt)
    {
        dropTime = MathF.Min(dropTime + dt, dropDuration);
        var t = dropDuration > 0f ? dropTime / dropDuration : 1f;
        SetPosition(GetBezierPoint(t, bezierStart, bezierCenter, bezierTarget));
        if (dropTime < dropDuration) return;
        Enabled = false;
        dropTime = -1f;
        SetPosition(bezierTarget);
        Board?.OnItemDropdownEvent(this);
    }

    // Out to the farthest point while the time runs from 0 to 1, back by 2.
    private void CollisionStep(float dt)
    {
        collisionTime += dt * collisionSpeed;
        var r = collisionTime % 2f;
        if (r < 0f) r += 2f;
        var k = 1f - MathF.Abs(r - 1f);
        RectTransform.AnchoredPosition = defaultPos + increasePos * k;
        if (collisionTime < 2f) return;
        Enabled = false;
        collisionTime = -1f;
        SetPosition(defaultPos);
        Board?.OnItemCollisionEndEvent(this);
    }

    private void SlideStep(float dt)
    {
        var rect = RectTransform;
        rect.AnchoredPosition = MoveTowards(rect.AnchoredPosition, moveTarget, completionSpeed * dt);
        if (Vector2.Distance(rect.AnchoredPosition, moveTarget) > SlideArrival) return;
        isMove = false;
        Enabled = false;
        SetPosition(moveTarget);
        Board?.OnItemReplenishEndEvent(this);
    }

    private static Vector2 GetBezierPoint(float t, Vector2 start, Vector2 center, Vector2 end)
    {
        var u = 1f - t;
        return u * u * start + 2f * t * u * center + t * t * end;
    }

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        var delta = target - current;
        var distance = delta.Length();
        if (distance <= maxDistance || distance == 0f) return target;
        return current + delta / distance * maxDistance;
    }
}
