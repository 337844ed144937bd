using System.Numerics;
using Engine.Assets;
using Lumo.OrbivexGame;

namespace Client.Tests.Games.Bubble;

/// <summary>
/// The refill after the last fall, on the default 12 by 13 board (10 generated rows, threshold row 5): rows are
/// filled with kind = row + 1 (group 1, line 0, no pattern), some rows are cleared without the link check, and
/// the refill's new bubbles are given kind 9.
/// </summary>
public class RefillTests : BubbleTest
{
    private readonly List<string> events = new();
    private readonly List<(int X, int Y, Vector2 Start, int Group, int Line)> created = new();

    private void StartRows(int filledRows, Action<OrbivexManager>? configure = null)
    {
        var rows = Enumerable.Range(0, filledRows).Select(y => string.Join(' ', Enumerable.Repeat((y + 1).ToString(), y % 2 == 0 ? 11 : 12))).ToArray();
        Start(rows, columns: 12, mapRows: 13, configure: configure);
        Board.OnItemReplenishCreated = (x, y, item) =>
        {
            item.SetType(9);
            created.Add((x, y, item.RectTransform.AnchoredPosition, item.Group, item.GroupY));
        };
        Board.OnItemReplenishEnd = () => events.Add("refill end");
        Board.OnItemReplenishMoveEnd = () => events.Add("slide end");
        Board.OnInteractableStateChanged = s => events.Add("interactable " + s);
    }

    private static string Row(string kind, int y, bool reversal) =>
        string.Join(' ', Enumerable.Repeat(kind, (y % 2 == 0) != reversal ? 11 : 12));

    private float RowY(int y) => -(y * 75f + 42.5f);

    [Theory]
    // Lowest occupied row 3: shift 6, the parity stays; rows 0-3 move to 6-9 and rows 5 to 0 are new.
    [InlineData(6, new[] { 4, 5 }, 0, 6, false)]
    // Lowest occupied row 4: shift 5, the parity flips so that every moved row keeps its indentation.
    [InlineData(6, new[] { 5 }, 0, 5, true)]
    // Eleven generated rows, lowest occupied row 3: shift 7, the parity flips.
    [InlineData(6, new[] { 4, 5 }, 11, 7, true)]
    public void The_lowest_row_moves_to_the_last_generated_row_and_new_rows_fill_the_top(int filled, int[] cleared, int generateLine, int shift, bool reversal)
    {
        StartRows(filled, b => { if (generateLine > 0) b.generateLine = generateLine; });
        var m = filled - cleared.Length - 1;
        var before = Board.GetActiveItems(-1, -1, false).Where(i => i.Coord.Y <= m).ToDictionary(i => i, i => i.RectTransform.AnchoredPosition.X);
        Board.ClearLineItems(false, cleared);
        Settle();

        Assert.Equal(reversal, Board.IsReversal);
        var expected = Enumerable.Range(0, 13).Select(y =>
            y < shift ? Row("9", y, reversal)
            : y <= m + shift ? Row((y - shift + 1).ToString(), y, reversal)
            : Row(".", y, reversal)).ToArray();
        Assert.Equal(expected, Picture());
        foreach (var (item, x) in before)
        {
            Assert.Equal(x, item.RectTransform.AnchoredPosition.X);
            Assert.Same(item, Board.GetItem(item.Coord.X, item.Coord.Y));
        }
        // Each new bubble started `shift` rows above its cell; the rows above the old top row run through the
        // pattern upward from the old top line, one group per repetition.
        Assert.All(created, c => Assert.Equal(new Vector2(Board.GetGridAnchoredPosition(c.X, c.Y).X, RowY(c.Y - shift)), c.Start));
        Assert.All(created, c => Assert.Equal((1 + shift - c.Y, 0), (c.Group, c.Line)));
        Assert.Equal(["refill end", "slide end", "interactable True"], events.SkipWhile(e => e != "refill end"));
        Board.ForeachItems(item => Assert.Equal(Board.GetGridAnchoredPosition(item.Coord.X, item.Coord.Y), item.RectTransform.AnchoredPosition));
    }

    [Fact]
    public void Five_rows_of_slide_take_one_point_eight_seven_five_seconds()
    {
        StartRows(6);
        Board.ClearLineItems(false, 5);
        var frames = 0;
        while (!events.Contains("refill end")) { Engine.Step(Dt); frames++; }
        var slide = 0;
        while (!events.Contains("slide end")) { Engine.Step(Dt); slide++; }
        // 375 units at 200 a second: 120 frames of 1/64 s.
        Assert.Equal(120, slide);
        Assert.True(frames > 0);
    }

    [Fact]
    public void An_emptied_board_is_refilled_like_a_reset_from_ten_rows_above()
    {
        StartRows(2, b => b.groupDefine = new TextAsset("pattern", "1-1-1-1-1-1-1-1-1-1-1-1\n1-1-1-1-1-1-1-1-1-1-1-1\n1-1-1-1-1-1-1-1-1-1-1-1"));
        Board.SetReversal(true);
        Board.ClearLineItems(false, 0, 1);
        Settle();
        Assert.False(Board.IsReversal);
        var expected = Enumerable.Range(0, 13).Select(y => Row(y < 10 ? "9" : ".", y, false)).ToArray();
        Assert.Equal(expected, Picture());
        Assert.All(created, c => Assert.Equal(RowY(c.Y - 10), c.Start.Y));
        // Row 9 takes the last line in group 1, then up the pattern: lines 2 1 0 2 1 0 ... groups 1 1 1 2 2 2 ...
        Assert.Equal("2/1 1/1 0/1 2/2 1/2 0/2 2/3 1/3 0/3 2/4",
            string.Join(' ', Enumerable.Range(0, 10).Select(i => created.First(c => c.Y == 9 - i)).Select(c => c.Line + "/" + c.Group)));
    }

    [Fact]
    public void A_board_whose_lowest_row_is_the_threshold_row_is_not_refilled()
    {
        StartRows(7);
        Board.ClearLineItems(false, 6);
        Settle();
        Assert.DoesNotContain("refill end", events);
        Assert.Empty(created);
        Assert.Equal(Row(".", 6, false), Picture()[6]);
        Assert.Equal(Row("6", 5, false), Picture()[5]);
    }

    [Fact]
    public void A_refill_with_nothing_to_slide_ends_at_once()
    {
        StartRows(1, b => b.groupDefine = new TextAsset("pattern", "0-0"));
        Board.ClearLineItems(false, 0);
        Settle();
        Assert.Equal(["interactable False", "refill end", "slide end", "interactable True"], events);
        Assert.Equal(0, Board.GetItemCount());
    }

    [Fact]
    public void A_board_already_reaching_below_the_generated_rows_is_left_as_it_is()
    {
        // Three generated rows, lowest occupied row 3: moving it to row 2 would lift row 0 off the board.
        StartRows(5, b => b.generateLine = 3);
        var before = Picture()[..4];
        Board.ClearLineItems(false, 4);
        Settle();
        Assert.Empty(Exceptions);
        Assert.DoesNotContain("refill end", events);
        Assert.Equal(before, Picture()[..4]);
        Assert.Equal("interactable True", events[^1]);
    }
}
