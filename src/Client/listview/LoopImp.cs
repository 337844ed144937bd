namespace Lumo.UI;

/// <summary>
/// The endless strategy: item indices run without bound in both directions and map onto the data by a positive
/// modulo (-1 shows the last element). The list's count stays -1 (endless) whatever the data do; the shown
/// range is found by scanning the shown items.
/// </summary>
public class LoopImp : ListViewBaseImp
{
    /// <summary>The data index item index <paramref name="itemIndex"/> shows (the item index itself without data).</summary>
    protected int MapIndex(int itemIndex)
    {
        var n = ItemDataMgr.TotalItemCount;
        if (n == 0) return itemIndex;
        return itemIndex >= 0 ? itemIndex % n : n + (itemIndex + 1) % n - 1;
    }

    /// <summary>The highest shown item index that shows data index <paramref name="index"/>; the index itself when none does.</summary>
    public override int DataIndex2ItemIndex(int index)
    {
        var list = mListView;
        if (list is null) return index;
        for (var i = list.ShownMaxItemIndex2; i >= list.ShownMinItemIndex2; i--)
            if (MapIndex(i) == index) return i;
        return index;
    }

    /// <summary>Brings <paramref name="itemIndex"/> into the shown range by whole data counts (unchanged without data or shown items).</summary>
    private int AdjustItemIndex(int itemIndex)
    {
        var list = mListView;
        var n = ItemDataMgr.TotalItemCount;
        if (list is null || n == 0 || list.ShownItemCount == 0) return itemIndex;
        var min = list.ShownMinItemIndex2;
        var max = list.ShownMaxItemIndex2;
        if (itemIndex > max) return itemIndex - (int)((itemIndex - (long)max + n - 1) / n) * n;
        if (itemIndex < min) return itemIndex + (int)((min - (long)itemIndex + n - 1) / n) * n;
        return itemIndex;
    }

    /// <inheritdoc />
    protected override ListViewItem? ShownItemOfData(object? data)
    {
        if (data is null) return null;
        var index = ItemDataMgr.GetIndexByItemData(data);
        return index < 0 ? null : mListView!.GetShownItemByItemIndex2(DataIndex2ItemIndex(index));
    }

    /// <inheritdoc />
    protected override ListViewItem? ShownItemOfDataIndex(int index) => mListView?.GetShownItemByItemIndex(DataIndex2ItemIndex(index));

    /// <summary>The element of the item's mapped index, negative indices included.</summary>
    public override void OnRecycled(ListViewItem item)
    {
        var data = GetItemDataByIndex(item.ItemIndex);
        if (data is not null) item.OnItemRecycled?.Invoke(item.UITable!, data);
    }

    /// <summary>Replaces the data; the list stays endless and its shown items are made again where they are.</summary>
    public override void SetData(object?[]? datas)
    {
        SetDataBase(datas);
        ShowData(-1);
    }

    /// <summary>Appends one element; the shown items are made again, since every item index now maps by the new count.</summary>
    public override void AppendData(object? data)
    {
        base.AppendData(data);
        mListView?.RefreshAllShownItem();
    }

    /// <summary>The list's count stays -1 (endless): counts of data changes are not passed on.</summary>
    public override void SetItemCount(int count, bool resetPos) => mListView?.SetListItemCount(-1, resetPos);

    /// <inheritdoc />
    protected override object? GetItemDataByIndex(int index) => ItemDataMgr.GetItemDataByIndex(MapIndex(index));

    /// <inheritdoc />
    public override int GetListViewItemIndexByItemData(object? data) => DataIndex2ItemIndex(ItemDataMgr.GetIndexByItemData(data));

    /// <summary>An item for any index, bound to the element of its mapped index (none without data).</summary>
    public override ListViewItem? OnGetItemByIndex(ListView listView, int index)
    {
        var data = GetItemDataByIndex(index);
        var item = GetListViewItemByIndex(data);
        if (item is null) return null;
        Fill(item, data);
        return item;
    }

    /// <inheritdoc />
    public override ListViewItem? FindShownItemByItemIndex(int index) => mListView?.GetShownItemByItemIndex(AdjustItemIndex(index));

    /// <inheritdoc />
    public override void ScrollToItemIndex(int index, float offset) => mListView?.MovePanelToItemIndex(AdjustItemIndex(index), offset);

    /// <inheritdoc />
    protected override int ShownMinItemIndex => mListView!.ShownMinItemIndex2;

    /// <inheritdoc />
    protected override int ShownMaxItemIndex => mListView!.ShownMaxItemIndex2;

    /// <inheritdoc />
    public override void RefreshItemByData(object? data)
    {
        var index = ItemDataMgr.GetIndexByItemData(data);
        if (index < 0) return;
        var item = mListView?.GetShownItemByItemIndex(DataIndex2ItemIndex(index));
        if (item is not null) Fill(item, data);
    }

    /// <summary>Fills every shown item again with the element of its mapped index.</summary>
    public override void RefreshAll()
    {
        var list = mListView;
        if (list is null) return;
        var max = list.ShownMaxItemIndex2;
        for (var i = list.ShownMinItemIndex2; i <= max; i++)
        {
            var item = list.GetShownItemByItemIndex(i);
            if (item is not null) Fill(item, GetItemDataByIndex(i));
        }
    }
}
