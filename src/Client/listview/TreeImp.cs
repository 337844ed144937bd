using Engine;

namespace Lumo.UI;

/// <summary>
/// The tree strategy: every data element is a node (a script table whose array part holds its children), shown
/// as a header row followed, when expanded, by one row per child. A header row carries its tree index as a
/// number; only children can be selected. Nodes from the first data start expanded, later ones collapsed.
/// </summary>
public class TreeImp : ListViewBaseImp
{
    private readonly TreeItemDataMgr mTreeItemDataMgr = new();
    private readonly TreeItemCountMgr mTreeItemCountMgr = new();

    /// <summary>The tree data manager.</summary>
    public override ItemDataMgr ItemDataMgr => mTreeItemDataMgr;

    private int RowCount => mTreeItemCountMgr.GetTotalItemAndChildCount();

    /// <summary>Keeps the list and shares the row ranges with the data manager.</summary>
    public override void Awake(ListView listView)
    {
        base.Awake(listView);
        mTreeItemDataMgr.SetItemCountMgr(mTreeItemCountMgr);
    }

    /// <summary>Drops the nodes with the rest of the data and every callback.</summary>
    public override void OnDestroy()
    {
        base.OnDestroy();
        mTreeItemDataMgr.ClearNodes();
    }

    /// <summary>Expands or collapses node <paramref name="treeIndex"/>, keeping the list's position, and remakes the shown rows.</summary>
    public void ToggleItemExpand(int treeIndex)
    {
        mTreeItemCountMgr.ToggleItemExpand(treeIndex);
        FitRows(refresh: true);
    }

    /// <summary>Whether node <paramref name="treeIndex"/> is expanded.</summary>
    public bool IsTreeItemExpand(int treeIndex) => mTreeItemCountMgr.IsTreeItemExpand(treeIndex);

    /// <summary>The shown row of a selected child, or null (also for a child of a folded node, which has no row).</summary>
    protected override ListViewItem? ShownItemOfData(object? data)
    {
        if (data is null) return null;
        var node = mTreeItemDataMgr.GetViewIndexByItemData(data, out var child);
        // A folded node's child would land on the next header, which must not take the child's deselection.
        if (!mTreeItemCountMgr.IsTreeItemExpand(node)) return null;
        var row = ConvertToViewIndex(node, child);
        return row < 0 ? null : mListView!.GetShownItemByItemIndex(row);
    }

    /// <summary>What row <paramref name="index"/> shows: its node's tree index for a header, else the child.</summary>
    /// <remarks>
    /// Clicks, selection and recycling look rows up here, so a header row reports the number it was filled with
    /// and the base's selection rules (working on the tree data manager's child selection) serve unchanged.
    /// </remarks>
    protected override object? GetItemDataByIndex(int index) => GetItemDataByViewIndex(index);

    /// <summary>Replaces the data with expanded nodes and shows their rows.</summary>
    public override void SetData(object?[]? datas)
    {
        SetDataBase(datas);
        ShowData(RowCount);
    }

    /// <summary>Appends collapsed nodes, counts the rows with the position kept and remakes the shown rows.</summary>
    public override void AppendMoreDataList(object?[]? datas)
    {
        mTreeItemDataMgr.AppendMoreDataList(datas);
        FitRows(refresh: true);
    }

    /// <summary>Appends a collapsed node and counts the rows with the position kept.</summary>
    public override void AppendData(object? data)
    {
        mTreeItemDataMgr.AppendData(data);
        FitRows(refresh: false);
    }

    /// <summary>Removes the nodes of the elements, counts the rows and remakes the shown ones.</summary>
    public override void RemoveDataList(object?[]? datas)
    {
        mTreeItemDataMgr.RemoveDataList(datas);
        FitRows(refresh: true);
    }

    /// <summary>Removes the node of the element, counts the rows and remakes the shown ones.</summary>
    public override void RemoveData(object? data)
    {
        mTreeItemDataMgr.RemoveData(data);
        FitRows(refresh: true);
    }

    /// <summary>Inserts a collapsed node at tree index <paramref name="index"/>; the shown rows are made again from the next node's header.</summary>
    public override void InsertData(object? data, int index)
    {
        mTreeItemDataMgr.InsertData(data, index);
        FitRows(refresh: false);
        var rows = RowCount;
        mListView?.RefreshAllShownItemWithFirstIndex(mTreeItemCountMgr.GetTreeItem(index + 1)?.mBeginIndex ?? rows);
    }

    private void FitRows(bool refresh)
    {
        var list = mListView;
        if (list is null) return;
        list.SetListItemCount(RowCount, false);
        if (refresh) list.RefreshAllShownItem();
    }

    /// <summary>Refused: nodes are not selected, only their children (<see cref="SelectChildData"/>).</summary>
    public override bool SelectData(object? data)
    {
        GameEngine.Current.Log.Error("操作无效，TreeItem 无法被选中，仅 TreeChildItem，请使用 SelectChildData 选中子数组中的数据>>>>>>>> ");
        return false;
    }

    /// <summary>Not supported by trees: logs it and answers null.</summary>
    public override ListViewItem? FindShownItemByItemIndex(int index)
    {
        GameEngine.Current.Log.Error("此特性不支持该操作");
        return null;
    }

    /// <summary>Not supported by trees: logs it and answers null.</summary>
    public override UITable? FindShownItemUITableByItemIndex(int index)
    {
        GameEngine.Current.Log.Error("此特性不支持该操作");
        return null;
    }

    /// <summary>
    /// Selects child <paramref name="data"/> of node <paramref name="treeIndex"/>: through a click on its row when
    /// shown, else silently. A child of a collapsed node cannot be selected (its row would be a header).
    /// </summary>
    public bool SelectChildData(int treeIndex, object? data)
    {
        if (mTreeItemDataMgr.IsChildSelect(treeIndex, data)) return true;
        var row = ConvertToViewIndex(treeIndex, mTreeItemDataMgr.GetChildIndexByChildData(treeIndex, data));
        var node = mTreeItemCountMgr.QueryTreeItemByTotalIndex(row);
        if (node is null) return false;
        if (!node.IsChild(row))
        {
            GameEngine.Current.Log.Error("操作无效，TreeItem 无法被选中");
            return false;
        }
        var item = mListView?.GetShownItemByItemIndex(row);
        if (item is null) return mTreeItemDataMgr.SelectChildData(data);
        OnPointerClick(item);
        return mTreeItemDataMgr.IsChildSelect(treeIndex, data);
    }

    /// <summary>Unselects child <paramref name="data"/> of node <paramref name="treeIndex"/>: through a click on its row when shown, else (also when folded) silently.</summary>
    public void UnSelectChildData(int treeIndex, object? data)
    {
        if (!mTreeItemDataMgr.IsChildSelect(treeIndex, data)) return;
        var row = ConvertToViewIndex(treeIndex, mTreeItemDataMgr.GetChildIndexByChildData(treeIndex, data));
        // A folded node's child has no row: the one its index lands on is the next header.
        var item = row < 0 || !IsTreeItemExpand(treeIndex) ? null : mListView?.GetShownItemByItemIndex(row);
        if (item is not null) OnPointerClick(item);
        else mTreeItemDataMgr.UnSelectChildData(data);
    }

    /// <summary>Row <paramref name="index"/>: its node's header (bound to the tree index) or one of its children.</summary>
    public override ListViewItem? OnGetItemByIndex(ListView listView, int index)
    {
        if (index < 0) return null;
        var data = GetItemDataByViewIndex(index);
        if (data is null) return null;
        var item = GetListViewItemByIndex(data);
        if (item is null) return null;
        Fill(item, data);
        return item;
    }

    /// <summary>Jumps to the row after node <paramref name="index"/>'s header, <paramref name="offset"/> into the viewport.</summary>
    public override void ScrollToItemIndex(int index, float offset) => mListView?.MovePanelToItemIndex(ConvertToViewIndex(index, 0), offset);

    /// <summary>Runs the fill callback of the row after the header of the node of <paramref name="data"/> with the node's table.</summary>
    public override void RefreshItemByData(object? data)
    {
        var index = mTreeItemDataMgr.GetIndexByItemData(data);
        if (index < 0) return;
        var row = ConvertToViewIndex(index, 0);
        var item = row < 0 ? null : mListView?.GetShownItemByItemIndex(row);
        if (item is not null) Fill(item, data);
    }

    /// <summary>Fills every shown row again with its data.</summary>
    public override void RefreshAll()
    {
        var list = mListView;
        if (list is null) return;
        for (var i = 0; i < list.ShownItemCount; i++)
        {
            var item = list.GetShownItemByIndexWithoutCheck(i);
            Fill(item, GetItemDataByViewIndex(item.ItemIndex));
        }
    }

    // A header row carries its node's tree index; a child row the child.
    private object? GetItemDataByViewIndex(int row)
    {
        var node = mTreeItemCountMgr.QueryTreeItemByTotalIndex(row);
        if (node is null) return null;
        return node.IsChild(row) ? node.treeItemData.GetChild(node.GetChildIndex(row)) : node.mTreeItemIndex;
    }

    // The row of child childIndex of node treeIndex; a collapsed or childless node answers the row after its header.
    // Ranges are brought up to date first: scripts may change the nodes through the data manager alone.
    private int ConvertToViewIndex(int treeIndex, int childIndex)
    {
        mTreeItemCountMgr.UpdateIfDirty();
        if (treeIndex < 0 || childIndex < 0 || treeIndex >= mTreeItemCountMgr.TreeViewItemCount) return -1;
        var node = mTreeItemCountMgr.GetTreeItem(treeIndex);
        if (node is null) return -1;
        if (childIndex == 0 || node.ChildCount == 0 || !node.mIsExpand) return node.mBeginIndex + 1;
        return node.mBeginIndex + 1 + Math.Min(childIndex, node.ChildCount);
    }

    /// <summary>The row of child <paramref name="childIndex"/> of node <paramref name="treeIndex"/> (for tests).</summary>
    internal int ViewIndexOf(int treeIndex, int childIndex) => ConvertToViewIndex(treeIndex, childIndex);

    /// <summary>The row ranges (for tests).</summary>
    internal TreeItemCountMgr CountMgr => mTreeItemCountMgr;
}
