/*
 * Empties the board with ClearMap in the middle of a motion and checks that nothing stale
 * survives. The wait counters have to fall to zero at once, since a leftover count would keep the
 * board busy for good. Each test first proves that the motion is under way, then clears and looks
 * at the counters, the pool or the next shot.
 */
using Lumo.OrbivexGame;

namespace Client.Tests.Games.Bubble;

/// <summary>A board emptied by <see cref="OrbivexManager.ClearMap"/> while a shot flies, bubbles are pushed or a refill slides.</summary>
public class NewBoardMidMotionTests : BubbleTest
{
    private static readonly string[] Rows = ["9 9 9 9 9 9 9", "9 9 9 9 9 9 9 9", ". . . 2 . . ."];

    [Fact]
    public void Emptying_the_board_while_bubbles_are_pushed_leaves_it_ready_for_the_next_shot()
    {
        Start(Rows, configure: b => b.replenishLineY = -1);
        ShootUp(ColumnX(2, 1), 2);
        while (Board.IsAnyShotItem) Engine.Step(Dt);
        Assert.True(Board.waitCollisionCount > 0);

        Board.ClearMap();
        Assert.Equal(0, Board.waitCollisionCount);
        Assert.True(Board.isInteractable);
        Fill(Rows);
        Assert.NotNull(ShootUp(ColumnX(2, 1), 2));
        Settle();
        // The shot makes only a pair with (3, 2), so it stays at (2, 2) and comes first among the
        // kind-2 bubbles.
        Assert.Same(Board.GetItem(2, 2), Board.GetActiveItems(2, -1, false)[0]);
    }

    [Fact]
    public void Emptying_the_board_while_a_refill_slides_leaves_it_ready()
    {
        Start(["9 9 9 9 9 9 9"], configure: b => b.generateLine = 4);
        // Clearing nothing still runs the refill check, which starts the slide on this one-row
        // board.
        Board.CleraCustomItems([], false);
        Engine.Step(Dt);
        Assert.True(Board.waitReplenishCount > 0);

        Board.ClearMap();
        Assert.Equal(0, Board.waitReplenishCount);
        Assert.True(Board.IsInteractable());
        Assert.All(Board.itemPool!, item => Assert.False(item.isMove || item.Enabled));
    }

    [Fact]
    public void A_shot_whose_bubble_left_the_board_during_the_flight_is_discarded_instead_of_attaching_in_mid_air()
    {
        Start(Rows, configure: b => b.replenishLineY = -1);
        PellixItem? invalid = null;
        var invalidCalls = 0;
        Board.OnItemAdsorbInvalid = hit => { invalid = hit; invalidCalls++; };
        var shot = ShootUp(ColumnX(2, 1), 2)!;
        Engine.Step(Dt);
        Assert.True(Board.IsAnyShotItem);

        Board.ClearMap();
        // The flight goes on after the clear and ends where its target used to be; the shot is
        // then reported once as invalid and destroyed, not pooled.
        Settle();
        Assert.Equal(0, Board.GetItemCount());
        Assert.Equal(1, invalidCalls);
        Assert.False(global::Engine.EngineObject.IsAlive(shot));
    }
}
