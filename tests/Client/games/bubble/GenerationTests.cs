/*
 * Checks how a board fills itself with rows of bubbles from an optional text pattern, and how a
 * reset or a clear treats rows made earlier. Tests build a 12 by 13 board through BuildWith and
 * then start a generation or replace the pattern. Rows appear one a frame from the bottom up, so
 * most tests call Settle before they read the board. RowTag reduces a row to its pattern line and
 * group, while Picture shows the kinds.
 */
using Engine.Assets;
using Lumo.OrbivexGame;

namespace Client.Tests.Games.Bubble;

public class GenerationTests : BubbleTest
{
    private const string FullLine = "1-1-1-1-1-1-1-1-1-1-1-1";

    /// <summary>
    /// Sets the pattern before Initialize, since the tests read the finished pattern grid as soon
    /// as this returns. With a null pattern groupDefine is left alone.
    /// </summary>
    private void BuildWith(string? pattern, Action<OrbivexManager>? configure = null)
    {
        Build(12, 13, b =>
        {
            if (pattern is not null) b.groupDefine = new TextAsset("pattern", pattern);
            configure?.Invoke(b);
        });
        Board.Initialize(Scene.Camera);
    }

    // Each row's bubbles as "line/group", checked to agree within the row.
    private string RowTag(int y)
    {
        var items = Enumerable.Range(0, 12).Select(x => Board.GetItem(x, y)).OfType<PellixItem>().ToArray();
        if (items.Length == 0) return "-";
        var tags = items.Select(i => i.GroupY + "/" + i.Group).Distinct().ToArray();
        // Fails the test when bubbles of one row differ in line or group, so the first tag can
        // stand for the row.
        Assert.Single(tags);
        return tags[0];
    }

    [Theory]
    [InlineData(-1, -1, "2/1 1/1 0/1 2/2 1/2 0/2 2/3 1/3 0/3 2/4")]
    [InlineData(5, 0, "0/5 2/6 1/6 0/6 2/7 1/7 0/7 2/8 1/8 0/8")]
    [InlineData(0, 1, "1/1 0/1 2/2 1/2 0/2 2/3 1/3 0/3 2/4 1/4")]
    [InlineData(1, 2, "2/1 1/1 0/1 2/2 1/2 0/2 2/3 1/3 0/3 2/4")]
    public void Generation_walks_the_pattern_upward_from_its_start_line_raising_the_group_at_each_repetition(int startGroup, int startGroupY, string bottomUp)
    {
        BuildWith(FullLine + "\n" + FullLine + "\n" + FullLine);
        Board.GenerateItems(startGroup, startGroupY, null);
        Settle();
        Assert.Equal(bottomUp, string.Join(' ', Enumerable.Range(0, 10).Select(i => RowTag(9 - i))));
        Assert.Equal("- - -", string.Join(' ', Enumerable.Range(10, 3).Select(RowTag)));
        Assert.Equal(3, Board.GroupSize);
        Assert.Equal(new global::Engine.Vector2Int(12, 3), Board.groupSize);
    }

    [Fact]
    public void Without_a_pattern_every_valid_cell_of_the_generated_rows_gets_a_bubble_one_group_per_row()
    {
        BuildWith(null);
        Board.GenerateItems(-1, -1, null);
        Settle();
        Assert.Equal("0/1 0/2 0/3 0/4 0/5 0/6 0/7 0/8 0/9 0/10", string.Join(' ', Enumerable.Range(0, 10).Select(i => RowTag(9 - i))));
        // Of the ten rows, the five even ones are indented and hold 11 cells, the five odd ones
        // 12: 115 bubbles.
        Assert.Equal(5 * 11 + 5 * 12, Board.GetItemCount());
        Assert.Equal(0, Board.GroupSize);
        Assert.Null(Board.groupData);
    }

    [Theory]
    // Two lines, three columns: line 0 fills columns 0 and 1, line 1 columns 1 and 2 (column j is column j in
    // indented and full rows alike); the bottom row (9) takes the last line.
    [InlineData("1-1-0\n0-2-1", ". 2 2 . . . . . . . . .", "1 1 . . . . . . . . .")]
    // Signs, spaces and other texts: only integers above 0 mark a cell.
    [InlineData(" 3 -+1-0-x- -7.5-12", "1 1 . . . . 1 . . . . .", "1 1 . . . . 1 . . . .")]
    // A final line break adds an empty line, which the bottom row takes.
    [InlineData("1-1\n1-1\n", ". . . . . . . . . . . .", "2 2 . . . . . . . . .")]
    public void The_pattern_text_decides_which_cells_receive_bubbles(string pattern, string row9, string row8)
    {
        BuildWith(pattern);
        Board.OnItemInitCreated = (x, y, item) => item.SetType(item.GroupY + 1);
        Board.GenerateItems(-1, -1, null);
        Settle();
        var picture = Picture();
        Assert.Equal(row9, picture[9]);
        Assert.Equal(row8, picture[8]);
    }

    [Fact]
    public void A_pattern_ending_in_a_line_break_counts_its_empty_last_line()
    {
        BuildWith("1-1\n1-1\n");
        Assert.Equal(3, Board.GroupSize);
        Assert.Equal(new global::Engine.Vector2Int(2, 3), Board.groupSize);
        Assert.False(Board.groupData![0, 2]);
    }

    [Fact]
    public void The_first_pattern_fixes_the_grid_and_later_texts_overwrite_only_what_they_reach()
    {
        BuildWith("1-1-1\n1-1-1\n1-1-1");
        Board.SetArrayGroupData("0-1\n1");
        Assert.Equal(3, Board.GroupSize);
        var grid = Board.groupData!;
        Assert.Equal([false, true, true, true, true, true, true, true, true],
            new[] { grid[0, 0], grid[1, 0], grid[2, 0], grid[0, 1], grid[1, 1], grid[2, 1], grid[0, 2], grid[1, 2], grid[2, 2] });
        Assert.Empty(Errors);

        Board.SetArrayGroupData("1-1-1-1\n1\n1\n1");
        Assert.Single(Errors);
        Assert.Equal(3, Board.GroupSize);
        Assert.Equal(new global::Engine.Vector2Int(3, 3), Board.groupSize);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_empty_pattern_text_is_refused_with_an_error_and_the_pattern_stays(string? content)
    {
        BuildWith("1-0\n0-1");
        Board.SetArrayGroupData(content);
        Assert.Equal(["阵列组设置失败: "], Errors.Select(e => e.Text));
        Assert.Equal(2, Board.GroupSize);
        Assert.True(Board.groupData![0, 0]);
    }

    [Fact]
    public void A_generation_makes_the_bottom_row_in_the_call_one_row_a_frame_and_ends_a_frame_after_the_top_row()
    {
        BuildWith(null);
        var events = new List<string>();
        Board.OnInteractableStateChanged = s => events.Add("interactable " + s);
        Board.OnItemInitCreated = (x, y, item) =>
        {
            if (x == 0) events.Add("row " + y);
            // An active bubble would add an event after its row's entry and fail the checks below:
            // the callback has to run before the bubble is activated.
            if (item.SceneObject.ActiveSelf) events.Add("active before the callback");
        };
        Board.GenerateItems(-1, -1, () => events.Add("end"));
        Assert.Equal(["interactable False", "row 9"], events);
        for (var frame = 1; frame <= 9; frame++)
        {
            Engine.Step(Dt);
            Assert.Equal("row " + (9 - frame), events[^1]);
            Assert.False(Board.isShotable);
        }
        Engine.Step(Dt);
        // Eleven events come first, the closing of the board and ten rows. The tenth frame makes
        // no row; it opens the board and then calls the end callback.
        Assert.Equal(["interactable True", "end"], events.Skip(11));
        Assert.True(Board.isShotable);
        Assert.Null(Board.generateCor);
    }

    /// <summary>
    /// ClearMap moves the eleven bubbles to the pool, and the second generation takes them out with
    /// kinds and columns unchanged. The empty pool at the end shows that they were reused.
    /// </summary>
    [Fact]
    public void Generated_bubbles_keep_the_kind_they_had_in_the_pool_unless_the_callback_sets_one()
    {
        BuildWith(null, b => b.generateLine = 1);
        Board.OnItemInitCreated = (x, y, item) => item.SetType(x + 1);
        Board.GenerateItems(-1, -1, null);
        Settle();
        Assert.Equal("1 2 3 4 5 6 7 8 9 10 11", Picture()[0]);
        Board.ClearMap();
        Board.OnItemInitCreated = null;
        Board.GenerateItems(-1, -1, null);
        Settle();
        Assert.Equal("1 2 3 4 5 6 7 8 9 10 11", Picture()[0]);
        Assert.Empty(Board.itemPool!);
    }

    [Fact]
    public void Reset_regenerates_an_idle_board_with_its_own_callback_and_refuses_a_busy_one()
    {
        BuildWith(FullLine + "\n" + FullLine, b => b.generateLine = 3);
        Board.GenerateItems(4, 0, null);
        var resetCalls = 0;
        // The generation is still running, so this call logs an error and its callback is dropped;
        // that is why resetCalls ends at 1.
        Board.ResetMap(() => resetCalls++);
        Assert.Equal(["当前状态禁止重置地图"], Errors.Select(e => e.Text));
        Settle();
        Assert.Equal("0/4 1/5 0/5", string.Join(' ', Enumerable.Range(0, 3).Select(i => RowTag(2 - i))));

        Board.SetReversal(true);
        var created = new List<int>();
        Board.OnItemResetCreated = (x, y, item) => created.Add(y);
        Board.ResetMap(() => resetCalls++);
        Assert.False(Board.IsReversal);
        // Row 2 gets 11 bubbles within the call, so the reversal was undone before the row was
        // filled; reversed, it would hold 12.
        Assert.Equal(Enumerable.Repeat(2, 11), created);
        Settle();
        Assert.Equal(1, resetCalls);
        Assert.Equal("1/1 0/1 1/2", string.Join(' ', Enumerable.Range(0, 3).Select(i => RowTag(2 - i))));
        Assert.Equal(11 + 12 + 11, Board.GetItemCount());
        Assert.Empty(Board.itemPool!);
    }

    [Fact]
    public void Clear_map_empties_the_board_into_the_pool_but_a_running_generation_goes_on()
    {
        BuildWith(null, b => b.generateLine = 3);
        Board.GenerateItems(-1, -1, null);
        Board.SetReversal(true);
        Board.ClearMap();
        Assert.Equal(0, Board.GetItemCount());
        Assert.Equal(11, Board.itemPool!.Count);
        Assert.False(Board.IsReversal);
        Assert.True(Board.isShotable);
        // The running generation makes row 1, then row 0, and ends in the third frame. Row 2 was
        // made before the clear and stays empty; the 23 new bubbles use up the 11 in the pool.
        Frames(3, Dt);
        Assert.Equal(["0/3", "0/2", "-"], Enumerable.Range(0, 3).Select(RowTag));
        Assert.Empty(Board.itemPool!);
    }
}
