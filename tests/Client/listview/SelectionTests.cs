/*
 * Logs the list's callbacks as short strings in Calls and compares them, together with
 * SelectDataList, after taps or after direct calls from the test. MakeSelectingList has to come
 * first: it sets the mode, hooks the callbacks, loads 20 rows and empties the log, so that the
 * first fills are not counted. Tests name elements with newly made Row values, so the list finds
 * them by equality and not by reference.
 */
using Lumo.UI;

namespace Client.Tests.ListView;

/// <summary>Selection by taps on items (through the real input module) in each mode, and selection from the scripts.</summary>
public sealed class SelectionTests : ListViewTest
{
    private void MakeSelectingList(SelectEnum mode, bool fixedSelectChange = false)
    {
        MakeList(author: l => { l.mSelectType = mode; l.mFixedExeSelectChange = fixedSelectChange; });
        List.OnItemSelectChange = (_, data, on) => Calls.Add("sel " + data + " " + on);
        List.OnItemClick = (_, data) => Calls.Add("click " + data);
        List.OnItemDataChange = (_, data) => Calls.Add("fill " + data);
        List.SetData(Rows(20));
        Frame();
        Calls.Clear();
    }

    // Item k covers screen y 450 - 100k to 550 - 100k.
    private void TapItem(int k) => Tap(250f, 500f - 100f * k);

    private string Selection => string.Join(" ", List.SelectDataList);

    /// <summary>
    /// In Single the old element is dropped before the new one is taken, and a second tap on the
    /// selected one only clicks; SingleAndCancel unselects it instead. Multi toggles each element
    /// by itself, so taps 0 1 0 2 leave r1 and r2.
    /// </summary>
    [Theory]
    [InlineData(SelectEnum.None, "0 1", "click r0|click r1", "")]
    [InlineData(SelectEnum.Single, "0 1 1", "sel r0 True|click r0|sel r0 False|sel r1 True|click r1|click r1", "r1")]
    [InlineData(SelectEnum.SingleAndCancel, "0 0", "sel r0 True|click r0|sel r0 False|click r0", "")]
    [InlineData(SelectEnum.SingleAndCancel, "0 2", "sel r0 True|click r0|sel r0 False|sel r2 True|click r2", "r2")]
    [InlineData(SelectEnum.Multi, "0 1 0 2", "sel r0 True|click r0|sel r1 True|click r1|sel r0 False|click r0|sel r2 True|click r2", "r1 r2")]
    public void Taps_select_by_the_lists_mode_before_the_click_callback(SelectEnum mode, string taps, string calls, string selection)
    {
        MakeSelectingList(mode);
        foreach (var k in taps.Split(' ')) TapItem(int.Parse(k));
        Assert.Equal(calls.Split('|'), Calls);
        Assert.Equal(selection, Selection);
    }

    [Fact]
    public void Selecting_an_element_that_is_not_shown_adds_it_silently_even_in_single_mode()
    {
        MakeSelectingList(SelectEnum.Single);
        TapItem(1);
        Calls.Clear();
        Assert.True(List.SelectData(new Row(15)));
        Assert.Empty(Calls);
        Assert.Equal("r1 r15", Selection);
        // True means that the element is in the data and selected, not that something changed, so
        // a repeat also answers true. Row 99 is not among the 20 rows and is refused.
        Assert.True(List.SelectData(new Row(15)));
        Assert.False(List.SelectData(new Row(99)));
        Assert.True(List.IsSelect(new Row(15)));

        List.UnSelectData(new Row(15));
        Assert.Equal("r1", Selection);
        Assert.Empty(Calls);
    }

    [Fact]
    public void Selecting_or_unselecting_a_shown_element_from_the_scripts_acts_as_a_tap()
    {
        MakeSelectingList(SelectEnum.Single);
        Assert.True(List.SelectData(new Row(3)));
        Assert.Equal(new[] { "sel r3 True", "click r3" }, Calls);
        Calls.Clear();
        // In single mode a tap on the selected element keeps it: so does unselecting it.
        List.UnSelectData(new Row(3));
        Assert.Equal(new[] { "click r3" }, Calls);
        Assert.Equal("r3", Selection);
        // Clearing reports nothing: the log still holds just the click from the step before.
        List.ClearAllSelect();
        Assert.Equal("", Selection);
        Assert.Equal(new[] { "click r3" }, Calls);
    }

    [Fact]
    public void With_the_fixed_selection_report_every_fill_is_followed_by_the_selection_state()
    {
        MakeSelectingList(SelectEnum.Multi, fixedSelectChange: true);
        TapItem(1);
        Calls.Clear();
        List.RefreshAllShownItemWithFirstIndex(0);
        Assert.Equal(new[] { "fill r0", "sel r0 False", "fill r1", "sel r1 True", "fill r2", "sel r2 False" }, Calls.Take(6));
        // One fill and one report for each shown item, with no extra calls.
        Assert.Equal(2 * List.ShownItemCount, Calls.Count);
    }

    [Fact]
    public void New_data_clear_the_selection()
    {
        MakeSelectingList(SelectEnum.Multi);
        TapItem(0);
        TapItem(1);
        // The new rows equal the old ones, so r0 and r1 could still be found; the selection is
        // empty because SetData drops it.
        List.SetData(Rows(20));
        Assert.Equal("", Selection);
    }
}
