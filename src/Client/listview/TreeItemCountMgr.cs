namespace Lumo.UI;

/// <summary>
/// The row ranges of every node of a tree list, recomputed lazily (when marked dirty, by the next row count or
/// row query), and the row-to-node search, which first tries the node found last.
/// </summary>
public class TreeItemCountMgr
{
    private readonly List<TreeItemCountData> mTreeItemDataList = new();
    private TreeItemCountData? mLastQueryResult;
    private bool mIsDirty = true;

    /// <summary>Appends a range for <paramref name="data"/>.</summary>
    public void AddTreeItem(TreeItemData data, bool isExpand)
    {
        mTreeItemDataList.Add(new TreeItemCountData { mTreeItemIndex = mTreeItemDataList.Count, treeItemData = data, mIsExpand = isExpand });
        mIsDirty = true;
    }

    /// <summary>Inserts a range for <paramref name="data"/> at tree index <paramref name="index"/>, renumbering the ranges after it.</summary>
    public void InsertTreeItem(TreeItemData data, int index, bool isExpand)
    {
        mTreeItemDataList.Insert(index, new TreeItemCountData { mTreeItemIndex = index, treeItemData = data, mIsExpand = isExpand });
        for (var i = index + 1; i < mTreeItemDataList.Count; i++) mTreeItemDataList[i].mTreeItemIndex = i;
        mIsDirty = true;
    }

    /// <summary>Removes the range at tree index <paramref name="index"/>.</summary>
    public void RemoveAt(int index)
    {
        mTreeItemDataList.RemoveAt(index);
        mIsDirty = true;
    }

    /// <summary>Removes every range.</summary>
    public void Clear()
    {
        mTreeItemDataList.Clear();
        mLastQueryResult = null;
        mIsDirty = true;
    }

    /// <summary>The range of node <paramref name="treeIndex"/> as it stands, or null.</summary>
    public TreeItemCountData? GetTreeItem(int treeIndex) =>
        treeIndex >= 0 && treeIndex < mTreeItemDataList.Count ? mTreeItemDataList[treeIndex] : null;

    /// <summary>Expands or collapses node <paramref name="treeIndex"/>.</summary>
    public void SetItemExpand(int treeIndex, bool isExpand)
    {
        var item = GetTreeItem(treeIndex);
        if (item is null) return;
        item.mIsExpand = isExpand;
        mIsDirty = true;
    }

    /// <summary>Flips node <paramref name="treeIndex"/> between expanded and collapsed.</summary>
    public void ToggleItemExpand(int treeIndex)
    {
        var item = GetTreeItem(treeIndex);
        if (item is null) return;
        item.mIsExpand = !item.mIsExpand;
        mIsDirty = true;
    }

    /// <summary>Whether node <paramref name="treeIndex"/> is expanded.</summary>
    public bool IsTreeItemExpand(int treeIndex) => GetTreeItem(treeIndex)?.mIsExpand ?? false;

    /// <summary>The number of nodes.</summary>
    public int TreeViewItemCount => mTreeItemDataList.Count;

    /// <summary>The number of rows.</summary>
    public int GetTotalItemAndChildCount()
    {
        if (mTreeItemDataList.Count == 0) return 0;
        UpdateIfDirty();
        return mTreeItemDataList[^1].mEndIndex + 1;
    }

    /// <summary>The node whose rows hold <paramref name="row"/>, or null.</summary>
    public TreeItemCountData? QueryTreeItemByTotalIndex(int row)
    {
        if (row < 0 || mTreeItemDataList.Count == 0) return null;
        UpdateIfDirty();
        if (mLastQueryResult is { } last && last.mBeginIndex <= row && row <= last.mEndIndex) return last;
        var low = 0;
        var high = mTreeItemDataList.Count - 1;
        while (low <= high)
        {
            var mid = (low + high) / 2;
            var item = mTreeItemDataList[mid];
            if (item.mBeginIndex <= row && row <= item.mEndIndex)
            {
                mLastQueryResult = item;
                return item;
            }
            if (item.mEndIndex < row) low = mid + 1;
            else high = mid - 1;
        }
        return null;
    }

    /// <summary>Whether the ranges wait to be recomputed.</summary>
    internal bool IsDirty => mIsDirty;

    /// <summary>The node the last row query found.</summary>
    internal TreeItemCountData? LastQueryResult => mLastQueryResult;

    /// <summary>Recomputes the ranges when they wait for it.</summary>
    internal void UpdateIfDirty()
    {
        if (mIsDirty) UpdateAllTreeItemDataIndex();
    }

    private void UpdateAllTreeItemDataIndex()
    {
        mLastQueryResult = null;
        mIsDirty = false;
        var begin = 0;
        for (var i = 0; i < mTreeItemDataList.Count; i++)
        {
            var item = mTreeItemDataList[i];
            item.mTreeItemIndex = i;
            item.mBeginIndex = begin;
            item.mEndIndex = begin + (item.mIsExpand ? item.ChildCount : 0);
            begin = item.mEndIndex + 1;
        }
    }
}
