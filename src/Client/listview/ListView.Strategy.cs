using Engine;

namespace Lumo.UI;

// The scripts' data calls, forwarded to the strategy; each does nothing (or answers null, -1 or false)
// when the list has no strategy.
public partial class ListView
{
    /// <summary>Replaces the data (the first data set also sets the list up).</summary>
    public void SetData(object?[]? datas) => baseImp?.SetData(datas);

    /// <summary>Appends elements.</summary>
    public void AppendMoreDataList(object?[]? datas) => baseImp?.AppendMoreDataList(datas);

    /// <summary>Prepends elements.</summary>
    public void AppendHeadMoreDataList(object?[]? datas) => baseImp?.AppendHeadMoreDataList(datas);

    /// <summary>Appends one element.</summary>
    public void AppendData(object? data) => baseImp?.AppendData(data);

    /// <summary>Removes elements.</summary>
    public void RemoveDataList(object?[]? datas) => baseImp?.RemoveDataList(datas);

    /// <summary>Removes one element.</summary>
    public void RemoveData(object? data) => baseImp?.RemoveData(data);

    /// <summary>Inserts one element at data index <paramref name="index"/>.</summary>
    public void InsertData(object? data, int index) => baseImp?.InsertData(data, index);

    /// <summary>Jumps to data index <paramref name="index"/>, <paramref name="offset"/> into the viewport.</summary>
    public void ScrollToItemIndex(int index, float offset = 0f) => baseImp?.ScrollToItemIndex(index, offset);

    /// <summary>Moves to data index <paramref name="index"/> as an animated snap.</summary>
    public void TranslateToItemIndex(int index) => baseImp?.TranslateToItemIndex(index);

    /// <summary>Fills the shown item of <paramref name="data"/> again.</summary>
    public void RefreshItemByData(object? data) => baseImp?.RefreshItemByData(data);

    /// <summary>Sets the list's count through the strategy (which maps data counts to item counts).</summary>
    public void SetItemCount(int count, bool resetPos) => baseImp?.SetItemCount(count, resetPos);

    /// <summary>Fills every shown item again.</summary>
    public void RefreshAll() => baseImp?.RefreshAll();

    /// <summary>The shown item of data index <paramref name="index"/>, or null.</summary>
    public ListViewItem? FindShownItemByItemIndex(int index) => baseImp?.FindShownItemByItemIndex(index);

    /// <summary>The UI table of the shown item of data index <paramref name="index"/>, or null.</summary>
    public UITable? FindShownItemUITableByItemIndex(int index) => baseImp?.FindShownItemUITableByItemIndex(index);

    /// <summary>The data index of <paramref name="data"/>, -1 when absent.</summary>
    public int GetItemIndexByItemData(object? data) => baseImp?.ItemDataMgr.GetIndexByItemData(data) ?? -1;

    /// <summary>The UI table of the shown item of <paramref name="data"/>, or null.</summary>
    public UITable? FindItemUITableByData(object? data) =>
        baseImp is null ? null : baseImp.FindShownItemUITableByItemIndex(baseImp.ItemDataMgr.GetIndexByItemData(data));

    /// <summary>A copy of the selection (empty without a strategy).</summary>
    public object?[] SelectDataList => baseImp?.SelectDataList ?? [];

    /// <summary>Whether <paramref name="data"/> is selected.</summary>
    public bool IsSelect(object? data) => baseImp?.IsSelect(data) ?? false;

    /// <summary>Selects <paramref name="data"/>; answers whether it is selected.</summary>
    public bool SelectData(object? data) => baseImp?.SelectData(data) ?? false;

    /// <summary>Unselects <paramref name="data"/>.</summary>
    public void UnSelectData(object? data) => baseImp?.UnSelectData(data);

    /// <summary>Empties the selection, without callbacks.</summary>
    public void ClearAllSelect() => baseImp?.ClearAllSelect();

    /// <summary>Re-measures the shown item of data index <paramref name="dataIndex"/> after the scripts changed its size.</summary>
    public void OnItemSizeChanged(int dataIndex)
    {
        if (baseImp is not null) OnItemSizeChangedImmediate(baseImp.DataIndex2ItemIndex(dataIndex));
    }

    /// <summary>The template index for a data element (template 0 when unset).</summary>
    public Func<object, int>? GetPrefabIndexByItemData
    {
        get => baseImp?.GetPrefabIndexByItemData;
        set { if (baseImp is not null) baseImp.GetPrefabIndexByItemData = value; }
    }

    /// <summary>Called when an element is selected or unselected (reaches items handed out from now on).</summary>
    public Action<UITable, object, bool>? OnItemSelectChange
    {
        get => baseImp?.OnItemSelectChange;
        set { if (baseImp is not null) baseImp.OnItemSelectChange = value; }
    }

    /// <summary>Called when an item was taken back (reaches items handed out from now on).</summary>
    public Action<UITable, object>? OnItemRecycled
    {
        get => baseImp?.OnItemRecycled;
        set { if (baseImp is not null) baseImp.OnItemRecycled = value; }
    }

    /// <summary>The strategy's hook called when a snap has finished.</summary>
    public Action<ListView, ListViewItem>? OnSnapItemFinished
    {
        get => baseImp?.OnSnapItemFinished;
        set { if (baseImp is not null) baseImp.OnSnapItemFinished = value; }
    }

    /// <summary>The strategy's hook called when the item nearest the snap point changed.</summary>
    public Action<ListView, ListViewItem>? OnSnapNearestChanged
    {
        get => baseImp?.mOnSnapNearestChanged;
        set { if (baseImp is not null) baseImp.mOnSnapNearestChanged = value; }
    }

    /// <summary>The fill callback of template 0.</summary>
    public Action<UITable, object>? OnItemDataChange { get => ItemDataChangeOf(0); set => SetItemDataChangeByIdx(value, 0); }

    /// <summary>The fill callback of template 1.</summary>
    public Action<UITable, object>? OnItemDataChange2 { get => ItemDataChangeOf(1); set => SetItemDataChangeByIdx(value, 1); }

    /// <summary>The fill callback of template 2.</summary>
    public Action<UITable, object>? OnItemDataChange3 { get => ItemDataChangeOf(2); set => SetItemDataChangeByIdx(value, 2); }

    /// <summary>The fill callback of template 3.</summary>
    public Action<UITable, object>? OnItemDataChange4 { get => ItemDataChangeOf(3); set => SetItemDataChangeByIdx(value, 3); }

    /// <summary>The fill callback of template 4.</summary>
    public Action<UITable, object>? OnItemDataChange5 { get => ItemDataChangeOf(4); set => SetItemDataChangeByIdx(value, 4); }

    /// <summary>The click callback of template 0.</summary>
    public Action<UITable, object>? OnItemClick { get => ItemClickOf(0); set => SetItemClickByIdx(value, 0); }

    /// <summary>The click callback of template 1.</summary>
    public Action<UITable, object>? OnItemClick2 { get => ItemClickOf(1); set => SetItemClickByIdx(value, 1); }

    /// <summary>The click callback of template 2.</summary>
    public Action<UITable, object>? OnItemClick3 { get => ItemClickOf(2); set => SetItemClickByIdx(value, 2); }

    /// <summary>The click callback of template 3.</summary>
    public Action<UITable, object>? OnItemClick4 { get => ItemClickOf(3); set => SetItemClickByIdx(value, 3); }

    /// <summary>The click callback of template 4.</summary>
    public Action<UITable, object>? OnItemClick5 { get => ItemClickOf(4); set => SetItemClickByIdx(value, 4); }

    /// <summary>Sets the fill callback of template <paramref name="index"/> (the last setting wins).</summary>
    public void SetItemDataChangeByIdx(Action<UITable, object>? callback, int index) => SetEntry(baseImp?.OnItemDataChangeDic, callback, index);

    /// <summary>Sets the click callback of template <paramref name="index"/> (reaches items handed out from now on).</summary>
    public void SetItemClickByIdx(Action<UITable, object>? callback, int index) => SetEntry(baseImp?.OnOnItemClickDic, callback, index);

    private Action<UITable, object>? ItemDataChangeOf(int index) => baseImp?.OnItemDataChangeDic.GetValueOrDefault(index);

    private Action<UITable, object>? ItemClickOf(int index) => baseImp?.OnOnItemClickDic.GetValueOrDefault(index);

    private static void SetEntry(Dictionary<int, Action<UITable, object>>? callbacks, Action<UITable, object>? callback, int index)
    {
        if (callbacks is null) return;
        callbacks.Remove(index);
        if (callback is not null) callbacks[index] = callback;
    }

    /// <summary>Nothing (kept for the scripts' calls).</summary>
    public void Preview(object?[]? datas) { }

    /// <summary>Nothing (kept for the scripts' calls).</summary>
    public void ClosePreview() { }
}
