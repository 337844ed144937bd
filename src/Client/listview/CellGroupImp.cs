namespace Lumo.UI;

/// <summary>
/// What the grid and page strategies share: every list item is a group (a row or a page) of <see cref="GroupSize"/>
/// consecutive data elements shown in the cells of its holder, data index d in group d / size at cell d mod size.
/// Every index the scripts pass is a data index; the scripts' callbacks get one cell and its element.
/// </summary>
public abstract class CellGroupImp : ListViewBaseImp
{
    /// <summary>Elements per group (at least 1).</summary>
    protected abstract int GroupSize { get; }

    /// <summary>The cell holder of a group's item, or null.</summary>
    protected abstract SubItems? HolderOf(ListViewItem item);

    /// <summary>The number of groups: the data count divided by the group size, rounded up.</summary>
    protected int GroupCount
    {
        get
        {
            var n = ItemDataMgr.TotalItemCount;
            var size = GroupSize;
            return n / size + (n % size > 0 ? 1 : 0);
        }
    }

    /// <inheritdoc />
    public override int DataIndex2ItemIndex(int index) => index / GroupSize;

    /// <summary>The cell of data index <paramref name="dataIndex"/> in its group's item, or null.</summary>
    protected UITable? CellOf(ListViewItem item, int dataIndex) => CellAt(item, dataIndex % GroupSize);

    private UITable? CellAt(ListViewItem item, int cellIndex)
    {
        var cells = HolderOf(item)?.ItemList;
        return cells is not null && cellIndex >= 0 && cellIndex < cells.Count ? cells[cellIndex] : null;
    }

    /// <inheritdoc />
    public override void OnPointerClick(ListViewItem? item, UITable? cell, int subIndex)
    {
        if (item is null) return;
        var data = ItemDataMgr.GetItemDataByIndex(subIndex + item.ItemIndex * GroupSize);
        if (item.OnItemClick is null) return;
        ItemSelectChange(item, cell, subIndex, data);
        item.OnItemClick(cell!, data!);
    }

    /// <summary>The selection change of a click on cell <paramref name="cellIndex"/> of <paramref name="item"/> showing <paramref name="data"/>, by the list's mode.</summary>
    public void ItemSelectChange(ListViewItem item, UITable? cell, int cellIndex, object? data)
    {
        var dataMgr = ItemDataMgr;
        var size = GroupSize;
        var previous = dataMgr.FindFirstSelectData();
        var pd = previous is null ? -1 : dataMgr.GetIndexByItemData(previous);
        var previousItem = pd < 0 ? null : mListView!.GetShownItemByItemIndex(pd / size);
        var pc = pd < 0 ? -1 : pd % size;
        switch (mListView!.SelectType)
        {
            case SelectEnum.None:
                return;
            case SelectEnum.Single:
                if (pc == cellIndex && ReferenceEquals(previousItem, item)) return;
                dataMgr.ClearAllSelect();
                if (pc >= 0 && previousItem is not null) CellSelectChanged(previousItem, CellAt(previousItem, pc), previous, false);
                SelectCell(item, cell, data);
                return;
            case SelectEnum.SingleAndCancel:
                if (pc == cellIndex && ReferenceEquals(previousItem, item))
                {
                    dataMgr.ClearAllSelect();
                    CellSelectChanged(previousItem!, CellAt(previousItem!, cellIndex), previous, false);
                    return;
                }
                if (pc >= 0 && previousItem is not null) CellSelectChanged(previousItem, CellAt(previousItem, pc), previous, false);
                dataMgr.ClearAllSelect();
                SelectCell(item, cell, data);
                return;
            default:
                if (dataMgr.IsSelect(data))
                {
                    dataMgr.UnSelectData(data);
                    CellSelectChanged(item, cell, data, false);
                    return;
                }
                SelectCell(item, cell, data);
                return;
        }
    }

    private void SelectCell(ListViewItem item, UITable? cell, object? data)
    {
        if (ItemDataMgr.SelectData(data)) CellSelectChanged(item, cell, data, true);
    }

    private static void CellSelectChanged(ListViewItem item, UITable? cell, object? data, bool selected) =>
        item.OnItemSelectChange?.Invoke(cell!, data!, selected);

    /// <inheritdoc />
    public override void OnRecycled(ListViewItem item)
    {
        if (item.ItemIndex < 0) return;
        var size = GroupSize;
        for (var k = 0; k < size; k++)
        {
            var data = ItemDataMgr.GetItemDataByIndex(item.ItemIndex * size + k);
            if (data is not null) item.OnItemRecycled?.Invoke(CellAt(item, k)!, data);
        }
    }

    /// <summary>The base data set, then the groups counted again (from the start) or the list set up.</summary>
    protected void SetGroupData(object?[]? datas, ListViewInitParam? param)
    {
        SetDataBase(datas);
        var list = mListView;
        if (list is null) return;
        if (list.ListViewInited) SetItemCount(ItemDataMgr.TotalItemCount, true);
        else list.InitListView(GroupCount, OnGetItemByIndex, param);
    }

    /// <inheritdoc />
    public override bool SelectData(object? data)
    {
        var index = ItemDataMgr.GetIndexByItemData(data);
        if (index < 0) return false;
        if (ItemDataMgr.IsSelect(data)) return true;
        var item = FindShownItemByItemIndex(index);
        if (item is null) return ItemDataMgr.SelectData(data);
        OnPointerClick(item, CellOf(item, index), index % GroupSize);
        return ItemDataMgr.IsSelect(data);
    }

    /// <inheritdoc />
    public override void UnSelectData(object? data)
    {
        if (!ItemDataMgr.IsSelect(data)) return;
        var index = ItemDataMgr.GetIndexByItemData(data);
        var item = index < 0 ? null : FindShownItemByItemIndex(index);
        if (item is null) ItemDataMgr.UnSelectData(data);
        else OnPointerClick(item, CellOf(item, index), index % GroupSize);
    }

    /// <inheritdoc />
    public override int GetListViewItemIndexByItemData(object? data)
    {
        var index = ItemDataMgr.GetIndexByItemData(data);
        return index < 0 ? -1 : index / GroupSize;
    }

    /// <summary>A new group item with its holder set up, not filled yet (the template chooser is asked with no element).</summary>
    protected ListViewItem? NewGroupItem(out SubItems? holder)
    {
        holder = null;
        var item = GetListViewItemByIndex(null);
        if (item is null) return null;
        holder = HolderOf(item);
        holder?.Init(item);
        return item;
    }

    /// <summary>Shows <paramref name="data"/> in <paramref name="cell"/> through the item's fill wrapper.</summary>
    protected static void FillCell(ListViewItem item, UITable cell, object data)
    {
        cell.SceneObject.SetActive(true);
        item.OnItemDataChange?.Invoke(cell, data);
    }

    /// <inheritdoc />
    public override ListViewItem? FindShownItemByItemIndex(int index) =>
        index < 0 ? null : mListView?.GetShownItemByItemIndex(index / GroupSize);

    /// <inheritdoc />
    public override UITable? FindShownItemUITableByItemIndex(int index)
    {
        var item = FindShownItemByItemIndex(index);
        return item is null ? null : CellOf(item, index);
    }

    /// <inheritdoc />
    public override void ScrollToItemIndex(int index, float offset) => mListView?.MovePanelToItemIndex(index / GroupSize, offset);

    // The hop test of an animated move: the target group's first element.
    /// <inheritdoc />
    protected override bool IsTargetShown(int targetItemIndex) => FindShownItemByItemIndex(targetItemIndex * GroupSize) is not null;

    /// <inheritdoc />
    public override void RefreshItemByData(object? data)
    {
        var index = ItemDataMgr.GetIndexByItemData(data);
        if (index < 0) return;
        RefreshCell(index, data);
    }

    private void RefreshCell(int index, object? data)
    {
        var item = FindShownItemByItemIndex(index);
        if (item?.OnItemDataChange is null) return;
        item.OnItemDataChange(CellOf(item, index)!, data!);
    }

    /// <summary>Counts the groups of <paramref name="count"/> elements and remakes the shown ones.</summary>
    public override void SetItemCount(int count, bool resetPos)
    {
        var list = mListView;
        if (list is null) return;
        var size = GroupSize;
        list.SetListItemCount(count / size + (count % size > 0 ? 1 : 0), resetPos);
        list.RefreshAllShownItem();
    }

    /// <inheritdoc />
    public override void RefreshAll()
    {
        for (var d = 0; d < ItemDataMgr.TotalItemCount; d++) RefreshCell(d, ItemDataMgr.GetItemDataByIndex(d));
    }
}
