/*
 * Plays complete shots from launch to rest and checks which bubbles clear, fall or get pushed, and
 * in which order the board reports it. A table of cases feeds one test that stops at the frame of
 * arrival, where falls and pushes have started but not ended, and then lets the board settle to
 * compare the final picture. Other tests log the callbacks as text to fix their order, or cover
 * shots that are refused or name no kind. The helpers rely on the attach cell being (2, 2), so a
 * case that moves it would break them.
 */
using System.Numerics;
using Lumo.OrbivexGame;

namespace Client.Tests.Games.Bubble;

/// <summary>
/// Whole shots on hand-made 8-column boards, through the real ray casts and motions. Every shot here goes straight
/// up under cell (2, 1) (container x 223.4): its rays run at x 180.9, 223.4 and 265.9, the centre ray starting a
/// radius ahead of the others, so the first bubble met is (2, 1), hit at the bottom of its circle (223.4, -160).
/// Of the candidate cells beside and below it, (1, 1) and (3, 1) are taken, and (2, 2) (centre 265.9, -192.5; 53.5
/// away) is nearer than (1, 2) (175.45, -192.5; 57.9 away): the shot attaches at (2, 2). Row 2 is indented, so the
/// neighbours of (2, 2) are (1,2) (3,2) (2,1) (3,1) (2,3) (3,3). Refills are off (a threshold above the board, so
/// even an emptied board stays empty).
/// </summary>
public class ShotCycleTests : BubbleTest
{
    private const string Top = "9 9 9 9 9 9 9";
    private const string Second = "9 9 9 9 9 9 9 9";

    /// <summary>
    /// Pads a picture to the full 8 rows, with 7 cells in even rows and 8 in odd ones, so that it
    /// can be compared with Picture().
    /// </summary>
    private static string[] Board8(params string[] rows) =>
        [.. rows, .. Enumerable.Range(rows.Length, 8 - rows.Length).Select(y => Empty(y % 2 == 0 ? 7 : 8))];

    private void StartBoard(string[] rows, int clearCount = 3) =>
        Start(rows, configure: b => { b.replenishLineY = -1; b.clearCount = clearCount; });

    /// <summary>
    /// Each case gives a name, the starting rows, the shot's kind and effect, the clear count, the
    /// cells cleared, the cells pushed and the final rows. The order inside both cell lists
    /// matters. In the falling case, clearing row 2 takes both supports, (3, 2) and (4, 2), from
    /// (4, 3), and with it goes (4, 4), which hung from that bubble. In the last case the 13 nines
    /// and the two 2s both reach three with the shot, so all 17 bubbles go.
    /// </summary>
    public static TheoryData<string, string[], int, EffectType, int, string, string, string[]> Cases => new()
    {
        {
            "three of a kind beside the shot clear with it",
            [Top, Second, ". . . 2 2 2 ."], 2, EffectType.None, 3,
            "(2,2) (3,2) (4,2) (5,2)", "",
            Board8(Top, Second)
        },
        {
            "two beside the shot make three",
            [Top, Second, ". . . 2 2 . ."], 2, EffectType.None, 3,
            "(2,2) (3,2) (4,2)", "",
            Board8(Top, Second)
        },
        {
            "one beside the shot clears nothing and every neighbour is pushed",
            [Top, Second, ". . . 2 . . .", ". . . 5 . . . ."], 2, EffectType.None, 3,
            "", "(3,2) (2,1) (3,1) (3,3)",
            Board8(Top, Second, ". . 2 2 . . .", ". . . 5 . . . .")
        },
        {
            "with a clear count of two one beside is enough",
            [Top, Second, ". . . 2 . . ."], 2, EffectType.None, 2,
            "(2,2) (3,2)", "",
            Board8(Top, Second)
        },
        {
            "what hung only from the cleared bubbles falls after them, lowest row first; a lone bubble in row 0 stays",
            ["9 9 9 9 9 . 9", "9 9 9 9 9 9 . .", ". . . 2 2 2 .", ". . . . 7 . . .", ". . . . 8 . ."], 2, EffectType.None, 3,
            "(2,2) (3,2) (4,2) (5,2) (4,4) (4,3)", "",
            Board8("9 9 9 9 9 . 9", "9 9 9 9 9 9 . .")
        },
        {
            "a wild shot joins two connected bubbles of another kind",
            [Top, "9 9 2 2 9 9 9 9"], 1, EffectType.AutoMatch, 3,
            "(2,2) (2,1) (3,1)", "",
            Board8(Top, "9 9 . . 9 9 9 9")
        },
        {
            "a wild shot between two single bubbles of different kinds clears nothing",
            [Top, "9 9 2 3 9 9 9 9"], 1, EffectType.AutoMatch, 3,
            "", "(2,1) (3,1)",
            Board8(Top, "9 9 2 3 9 9 9 9", ". . 1 . . . .")
        },
        {
            "an ordinary shot beside two bubbles of another kind clears nothing",
            [Top, "9 9 2 2 9 9 9 9"], 1, EffectType.None, 3,
            "", "(2,1) (3,1)",
            Board8(Top, "9 9 2 2 9 9 9 9", ". . 1 . . . .")
        },
        {
            "a wild shot reaches through a bubble of its own kind into every group that makes the count",
            [Top, "9 9 1 2 9 9 9 9", ". . . 2 . . ."], 1, EffectType.AutoMatch, 3,
            "(2,2) (2,1) (1,1) (0,1) (0,0) (1,0) (2,0) (3,0) (4,0) (5,0) (6,0) (6,1) (5,1) (4,1) (7,1) (3,2) (3,1)", "",
            Board8()
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_shot_attaches_then_clears_its_group_and_what_is_cut_off_or_pushes_its_neighbours(
        string name, string[] rows, int shotType, EffectType effect, int clearCount, string cleared, string pushed, string[] after)
    {
        // The name only tells the cases apart in the test results.
        _ = name;
        StartBoard(rows, clearCount);
        var clearedCells = new List<string>();
        var counted = new List<string>();
        Board.OnItemCleared = item => clearedCells.Add(Cell(item));
        // The bubbles are turned into text inside the callback, so later changes to them cannot
        // alter the record.
        Board.OnItemClearCounter = items => counted.Add(string.Join(" ", items.Select(Cell)));
        var shot = ShootUp(ColumnX(2, 1), shotType, effect);
        Assert.NotNull(shot);
        Assert.Equal(effect, shot.ShotEffect);

        // Stopping at arrival matters: after Settle the pushes and falls are over and both wait
        // counters are back at zero.
        FlyUntilArrival();
        Assert.Equal(cleared, string.Join(" ", clearedCells));
        // The counter is called once with the whole group, hanging bubbles included, and not at
        // all when nothing clears.
        Assert.Equal(cleared.Length == 0 ? [] : [cleared], counted);
        Assert.Equal(pushed, string.Join(" ", PushedCells()));
        // Splitting an empty string gives one empty element, so the case without pushes needs its
        // own zero.
        Assert.Equal(pushed.Length == 0 ? 0 : pushed.Split(' ').Length, Board.waitCollisionCount);
        Assert.Equal(clearedCells.Count, Board.waitDropCount);

        Settle();
        Assert.Equal(after, Picture());
        // Start leaves the pool empty, so its size afterwards is the number of bubbles that were
        // cleared and fell.
        Assert.Equal(clearedCells.Count, Board.itemPool!.Count);
        AssertAtRest();
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Steps until no shot is in flight. The limit of 500 frames, almost 8 s, turns a shot that
    /// never lands into a failure instead of an endless loop.
    /// </summary>
    private void FlyUntilArrival()
    {
        for (var frames = 0; Board.IsAnyShotItem; frames++)
        {
            Assert.True(frames < 500, "the shot never arrived");
            Engine.Step(Dt);
        }
    }

    /// <summary>
    /// Must be read before the pushes end, since a finished push sets collisionTime back to a
    /// negative value.
    /// </summary>
    private IEnumerable<string> PushedCells()
    {
        // Pushes start in direction order round the attach cell; the bubbles being pushed are the ones with a push under way.
        var shotCell = new Engine.Vector2Int(2, 2);
        var order = new[] { Direction.Left, Direction.Right, Direction.TopLeft, Direction.TopRight, Direction.BottomLeft, Direction.BottomRight };
        return order.Select(d => Board.GetAdjoinItem(shotCell.X, shotCell.Y, d)).OfType<PellixItem>()
            .Where(i => i.collisionTime >= 0f).Select(Cell);
    }

    // Every bubble on the board rests at its cell's position, with no motion under way.
    private void AssertAtRest()
    {
        Board.ForeachItems(item =>
        {
            Assert.Equal(Board.GetGridAnchoredPosition(item.Coord.X, item.Coord.Y), item.RectTransform.AnchoredPosition);
            Assert.False(item.Enabled && (item.isShot || item.isMove || item.dropTime >= 0f || item.collisionTime >= 0f));
            // A bubble whose collider stayed off would be missed by the ray casts of the next
            // shot.
            Assert.True(item.circleCollider!.Enabled);
        });
    }

    [Fact]
    public void One_shot_that_clears_reports_every_step_in_order()
    {
        StartBoard([Top, Second, ". . . 2 2 . ."]);
        var events = new List<string>();
        // Record leaves the ready and drop target callbacks unset; the test adds them itself
        // because both must return a value.
        Record(events);
        Board.OnItemShotReady = () => { events.Add("ready"); return true; };
        Board.OnDropPositionSelect = item => { events.Add("target " + Cell(item)); return item.RectTransform.AnchoredPosition - new Vector2(0f, 500f); };

        var shot = ShootUp(ColumnX(2, 1), 2)!;
        Settle();

        // The shot asks the script before it marks the board busy, and it reports (0,0) until it
        // has a cell. On arrival, each bubble is cleared and given its target before the next one
        // is touched.
        Assert.Equal([
            "ready", "interactable False", "type (0,0)", "shotted None",
            "adsorb (2,1)",
            "cleared (2,2)", "target (2,2)", "cleared (3,2)", "target (3,2)", "cleared (4,2)", "target (4,2)",
            "counter (2,2) (3,2) (4,2)",
        ], events.Take(12));
        // Falls may end in any order, so these three are sorted before comparing; the end of the
        // phase must still come after all of them.
        Assert.Equal(["dropdown (2,2)", "dropdown (3,2)", "dropdown (4,2)"], events.Skip(12).Take(3).Order());
        Assert.Equal(["dropdown end", "interactable True"], events.Skip(15));
        Assert.False(shot.SceneObject.ActiveSelf);
        Assert.Contains(shot, Board.itemPool!);
    }

    [Fact]
    public void One_shot_that_clears_nothing_reports_its_pushes_and_then_the_board_is_ready()
    {
        StartBoard([Top, Second, ". . . 2 . . ."]);
        var events = new List<string>();
        Record(events);
        var shot = ShootUp(ColumnX(2, 1), 2)!;
        FlyUntilArrival();
        // The pair is one short of the clear count, so no counter call appears, and "interactable
        // True" is missing while the pushes run.
        Assert.Equal(["interactable False", "type (0,0)", "shotted None", "adsorb (2,1)", "hidden (2,2) False"], events);
        var pushed = Board.GetItem(3, 2)!;
        var rest = pushed.RectTransform.AnchoredPosition;

        // Pushes last 2/15 s: 15 units straight away from the attach cell at 1/15 s, back by 2/15 s.
        var frames = Settle();
        // 2/15 s is about 8.5 frames of 1/64 s, so the ninth frame ends the pushes.
        Assert.Equal(9, frames);
        Assert.Equal(rest, pushed.RectTransform.AnchoredPosition);
        Assert.Equal("interactable True", events[^1]);
        Assert.Same(shot, Board.GetItem(2, 2));
        Assert.Equal(new Engine.Vector2Int(2, 2), shot.Coord);
    }

    /// <summary>
    /// Callbacks these shots should not trigger, such as reflections, invalid hits and line
    /// warnings, are logged too, so an unexpected one breaks the exact comparison.
    /// </summary>
    private void Record(List<string> events)
    {
        Board.OnInteractableStateChanged = s => events.Add("interactable " + s);
        Board.OnItemTypeChanged = item => events.Add("type " + Cell(item));
        Board.OnItemShotted = (item, e) => events.Add("shotted " + e);
        Board.OnItemAdsorbPellix = (shot, hit) => events.Add("adsorb " + Cell(hit));
        Board.OnItemAdsorbInvalid = hit => events.Add("invalid " + (hit is null ? "none" : Cell(hit)));
        Board.OnItemCleared = item => events.Add("cleared " + Cell(item));
        Board.OnItemClearCounter = items => events.Add("counter " + string.Join(" ", items.Select(Cell)));
        Board.OnItemDropdown = item => events.Add("dropdown " + Cell(item));
        Board.OnItemDropdownEnd = () => events.Add("dropdown end");
        Board.OnItemHideStateChanged = (item, hidden) => events.Add("hidden " + Cell(item) + " " + hidden);
        Board.OnItemReflected = (item, at, from, next) => events.Add("reflected");
        Board.OnBoundLineWarning = s => events.Add("warning " + s);
        Board.OnBoundLineLimit = s => events.Add("limit " + s);
    }

    [Fact]
    public void A_busy_board_or_a_refusing_script_takes_no_shot()
    {
        StartBoard([Top, Second, ". . . 2 . . ."]);
        // A refusal comes before any state change, so the board is still ready afterwards.
        Board.OnItemShotReady = () => false;
        Assert.Null(ShootUp(ColumnX(2, 1), 2));
        Assert.True(Board.IsInteractable());
        // With no callback set, the shot is allowed.
        Board.OnItemShotReady = null;
        Assert.NotNull(ShootUp(ColumnX(2, 1), 2));
        // The first shot is still flying, so this one returns null without logging an error,
        // unlike a clear on a busy board.
        Assert.Null(ShootUp(ColumnX(2, 1), 2));
        Assert.True(Board.IsAnyShotItem);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_shot_naming_no_kind_takes_the_current_kind()
    {
        StartBoard([Top, Second, ". . . 2 . . ."]);
        Board.SetCurrentShotType(6);
        // Kind 0 stands for no choice, so the shot takes the 6 set just before.
        var shot = ShootUp(ColumnX(2, 1), 0)!;
        Assert.Equal(6, shot.Type);
    }
}
