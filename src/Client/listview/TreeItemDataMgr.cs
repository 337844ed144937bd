using Engine;

namespace Lumo.UI;

/// <summary>
/// The data manager of a tree list: one node per data element (found by its script table), row ranges shared
/// with the strategy, and the selection kept in the nodes (only children are selected). Head appends are the
/// plain data manager's and change no rows.
/// </summary>
public class TreeItemDataMgr : ItemDataMgr
{
    private readonly List<TreeItemData> mItemDataList = new();
    private TreeItemCountMgr? mTreeItemCountMgr;

    /// <summary>Shares the row ranges with the strategy.</summary>
    public void SetItemCountMgr(TreeItemCountMgr countMgr) => mTreeItemCountMgr = countMgr;

    /// <summary>Empties the nodes and their ranges (with them the selection).</summary>
    internal void ClearNodes()
    {
        mItemDataList.Clear();
        mTreeItemCountMgr?.Clear();
    }

    /// <summary>Replaces the nodes, each expanded; then runs a waiting refresh request's action.</summary>
    public override void SetData(object?[]? datas)
    {
        if (datas is null)
        {
            GameEngine.Current.Log.Error("传入的 datas 不能为空");
            return;
        }
        mItemDataList.Clear();
        mTreeItemCountMgr?.Clear();
        foreach (var data in datas) AddNode(data, true);
        FireRefreshRequest();
    }

    /// <summary>Appends a collapsed node per element; then runs a waiting load-more request's action.</summary>
    public override void AppendMoreDataList(object?[]? datas)
    {
        if (datas is null) return;
        foreach (var data in datas) AddNode(data, false);
        FireLoadMoreRequest();
    }

    /// <summary>Appends one collapsed node.</summary>
    public override void AppendData(object? data)
    {
        if (data is not null) AddNode(data, false);
    }

    /// <summary>Inserts one collapsed node at tree index <paramref name="index"/>.</summary>
    public override void InsertData(object? data, int index)
    {
        if (data is null) return;
        var node = new TreeItemData(data);
        mItemDataList.Insert(index, node);
        mTreeItemCountMgr?.InsertTreeItem(node, index, false);
    }

    /// <summary>Removes the node of each element, logging its tree index ("idx " and -1 for an element that is no node's).</summary>
    public override void RemoveDataList(object?[]? datas)
    {
        if (datas is null) return;
        foreach (var data in datas)
        {
            var index = GetIndexByItemData(data);
            GameEngine.Current.Log.Info("idx " + index);
            if (index >= 0) RemoveNodeAt(index);
        }
    }

    /// <summary>Removes the node of <paramref name="data"/>, when there is one.</summary>
    public override void RemoveData(object? data)
    {
        if (data is null) return;
        var index = GetIndexByItemData(data);
        if (index >= 0) RemoveNodeAt(index);
    }

    /// <summary>The node record at tree index <paramref name="index"/>, or null.</summary>
    public override object? GetItemDataByIndex(int index) => GetItemWrapDataByIndex(index);

    /// <summary>The tree index of the node whose table is <paramref name="data"/>, or -1.</summary>
    public override int GetIndexByItemData(object? data)
    {
        for (var i = 0; i < mItemDataList.Count; i++)
            if (mItemDataList[i].IsEqualData(data)) return i;
        return -1;
    }

    /// <summary>The number of nodes.</summary>
    public override int TotalItemCount => mItemDataList.Count;

    /// <summary>The first selected child of the first node that has one, or null.</summary>
    public override object? FindFirstSelectData()
    {
        foreach (var node in mItemDataList)
            if (node.FindFirstSelectData() is { } data) return data;
        return null;
    }

    /// <summary>Whether child <paramref name="data"/> is selected in its node.</summary>
    public override bool IsSelect(object? data) => IsChildSelect(data);

    /// <summary>The selected children of every node, node by node.</summary>
    public override object?[] SelectDataList => AllSelectedChildDataList;

    /// <summary>Unselects every child, without callbacks.</summary>
    public override void ClearAllSelect() => ClearAllChildSelect();

    /// <summary>Selects child <paramref name="data"/> in its node.</summary>
    public override bool SelectData(object? data) => SelectChildData(data);

    /// <summary>Unselects child <paramref name="data"/> in its node.</summary>
    public override void UnSelectData(object? data) => UnSelectChildData(data);

    /// <summary>The node at tree index <paramref name="index"/>, or null.</summary>
    public TreeItemData? GetItemWrapDataByIndex(int index) => index >= 0 && index < mItemDataList.Count ? mItemDataList[index] : null;

    /// <summary>The node whose table is <paramref name="data"/>, or null.</summary>
    public TreeItemData? GetItemWrapDataByItemData(object? data) => GetItemWrapDataByIndex(GetIndexByItemData(data));

    /// <summary>The tree index of the first node with child <paramref name="data"/>, and the child's position; -1 and -1 when none has it.</summary>
    public int GetViewIndexByItemData(object? data, out int childIndex)
    {
        for (var i = 0; i < mItemDataList.Count; i++)
        {
            childIndex = mItemDataList[i].IndexOf(data);
            if (childIndex >= 0) return i;
        }
        childIndex = -1;
        return -1;
    }

    /// <summary>The position of child <paramref name="data"/> in node <paramref name="treeIndex"/>, or -1.</summary>
    public int GetChildIndexByChildData(int treeIndex, object? data) =>
        data is null ? -1 : GetItemWrapDataByIndex(treeIndex)?.IndexOf(data) ?? -1;

    /// <summary>Whether child <paramref name="data"/> is selected in the first node that has it.</summary>
    public bool IsChildSelect(object? data) => IsChildSelect(GetViewIndexByItemData(data, out _), data);

    /// <summary>Whether child <paramref name="data"/> is selected in node <paramref name="treeIndex"/>.</summary>
    public bool IsChildSelect(int treeIndex, object? data) => data is not null && (GetItemWrapDataByIndex(treeIndex)?.IsSelect(data) ?? false);

    /// <summary>Selects child <paramref name="data"/> in the first node that has it.</summary>
    public bool SelectChildData(object? data) => SelectChildData(GetViewIndexByItemData(data, out _), data);

    /// <summary>Selects child <paramref name="data"/> in node <paramref name="treeIndex"/>.</summary>
    public bool SelectChildData(int treeIndex, object? data) => data is not null && (GetItemWrapDataByIndex(treeIndex)?.SelectData(data) ?? false);

    /// <summary>Unselects child <paramref name="data"/> in the first node that has it.</summary>
    public void UnSelectChildData(object? data) => UnSelectChildData(GetViewIndexByItemData(data, out _), data);

    /// <summary>Unselects child <paramref name="data"/> in node <paramref name="treeIndex"/>.</summary>
    public void UnSelectChildData(int treeIndex, object? data)
    {
        if (data is not null) GetItemWrapDataByIndex(treeIndex)?.UnSelectData(data);
    }

    /// <summary>The selected children of the node whose table is <paramref name="table"/> (empty without such a node).</summary>
    public object?[] SelectedChildDataListByTreeData(object? table) => GetItemWrapDataByItemData(table)?.SelectDataList ?? [];

    /// <summary>The selected children of every node, node by node.</summary>
    public object?[] AllSelectedChildDataList => mItemDataList.SelectMany(n => n.SelectDataList).ToArray();

    /// <summary>Unselects every child of every node, without callbacks.</summary>
    public void ClearAllChildSelect()
    {
        foreach (var node in mItemDataList) node.ClearAllSelect();
    }

    private void AddNode(object? data, bool isExpand)
    {
        var node = new TreeItemData(data);
        mItemDataList.Add(node);
        mTreeItemCountMgr?.AddTreeItem(node, isExpand);
    }

    private void RemoveNodeAt(int index)
    {
        mItemDataList.RemoveAt(index);
        mTreeItemCountMgr?.RemoveAt(index);
    }
}
