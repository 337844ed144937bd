/*
 * Drives a map grid through its public calls and through touches, and compares its callbacks, its
 * lists and which items are visible. MakeGrid assembles a grid with its template, and Grid adds
 * callbacks that write to the shared calls log, which tests clear once the set-up noise is over.
 * Most checks then call SetDataAndPos with matching Data and Row arrays and read the result
 * through Shown or the log. Timed reveals and destruction are checked after explicit frames.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Lumo;

namespace Client.Tests.UI;

/// <summary>The map grid: pooled items at the scripts' positions, the staged reveal, the four selection modes and the look-ups.</summary>
public class MapGridTests : UiTest
{
    /// <summary>
    /// One log for the three callbacks, so the order between data, select and click reports can be
    /// checked too.
    /// </summary>
    private readonly List<string> calls = new();

    /// <summary>Makes <paramref name="node"/> a map grid whose 40 x 40 item template (an image) is a child of it, hidden when the grid wakes.</summary>
    internal static QuickMapGrid MakeGrid(RectTransform node, QuickMapGrid.SelectType mode = QuickMapGrid.SelectType.None, float tweenTime = 0f)
    {
        // The node stays inactive while it is put together, so the grid wakes only once its
        // template, mode and reveal time are set.
        node.SceneObject.SetActive(false);
        var grid = node.SceneObject.AddComponent<QuickMapGrid>();
        var item = new SceneObject("Item", new RectTransform());
        item.SetParent(node.SceneObject);
        ((RectTransform)item.Transform).SizeDelta = new Vector2(40, 40);
        item.AddComponent<Image>();
        item.AddComponent<QuickMapGridItemBase>();
        grid.itemPrefab = item;
        grid.selectType = mode;
        grid.tweenTime = tweenTime;
        node.SceneObject.SetActive(true);
        // Waking the grid hides the template; it shows again only when it serves as an item.
        Assert.False(item.ActiveSelf);
        return grid;
    }

    // A 600 x 100 grid in the middle of the screen that records what it tells the scripts.
    private QuickMapGrid Grid(QuickMapGrid.SelectType mode = QuickMapGrid.SelectType.None, float tweenTime = 0f)
    {
        var grid = MakeGrid(Node("Grid", new Vector2(600, 100)), mode, tweenTime);
        // Attached after the grid woke and before any data is set, so the log holds every report
        // that the first data causes.
        grid.OnItemClick = i => calls.Add("click " + i.index);
        grid.OnItemDataChange = i => calls.Add("data " + i.index + " " + i.data);
        grid.OnItemSelectChange = i => calls.Add("select " + i.index + " " + i.selected);
        return grid;
    }

    // Item i at 100 i - 200 from the grid's centre: on screen at x = 200 + 100 i, y = 300.
    private static Vector2[] Row(int n) => Enumerable.Range(0, n).Select(i => new Vector2(100 * i - 200, 0)).ToArray();

    /// <summary>
    /// A string array passes as an object array through array covariance, so the names keep their
    /// identity as references.
    /// </summary>
    private static object[] Data(params string[] names) => names;

    /// <summary>
    /// One digit per pooled item in pool order: "11000" means five items of which the first two are
    /// visible.
    /// </summary>
    private static string Shown(QuickMapGrid grid) => string.Concat(grid.items.Select(i => i.SceneObject.ActiveSelf ? "1" : "0"));

    /// <summary>
    /// Press and release at the same point, with no frame asked for here in between, make one
    /// click.
    /// </summary>
    private void Tap(float x, float y)
    {
        Finger(0, x, y);
        Finger(0, x, y, down: false);
    }

    [Fact]
    public void Items_are_pooled_placed_and_given_their_data_and_the_pool_never_shrinks()
    {
        var grid = Grid();
        grid.SetDataAndPos(Data("a", "b", "c", "d", "e"), Row(5));
        Assert.Equal("11111", Shown(grid));
        // The template itself becomes item 0, so five data entries need four copies.
        Assert.Same(grid.itemPrefab, grid.items[0].SceneObject);
        Assert.Equal([0, 1, 2, 3, 4], grid.items.Select(i => i.index));
        Assert.All(grid.items, i => Assert.Same(grid.Transform, i.Transform.Parent));
        // The data of all items is reported first, then the selection state of all items.
        Assert.Equal(["data 0 a", "data 1 b", "data 2 c", "data 3 d", "data 4 e",
            "select 0 False", "select 1 False", "select 2 False", "select 3 False", "select 4 False"], calls);

        calls.Clear();
        // Two entries reuse items 0 and 1 and hide the other three. Only the two in use report,
        // while the pool count stays at 5.
        grid.SetDataAndPos(Data("x", "y"), [new Vector2(5, 6), new Vector2(7, 8)]);
        Assert.Equal("11000", Shown(grid));
        Assert.Equal(5, grid.Count);
        Assert.Equal(["data 0 x", "data 1 y", "select 0 False", "select 1 False"], calls);
        // Hidden items keep their data and their place.
        Assert.Equal("e", grid.items[4].data);
        // The last three positions are left from Row(5): for i = 2, 3 and 4, 100 i - 200 gives 0,
        // 100 and 200.
        Assert.Equal([new(5, 6), new(7, 8), new(0, 0), new(100, 0), new(200, 0)], grid.GetNowPosList());
    }

    [Fact]
    public void With_a_reveal_time_items_appear_one_by_one_and_a_new_set_starts_again_from_the_first()
    {
        // Two frames of 0.125 s make up one reveal time of 0.25 s, so item k appears after frame
        // 2(k + 1).
        var grid = Grid(tweenTime: 0.25f);
        grid.SetDataAndPos(Data("a", "b", "c", "d", "e"), Row(5));
        // The first entry is taken before any frame: with a reveal time, setting the data shows
        // nothing yet. The fifth item arrives at frame 10, and frame 11 shows that nothing more
        // happens.
        var seen = new List<string> { Shown(grid) };
        for (var i = 0; i < 11; i++) { Frame(0.125f); seen.Add(Shown(grid)); }
        Assert.Equal(["00000", "00000", "10000", "10000", "11000", "11000", "11100", "11100", "11110", "11110", "11111", "11111"], seen);

        // The new set hides all five items at once and counts from zero again. Its third item
        // appears at frame 6; items 3 and 4 stay hidden because the set has only three entries.
        grid.SetDataAndPos(Data("x", "y", "z"), Row(3));
        seen = [Shown(grid)];
        for (var i = 0; i < 8; i++) { Frame(0.125f); seen.Add(Shown(grid)); }
        Assert.Equal(["00000", "00000", "10000", "10000", "11000", "11000", "11100", "11100", "11100"], seen);
        Assert.Equal(5, grid.Count);
    }

    [Theory]
    [InlineData(QuickMapGrid.SelectType.None, "1,3", "")]
    [InlineData(QuickMapGrid.SelectType.Single, "1,3", "3")]
    [InlineData(QuickMapGrid.SelectType.Single, "2,2", "2")]
    [InlineData(QuickMapGrid.SelectType.SingleAndCanel, "1,3", "3")]
    [InlineData(QuickMapGrid.SelectType.SingleAndCanel, "2,2", "")]
    [InlineData(QuickMapGrid.SelectType.Mult, "1,3", "1,3")]
    [InlineData(QuickMapGrid.SelectType.Mult, "1,3,1", "3")]
    public void Taps_select_as_the_mode_says_and_every_tap_is_reported(QuickMapGrid.SelectType mode, string taps, string selected)
    {
        // Tapping 2 twice separates the single modes: Single leaves 2 selected, SingleAndCanel
        // clears it. In Mult each tap flips its own item, so 1,3,1 goes from [1] to [1, 3] to [3].
        var grid = Grid(mode);
        grid.SetDataAndPos(Data("a", "b", "c", "d", "e"), Row(5));
        var tapped = taps.Split(',').Select(int.Parse).ToArray();
        // Drops the reports made while the data was set, leaving those of the taps.
        calls.Clear();

        foreach (var i in tapped) Tap(200 + 100 * i, 300);

        Assert.Equal(selected, string.Join(",", grid.selectList));
        Assert.Equal(tapped.Select(i => "click " + i), calls.Where(c => c.StartsWith("click")));
        // Each tap that selects tells all five items, before the click itself is reported.
        Assert.Equal(mode == QuickMapGrid.SelectType.None ? 0 : 5 * tapped.Length, calls.Count(c => c.StartsWith("select")));
        // The flag on each item must agree with the grid's list, whatever the mode.
        Assert.All(grid.items, i => Assert.Equal(grid.selectList.Contains(i.index), i.selected));
    }

    [Fact]
    public void Selecting_by_script_appends_in_the_multiple_mode_and_needs_data()
    {
        var grid = Grid(QuickMapGrid.SelectType.Mult);
        // With no data set, the call leaves the selection empty.
        grid.SetSelectState(2, true);
        Assert.Empty(grid.selectList);

        grid.SetDataAndPos(Data("a", "b", "c"), Row(3));
        grid.SetSelectState(2, true);
        grid.SetSelectState(2, true);
        // Selecting an item twice stores its index twice, and one deselection takes away one
        // entry: [2, 2] becomes [2]. ClearSelect empties the list whatever it holds.
        Assert.Equal([2, 2], grid.selectList);
        grid.SetSelectState(2, false);
        Assert.Equal([2], grid.selectList);
        grid.ClearSelect();
        Assert.Empty(grid.selectList);
    }

    [Theory]
    [InlineData(0.5, "300,-20")]
    [InlineData("0.25", "150,-20")]
    [InlineData(1, "600,-20")]
    public void Progress_positions_are_fractions_of_the_grid_width(object fraction, string expected)
    {
        // The grid is 600 wide, so 0.5 gives x = 300, the string "0.25" gives 150 and the integer
        // 1 gives 600. The third argument becomes y unchanged.
        var grid = Grid();
        grid.SetDataAndProgress(Data("a"), [fraction], -20f);
        var p = grid.GetNowPosList()[0];
        // Invariant formatting keeps the text the same under cultures with another decimal sign.
        Assert.Equal(expected, FormattableString.Invariant($"{p.X},{p.Y}"));
    }

    [Fact]
    public void Arrays_of_different_lengths_are_refused_and_empty_data_hides_everything()
    {
        var grid = Grid();
        grid.SetDataAndPos(Data("a", "b"), Row(2));

        // One entry with two positions, one entry with no positions, and one entry with two
        // fractions: each call logs the error once and leaves the earlier data and visible items
        // alone.
        grid.SetDataAndPos(Data("x"), Row(2));
        grid.SetDataAndPos(Data("x"), null);
        grid.SetDataAndProgress(Data("x"), [0.5, 0.7], 0f);
        Assert.Equal(Enumerable.Repeat("传入的数据长度和坐标长度必须一致", 3), Errors.Select(e => e.Text));
        Assert.Equal(["a", "b"], grid.dataList);
        Assert.Equal("11", Shown(grid));

        // Null for both counts as empty data and is not refused. The data list is emptied and both
        // items are hidden, but the two old positions remain in posList.
        grid.SetDataAndPos(null, null);
        Assert.Empty(grid.dataList);
        Assert.Equal(2, grid.posList.Count);
        Assert.Equal("00", Shown(grid));
    }

    [Fact]
    public void Items_are_found_by_data_identity_and_refreshed_by_data_equality()
    {
        var grid = Grid();
        // Built at run time, so this string and the copy below are equal but separate objects; two
        // equal literals would be one interned object.
        var b = new string('b', 2);
        grid.SetDataAndPos(Data("aa", b), Row(2));
        calls.Clear();

        var copy = new string('b', 2);
        Assert.Same(grid.items[1], grid.GetItemByData(b));
        // The look-up compares references, so the equal copy finds nothing.
        Assert.Null(grid.GetItemByData(copy));
        // Refreshing compares by value: the copy matches item 1, which reports its data and
        // selection again, and item 0 stays silent.
        grid.RefreshItem(copy);
        Assert.Equal(["data 1 bb", "select 1 False"], calls);

        Assert.Same(grid.items[1].SceneObject, grid.GetItemById(1));
        // The valid ids here are 0 and 1; the first id past the end and a negative one both give
        // null.
        Assert.Null(grid.GetItemById(2));
        Assert.Null(grid.GetItemById(-1));
        Assert.Equal(1, grid.GetIndex(grid.items[1]));
        // Position 7 is beyond the two items; ActiveItme leaves it as it is and does not throw.
        grid.nowIndex = 7;
        grid.ActiveItme();
        Assert.Equal(7, grid.nowIndex);
    }

    [Fact]
    public void A_destroyed_grid_forgets_its_callbacks_and_lists_and_a_destroyed_item_clears_its_bound_listeners()
    {
        var grid = Grid();
        grid.SetDataAndPos(Data("a", "b"), Row(2));
        var itemNode = grid.items[1].SceneObject;
        // The button sits under the item and is listed in the item's UITable, which is how it
        // counts as bound to that item.
        var button = Node("Button", new Vector2(10, 10), itemNode).SceneObject;
        button.AddComponent<Image>();
        var click = button.AddComponent<Button>().OnClick;
        click.AddListener(() => { });
        itemNode.AddComponent<UITable>().binds.Add(new UITable.BindPair("ok", button));

        EngineObject.Destroy(itemNode);
        Frame();
        // The listener count is read from the event object taken earlier, so the check does not
        // need the destroyed button.
        Assert.Equal(0, click.ListenerCount);

        EngineObject.Destroy(grid.SceneObject);
        Frame();
        // Callbacks and lists are read from the grid object after its node was destroyed and a
        // frame has run.
        Assert.Null(grid.OnItemClick);
        Assert.Null(grid.OnItemDataChange);
        Assert.Null(grid.OnItemSelectChange);
        Assert.Empty(grid.dataList);
        Assert.Empty(grid.posList);
    }
    // A template without the item component (or no template at all) gives the grid no items: the data is
    // kept and the error is logged, and the call does not fail on the items that could not be made.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_grid_whose_template_gives_no_items_keeps_the_data_and_shows_nothing(bool templateWithoutItem)
    {
        var grid = Grid(QuickMapGrid.SelectType.Single);
        if (templateWithoutItem) EngineObject.Destroy(grid.itemPrefab!.GetComponent<QuickMapGridItemBase>());
        else grid.itemPrefab = null;
        // A frame passes before the data is set, so the destroyed component is gone when the grid
        // looks for it.
        Frame();

        grid.SetDataAndPos(Data("a", "b"), Row(2));
        grid.SetSelectState(1, true);

        Assert.Equal(["a", "b"], grid.dataList);
        Assert.Empty(grid.items);
        // The selection is kept by index and needs data but no item, so 1 is stored although
        // nothing can show it and no callback runs.
        Assert.Equal([1], grid.selectList);
        Assert.Empty(calls);
        // The template itself is the only node found without the item: no copies of it are made and left behind.
        if (templateWithoutItem)
            Assert.Equal(["QuickMapGrid: the item template 'Item' carries no QuickMapGridItemBase", "QuickMapGrid: the item template 'Item' carries no QuickMapGridItemBase"], Errors.Select(e => e.Text));
    }
}
