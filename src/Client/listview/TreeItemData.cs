using LuaRuntime;

namespace Lumo.UI;

/// <summary>
/// One node of a tree list: its script table, its children (the table's elements 1..#t, copied once when the
/// node is made, so later changes to the table are not seen) and its selected children in selection order.
/// </summary>
public class TreeItemData
{
    private readonly object? mTable;
    private readonly List<object?> mChildItemDataList = new();
    private readonly SelectedDataList mSelectedDataList = new();

    /// <summary>A node for <paramref name="table"/>; an element that is no script table makes a node without children.</summary>
    public TreeItemData(object? table)
    {
        mTable = table;
        if (table is not LuaTable { IsAlive: true } t) return;
        var count = t.Length;
        for (var i = 1; i <= count; i++) mChildItemDataList.Add(t[i]);
    }

    /// <summary>The node's data element (its script table).</summary>
    public object? Data => mTable;

    /// <summary>The number of children.</summary>
    public int ChildCount => mChildItemDataList.Count;

    /// <summary>Appends a child.</summary>
    public void AddChild(object? data) => mChildItemDataList.Add(data);

    /// <summary>Child <paramref name="index"/>, or null outside the children.</summary>
    public object? GetChild(int index) => index >= 0 && index < mChildItemDataList.Count ? mChildItemDataList[index] : null;

    /// <summary>The position of <paramref name="data"/> among the children, or -1.</summary>
    public int IndexOf(object? data) => ListData.IndexOf(mChildItemDataList, data);

    /// <summary>Whether <paramref name="data"/> is the node's table.</summary>
    public bool IsEqualData(object? data) => ListData.Same(mTable, data);

    /// <summary>The first selected child, or null.</summary>
    public virtual object? FindFirstSelectData() => mSelectedDataList.First;

    /// <summary>Whether child <paramref name="data"/> is selected.</summary>
    public virtual bool IsSelect(object? data) => mSelectedDataList.Contains(data);

    /// <summary>A copy of the selected children.</summary>
    public virtual object?[] SelectDataList => mSelectedDataList.ToArray();

    /// <summary>Unselects every child.</summary>
    public virtual void ClearAllSelect() => mSelectedDataList.Clear();

    /// <summary>Selects child <paramref name="data"/>; false for null, a non-child or a child already selected.</summary>
    public virtual bool SelectData(object? data) => mSelectedDataList.Add(data, IndexOf(data) >= 0);

    /// <summary>Unselects child <paramref name="data"/>.</summary>
    public virtual void UnSelectData(object? data) => mSelectedDataList.Remove(data);
}

/// <summary>The rows of one node: its header row <see cref="mBeginIndex"/> and, when expanded, one row per child up to <see cref="mEndIndex"/>.</summary>
public class TreeItemCountData
{
    /// <summary>The node's position among the nodes.</summary>
    public int mTreeItemIndex;

    /// <summary>The node.</summary>
    public TreeItemData treeItemData = null!;

    /// <summary>Whether the node shows its children.</summary>
    public bool mIsExpand = true;

    /// <summary>The header row.</summary>
    public int mBeginIndex;

    /// <summary>The node's last row.</summary>
    public int mEndIndex;

    /// <summary>The node's number of children, expanded or not.</summary>
    public int ChildCount => treeItemData.ChildCount;

    /// <summary>Whether <paramref name="row"/> is a child row (not the header).</summary>
    public bool IsChild(int row) => row != mBeginIndex;

    /// <summary>The child shown at <paramref name="row"/>.</summary>
    public int GetChildIndex(int row) => row - mBeginIndex - 1;
}
