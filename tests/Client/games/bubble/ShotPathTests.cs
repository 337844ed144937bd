using System.Numerics;
using Lumo.OrbivexGame;

namespace Client.Tests.Games.Bubble;

/// <summary>
/// Shot paths through the real ray casts, measured in screen pixels (192 to a world unit; the container's top-left
/// corner is the screen's top-left corner). The 8-column container is 718.15 wide between its side walls; the
/// bubble radius and the cast offset r are 42.5 pixels.
/// </summary>
public class ShotPathTests : BubbleTest
{
    private static Vector2 Pixels(Vector2 world) => new(world.X * 192f + 540f, world.Y * 192f + 960f);

    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.05f, "expected " + expected + ", got " + actual);
    }

    [Fact]
    public void A_path_between_two_walls_turns_at_ten_contacts_and_the_shot_is_discarded_after_the_last()
    {
        // 45 degrees to the left from (400, 100). First cast: the left offset ray (slot 3) starts furthest left,
        // at x = 400 - 1.707r, and meets the wall at y = 100 + 400 - r = 457.5; the contact is moved r off the wall.
        // Every later cast starts on a contact and its outer horizontal ray (slot 4, then slot 3) starts 2r from the
        // wall just left, so each contact climbs 718.15 - 2r = 633.15 and the contacts alternate between x = r and
        // x = 718.15 - r.
        Start([], configure: b => b.replenishLineY = -1);
        var reflected = new List<(Vector2 At, Vector2 From, Vector2 Next)>();
        var events = new List<string>();
        Board.OnItemReflected = (item, at, from, next) => reflected.Add((Pixels(at), Pixels(from), Pixels(next)));
        Board.OnInteractableStateChanged = s => events.Add("interactable " + s);
        Board.SetShotOrigin(new Vector2(400f, 100f));
        Board.SetAimAngle(45f);
        var shot = Board.Shot(3, EffectType.None)!;
        var discardedAt = Vector2.Zero;
        Board.OnItemAdsorbInvalid = hit =>
        {
            events.Add("invalid " + (hit is null ? "none" : Cell(hit)));
            discardedAt = Pixels(new Vector2(shot.Transform.Position.X, shot.Transform.Position.Y));
        };

        var expected = new List<Vector2> { new(400f, 100f) };
        for (var k = 1; k <= 10; k++) expected.Add(new Vector2(k % 2 == 1 ? 42.5f : 675.65f, 457.5f + (k - 1) * 633.15f));
        var path = shot.pathPoints!.Select(Pixels).ToList();
        Assert.Equal(11, path.Count);
        for (var i = 0; i < 11; i++) Near(expected[i], path[i]);
        Assert.Null(shot.hitItem);
        Assert.False(shot.circleCollider!.Enabled);

        Settle();
        Assert.Equal(9, reflected.Count);
        for (var k = 1; k <= 9; k++)
        {
            Near(expected[k], reflected[k - 1].At);
            Near(expected[k - 1], reflected[k - 1].From);
            Near(expected[k + 1], reflected[k - 1].Next);
        }
        Near(expected[10], discardedAt);
        Assert.Equal(["interactable False", "invalid none", "interactable True"], events);
        Assert.True(shot.IsDestroyed);
        Assert.DoesNotContain(shot, Board.itemPool!);
        Assert.True(Board.isShotable);
    }

    [Fact]
    public void A_first_cast_that_meets_nothing_ends_the_flight_on_its_first_frame()
    {
        Start([], configure: b => b.replenishLineY = -1);
        var invalid = 0;
        Board.OnItemAdsorbInvalid = hit => { Assert.Null(hit); invalid++; };
        var shot = ShootUp(300f, 1)!;
        Assert.Single(shot.pathPoints!);
        Assert.Equal(1, Settle());
        Assert.Equal(1, invalid);
        Assert.True(shot.IsDestroyed);
    }

    [Fact]
    public void A_bottom_row_bubble_hit_from_below_with_both_sides_taken_discards_the_shot_with_the_error_line()
    {
        // Rows 0 to 6 are empty; row 7 (full) holds (1,7) (2,7) (3,7). Straight up under (2,7): below it are no rows,
        // and its side cells are taken.
        Start([Empty(7), Empty(8), Empty(7), Empty(8), Empty(7), Empty(8), Empty(7), ". 1 1 1 . . . ."], configure: b => b.replenishLineY = -1);
        var invalid = new List<PellixItem?>();
        Board.OnItemAdsorbInvalid = invalid.Add;
        var shot = ShootUp(ColumnX(2, 7), 1)!;
        Assert.Same(Board.GetItem(2, 7), shot.hitItem);
        Settle();

        Assert.Equal(["在坐标(2, 7)周围没有可吸附的格子, direction: (0.00, 1.00)\n(1, 7)\n(3, 7)\n(1, 8)\n(2, 8)\n"], Errors.Select(e => e.Text));
        Assert.Equal([Board.GetItem(2, 7)], invalid);
        Assert.True(shot.IsDestroyed);
        Assert.Equal(3, Board.GetItemCount());
        Assert.True(Board.IsInteractable());
    }

    [Fact]
    public void A_path_ends_on_the_point_where_the_first_bubble_was_met()
    {
        // The centre ray under (2, 1) meets the bottom of its circle: (223.4, -160) in the container.
        Start(["9 9 9 9 9 9 9", "9 9 9 9 9 9 9 9"], configure: b => b.replenishLineY = -1);
        var shot = ShootUp(ColumnX(2, 1), 1)!;
        Assert.Equal(2, shot.pathPoints!.Count);
        Near(new Vector2(223.4f, 100f), Pixels(shot.pathPoints[0]));
        Near(new Vector2(223.4f, 1920f - 160f), Pixels(shot.pathPoints[1]));
        Near(new Vector2(223.4f, 1920f - 160f), Pixels(shot.hitPoint));
        Assert.Equal(new Vector2(0f, 1f), shot.hitDir);
        Assert.Same(Board.GetItem(2, 1), shot.hitItem);
    }

    [Fact]
    public void A_shot_turns_off_a_wall_and_attaches_where_the_reflected_path_meets_a_bubble()
    {
        // 45 degrees to the left from (400, 100): the first contact is (42.5, 457.5) as above. The reflected casts
        // start there: the centre ray from (72.55, 487.55), the lower side ray from (72.55, 427.45) and the right
        // offset ray from (85, 457.5). The lone bubble (4, 14) of a 20-row board (446.8, 827.5 on screen) stands in
        // their way; the centre ray meets it first, 470.1 along, at (404.95, 819.95), left of its centre. Of the
        // candidates (3,14) (5,14) (4,15) (5,15), (3, 14) is nearest (49.2 away).
        Start([], mapRows: 20, configure: b => b.replenishLineY = -1);
        Board.AddItem(4, 14, 4, 1, 0);
        Board.OnAddItemEndCheck();
        var reflected = 0;
        Board.OnItemReflected = (item, at, from, next) => reflected++;
        PellixItem? adsorbed = null;
        Board.OnItemAdsorbPellix = (shot, hit) => adsorbed = hit;
        Board.SetShotOrigin(new Vector2(400f, 100f));
        Board.SetAimAngle(45f);
        var fired = Board.Shot(4, EffectType.None)!;

        Assert.Equal(3, fired.pathPoints!.Count);
        Near(new Vector2(42.5f, 457.5f), Pixels(fired.pathPoints[1]));
        Near(new Vector2(404.95f, 819.95f), Pixels(fired.pathPoints[2]));
        Assert.Same(Board.GetItem(4, 14), fired.hitItem);
        Assert.Equal(0.7071f, fired.hitDir.X, 3);
        Assert.Equal(0.7071f, fired.hitDir.Y, 3);
        Settle();
        Assert.Equal(1, reflected);
        Assert.Same(Board.GetItem(4, 14), adsorbed);
        Assert.Same(fired, Board.GetItem(3, 14));
        Assert.Equal(2, Board.GetItemCount());
        Assert.Empty(Errors);
    }
}
