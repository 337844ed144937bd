/*
 * Drives the two clears a script can ask for, by row and by list of bubbles, and checks what they
 * remove, in which order they report it and when they are refused. A clear reports the board busy,
 * then each bubble, then one counter call with the total; the falls take further frames, and their
 * end makes the board ready again. Most tests log these callbacks as text and compare the
 * sequence.
 */
using Lumo.OrbivexGame;

namespace Client.Tests.Games.Bubble;

public class ScriptClearTests : BubbleTest
{
    // Row 4 (indented) holds (2, 4), which hangs from (2, 3) and (3, 3) only.
    private static readonly string[] Rows =
        ["9 9 9 9 9 9 9", "9 9 9 9 9 9 9 9", "9 9 9 9 9 9 9", "1 2 3 4 5 6 7 8", ". . 5 . . . ."];

    /// <summary>
    /// The callbacks are attached after Start, so building the board leaves no entries in the log.
    /// </summary>
    private List<string> StartRecording()
    {
        Start(Rows, configure: b => b.replenishLineY = -1);
        var events = new List<string>();
        Board.OnInteractableStateChanged = s => events.Add("interactable " + s);
        Board.OnItemCleared = item => events.Add("cleared " + Cell(item));
        Board.OnItemClearCounter = items => events.Add("counter " + items.Length);
        Board.OnItemDropdownEnd = () => events.Add("dropdown end");
        return events;
    }

    [Theory]
    [InlineData(true, "(0,3) (1,3) (2,3) (3,3) (4,3) (5,3) (6,3) (7,3) (2,4)", ". . . . . . .")]
    [InlineData(false, "(0,3) (1,3) (2,3) (3,3) (4,3) (5,3) (6,3) (7,3)", ". . 5 . . . .")]
    public void Clearing_a_row_twice_named_clears_it_once_and_with_the_link_check_drops_what_hung_from_it(bool checkLink, string cleared, string row4)
    {
        var events = StartRecording();
        Board.ClearLineItems(checkLink, 3, 3);
        // The slice drops the 8 characters of "cleared " and leaves the cell.
        Assert.Equal(cleared, string.Join(" ", events.Where(e => e.StartsWith("cleared ")).Select(e => e[8..])));
        Assert.Equal(["interactable False"], events.Take(1));
        // No frame has run yet, so the counter is the last entry: 9 with the hanging bubble, 8
        // without it.
        Assert.Equal("counter " + cleared.Split(' ').Length, events[^1]);
        Settle();
        Assert.Equal(Empty(8), Picture()[3]);
        Assert.Equal(row4, Picture()[4]);
        Assert.Equal(["dropdown end", "interactable True"], events.TakeLast(2));
    }

    [Fact]
    public void Rows_outside_the_board_clear_nothing_and_the_phase_ends_at_once()
    {
        var events = StartRecording();
        Board.ClearLineItems(true, -1, 99);
        // With no fall to wait for, all four events come within the call itself, before any frame.
        Assert.Equal(["interactable False", "counter 0", "dropdown end", "interactable True"], events);
        Assert.Equal(Rows.Length, Picture().Count(r => r.Any(char.IsDigit)));
    }

    [Fact]
    public void An_empty_custom_clear_ends_at_once_then_the_refill_check_runs()
    {
        Start(["9 9 9 9 9 9 9"]);
        var events = new List<string>();
        Board.OnItemClearCounter = items => events.Add("counter " + items.Length);
        Board.OnItemDropdownEnd = () => events.Add("dropdown end");
        Board.OnItemReplenishEnd = () => events.Add("refill");
        Board.CleraCustomItems([], false);
        Assert.Equal(["counter 0", "dropdown end", "refill"], events);
        // The refill has begun inside the call, but its rows are still sliding, so the board stays
        // busy until Settle.
        Assert.False(Board.IsInteractable());
        Settle();
        Assert.Equal(8, Picture().Count(r => r.Any(char.IsDigit)));
    }

    [Fact]
    public void A_custom_clear_with_the_link_check_appends_the_cut_off_bubbles_to_the_given_list()
    {
        var events = StartRecording();
        var list = new List<PellixItem> { Board.GetItem(3, 3)!, Board.GetItem(2, 3)! };
        Board.CleraCustomItems(list, true);
        // The caller's own list grows: (2, 4) loses both of its supports and is added behind the
        // two named bubbles, which keep their given order.
        Assert.Equal("(3,3) (2,3) (2,4)", string.Join(" ", list.Select(Cell)));
        Assert.Equal(["interactable False", "cleared (3,3)", "cleared (2,3)", "cleared (2,4)", "counter 3"], events);
        Settle();
        Assert.Equal("1 2 . . 5 6 7 8", Picture()[3]);
        Assert.Equal(Empty(7), Picture()[4]);
        Assert.Equal(3, Board.itemPool!.Count);
    }

    [Fact]
    public void Clears_on_a_busy_board_are_refused_with_the_error_line()
    {
        Start(Rows, configure: b => b.replenishLineY = -1);
        // The falls of row 0 keep the board busy, so both calls after this one are refused, each
        // with one error, and rows 1 and 2 stay whole.
        Board.ClearLineItems(false, 0);
        Board.ClearLineItems(false, 1);
        Board.CleraCustomItems([Board.GetItem(0, 2)!], false);
        Assert.Equal(["当前状态禁止消除对象", "当前状态禁止消除对象"], Errors.Select(e => e.Text));
        Settle();
        Assert.Equal(Empty(7), Picture()[0]);
        Assert.Equal(Rows[1], Picture()[1]);
        Assert.Equal(Rows[2], Picture()[2]);
    }

    [Fact]
    public void A_custom_clear_naming_a_bubble_twice_or_one_off_the_board_clears_each_board_bubble_once_and_settles()
    {
        var events = StartRecording();
        var pooled = Board.GetItem(0, 3)!;
        Board.ClearLineItems(false, 3);
        Settle();
        Assert.Contains(pooled, Board.itemPool!);
        var twice = Board.GetItem(1, 2)!;
        // Of four entries, one is a repeat and one is already in the pool. Both are removed from
        // this list, which is the "2 bubbles" the error names, and two entries remain.
        var list = new List<PellixItem> { twice, pooled, twice, Board.GetItem(2, 2)! };

        Board.CleraCustomItems(list, false);
        Assert.Equal("(1,2) (2,2)", string.Join(" ", list.Select(Cell)));
        Assert.Contains(Errors, e => e.Text.Contains("2 bubbles"));
        Settle();
        Assert.Equal("9 . . 9 9 9 9", Picture()[2]);
        // A bubble pooled twice could later be handed out for two cells, so the pool must hold no
        // duplicates: 8 from row 3 and 2 from this clear make 10.
        Assert.Equal(Board.itemPool!.Count, Board.itemPool.Distinct().Count());
        Assert.Equal(10, Board.itemPool.Count);
    }
}
