/*
 * Checks the board's single motions frame by frame: the fall of a cleared bubble, the push of a
 * neighbour, the flight of a shot between walls, and the way recycling ends them. Each test builds
 * a small board, starts one motion through the board or the bubble, advances the engine by fixed
 * steps and compares positions with hand-computed values. The timer fields read -1 when no motion
 * is under way, so the tests use them to see that a motion has ended.
 */
using System.Numerics;
using Lumo.OrbivexGame;

namespace Client.Tests.Games.Bubble;

public class MotionTests : BubbleTest
{
    private PellixItem StartDrop(float duration, Vector2 offset, out List<string> events)
    {
        // A threshold of -1 lies above row 0, so no refill can start and disturb the fall being
        // measured.
        Start(["9 9 9 9 9 9 9", "9 9 9 9 9 9 9 9"], configure: b => b.replenishLineY = -1);
        var item = Board.GetItem(3, 1)!;
        // The duration must be set before the clear, because the clear starts the fall.
        item.dropDuration = duration;
        var log = new List<string>();
        events = log;
        Board.OnDropPositionSelect = b => b.RectTransform.AnchoredPosition + offset;
        Board.OnItemDropdown = b => log.Add("dropdown " + Cell(b));
        // Without the link check only (3, 1) falls, so the log holds events of this one bubble.
        Board.CleraCustomItems([item], false);
        return item;
    }

    [Fact]
    public void A_fall_ends_exactly_on_its_target_on_the_first_frame_at_or_after_its_duration_and_reports_once()
    {
        var item = StartDrop(0.65f, new Vector2(-100f, -800f), out var events);
        var start = Board.GetGridAnchoredPosition(3, 1);
        // 0.65 s is 41.6 frames of 1/64 s: the fall is under way after 41 frames and over after 42.
        Frames(41, Dt);
        Assert.Empty(events);
        Assert.NotEqual(start + new Vector2(-100f, -800f), item.RectTransform.AnchoredPosition);
        Engine.Step(Dt);
        Assert.Equal(["dropdown (3,1)"], events);
        Assert.Equal(start + new Vector2(-100f, -800f), item.RectTransform.AnchoredPosition);
        Assert.False(item.SceneObject.ActiveSelf);
        Assert.Equal(-1f, item.dropTime);
        Frames(5, Dt);
        Assert.Single(events);
    }

    [Fact]
    public void A_fall_to_a_level_target_rises_150_units_at_its_midpoint()
    {
        var item = StartDrop(0.5f, new Vector2(200f, 0f), out _);
        var start = Board.GetGridAnchoredPosition(3, 1);
        // 0.5 s is 32 frames, so 16 frames reach the midpoint: half of the 200 units sideways,
        // plus the arc's full rise of 150.
        Frames(16, Dt);
        Assert.True(Vector2.Distance(start + new Vector2(100f, 150f), item.RectTransform.AnchoredPosition) < 1e-3f);
    }

    [Fact]
    public void A_push_goes_fifteen_units_away_and_is_back_at_two_fifteenths_of_a_second()
    {
        // The shot attaches at (2, 2) and pushes its right neighbour (3, 2) straight to the right.
        Start(["9 9 9 9 9 9 9", "9 9 9 9 9 9 9 9", ". . . 2 . . ."], configure: b => b.replenishLineY = -1);
        var pushed = Board.GetItem(3, 2)!;
        var rest = pushed.RectTransform.AnchoredPosition;
        ShootUp(ColumnX(2, 1), 1);
        while (Board.IsAnyShotItem) Engine.Step(Dt);
        // Three cells around (2, 2) are occupied: (3, 2), (2, 1) and (3, 1).
        Assert.Equal(3, Board.waitCollisionCount);

        // A single step of 1/15 s lands on the turning point, which steps of 1/64 s would miss.
        Engine.Step(1f / 15f);
        Assert.Equal(rest.X + 15f, pushed.RectTransform.AnchoredPosition.X, 3);
        Assert.Equal(rest.Y, pushed.RectTransform.AnchoredPosition.Y, 3);
        Assert.False(Board.IsInteractable());
        Engine.Step(1f / 15f);
        Assert.Equal(rest, pushed.RectTransform.AnchoredPosition);
        Assert.Equal(0, Board.waitCollisionCount);
        Assert.True(Board.IsInteractable());
        Assert.False(pushed.Enabled);
    }

    [Fact]
    public void A_flight_stops_on_each_wall_contact_for_the_frame_and_turns_on_the_next()
    {
        Start([], configure: b => b.replenishLineY = -1);
        Board.SetShotOrigin(new Vector2(400f, 100f));
        Board.SetAimAngle(45f);
        var checks = new List<(Vector2 Position, Vector2 At)>();
        Board.OnItemReflected = (item, at, from, next) => checks.Add((new Vector2(item.Transform.Position.X, item.Transform.Position.Y), at));
        var shot = Board.Shot(1, EffectType.None)!;
        var speed = shot.shotSpeed * Dt;
        var previous = new Vector2(shot.Transform.Position.X, shot.Transform.Position.Y);
        while (Board.IsAnyShotItem)
        {
            Engine.Step(Dt);
            // With no bubble to attach to, the flight ends with the shot destroyed, so its
            // transform must not be read after that.
            if (shot.IsDestroyed) break;
            var now = new Vector2(shot.Transform.Position.X, shot.Transform.Position.Y);
            // A frame may be shorter than a full step, when the shot stops at a wall, but not
            // longer; the factor only absorbs rounding.
            Assert.True(Vector2.Distance(previous, now) <= speed * 1.0001f, previous + " -> " + now + " speed " + speed);
            previous = now;
        }
        Assert.Equal(9, checks.Count);
        Assert.All(checks, c => Assert.True(Vector2.Distance(c.At, c.Position) < 1e-4f));
        Assert.Equal(12f, shot.shotSpeed);
    }

    [Fact]
    public void Recycling_a_bubble_ends_every_motion()
    {
        Start(["9 9 9 9 9 9 9"]);
        var item = Board.GetItem(1, 0)!;
        // A slide and a push are both started, so recycling has two motions to end.
        item.SetMoveTarget(new Vector2(0f, 0f));
        item.PlayCollisionAnimation(Vector2.Zero);
        Board.RecycleItem(item);
        Assert.False(item.Enabled);
        Assert.False(item.isMove);
        Assert.Equal(-1f, item.collisionTime);
        Assert.False(item.SceneObject.ActiveSelf);
        Assert.Same(item, Board.itemPool![^1]);
    }
}
