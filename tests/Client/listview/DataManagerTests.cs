/*
 * Checks the element store on its own, without a list view, by changing its data and reading the
 * elements back in index order. Load-more and refresh requests are callbacks that wait inside the
 * manager until a later data call fires them, so the order of requests and data calls is what
 * these tests are about.
 */
using Lumo.UI;

namespace Client.Tests.ListView;

/// <summary>The data manager of the strategies: replacing, appending, inserting and removing elements, and the pending requests.</summary>
public sealed class DataManagerTests : ClientTest
{
    private static string Data(ItemDataMgr mgr) =>
        string.Join(" ", Enumerable.Range(0, mgr.TotalItemCount).Select(i => mgr.GetItemDataByIndex(i)));

    [Fact]
    public void A_head_append_reverses_its_array_and_fires_a_waiting_load_more_request_once()
    {
        var mgr = new ItemDataMgr();
        mgr.SetData(["x"]);
        var fired = 0;
        mgr.OnRequestLoadMoreDataList(() => fired++);
        // Each element goes to the head in turn, so a, b, c end up as c b a. This call also uses
        // up the waiting request, which is why the append of y leaves the count at 1.
        mgr.AppendHeadMoreDataList(["a", "b", "c"]);
        Assert.Equal("c b a x", Data(mgr));
        mgr.AppendMoreDataList(["y"]);
        Assert.Equal("c b a x y", Data(mgr));
        Assert.Equal(1, fired);

        // An append without an array does not fire it; an empty one does.
        mgr.OnRequestLoadMoreDataList(() => fired++);
        mgr.AppendMoreDataList(null);
        mgr.AppendData("z");
        mgr.InsertData("w", 0);
        Assert.Equal(1, fired);
        mgr.AppendMoreDataList([]);
        Assert.Equal(2, fired);
        Assert.Equal("w c b a x y z", Data(mgr));
    }

    [Fact]
    public void A_refresh_request_waits_for_data_and_keeps_waiting_without_a_callback()
    {
        var mgr = new ItemDataMgr();
        var fired = 0;
        mgr.OnRequestRefreshDataList(null);
        mgr.SetData(["a"]);
        mgr.OnRequestRefreshDataList(() => fired++);
        // Still waiting from the request without a callback: the new callback runs at the next data.
        mgr.SetData(null);
        // Null data is refused with an error line: the old elements stay and the request goes on
        // waiting.
        Assert.Equal(0, fired);
        Assert.Equal("传入的 datas 不能为空", Assert.Single(Errors).Text);
        Assert.Equal("a", Data(mgr));
        mgr.SetData(["b"]);
        mgr.SetData(["c"]);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Removal_takes_the_first_equal_element_skips_absent_ones_and_leaves_the_selection()
    {
        var mgr = new ItemDataMgr();
        mgr.SetData(["a", "b", "a", "c"]);
        Assert.True(mgr.SelectData("a"));
        Assert.False(mgr.SelectData("a"));
        Assert.False(mgr.SelectData("q"));
        Assert.False(mgr.SelectData(null));
        // Only the first a goes, turning a b a c into b a c; q is not there and is passed over.
        mgr.RemoveDataList(["a", "q"]);
        Assert.Equal("b a c", Data(mgr));
        mgr.RemoveData("c");
        mgr.RemoveData(null);
        mgr.RemoveDataList([]);
        Assert.Equal("b a", Data(mgr));
        Assert.Equal(new object?[] { "a" }, mgr.SelectDataList);
        Assert.Equal(1, mgr.GetIndexByItemData("a"));
        Assert.Equal(-1, mgr.GetIndexByItemData("c"));
        Assert.Null(mgr.GetItemDataByIndex(2));
        Assert.Null(mgr.GetItemDataByIndex(-1));

        mgr.Destroy();
        Assert.Equal((0, 0), (mgr.TotalItemCount, mgr.SelectDataList.Length));
    }
}
