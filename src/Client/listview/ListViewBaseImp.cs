using System.Numerics;
using Engine;

namespace Lumo.UI;

/// <summary>
/// The strategy of a <see cref="ListView"/>: what lies behind an item index. The base maps item i to data
/// element i, makes each item from the template the scripts choose for its data, fills it through the
/// scripts' per-template callbacks, keeps a selection by the list's <see cref="SelectEnum"/> mode, and moves
/// to an item either at once or as an animated snap. Every public member is visible to the scripts.
/// </summary>
public class ListViewBaseImp
{
    /// <summary>The list view that owns the strategy, set by <see cref="Awake"/>.</summary>
    protected ListView? mListView;

    /// <summary>The strategy's data.</summary>
    protected ItemDataMgr mItemDataMgr = new();

    /// <summary>The template index for a data element; template 0 when unset.</summary>
    public Func<object, int>? GetPrefabIndexByItemData;

    /// <summary>The scripts' fill callbacks, by template index.</summary>
    public Dictionary<int, Action<UITable, object>> OnItemDataChangeDic = new();

    /// <summary>The scripts' click callbacks, by template index.</summary>
    public Dictionary<int, Action<UITable, object>> OnOnItemClickDic = new();

    /// <summary>Called when an element is selected or unselected.</summary>
    public Action<UITable, object, bool>? OnItemSelectChange;

    /// <summary>Called when an item was taken back.</summary>
    public Action<UITable, object>? OnItemRecycled;

    /// <summary>Called by the list view when a snap has finished.</summary>
    public Action<ListView, ListViewItem>? OnSnapItemFinished;

    /// <summary>Called by the list view when the item nearest its snap point changed.</summary>
    public Action<ListView, ListViewItem>? mOnSnapNearestChanged;

    /// <summary>The item index an animated move is still heading for, -1 when none.</summary>
    protected int mTargetSnapIndex = -1;

    /// <summary>The list view's authored viewport snap pivot, copied by <see cref="Awake"/>.</summary>
    protected Vector2 mDefaultViewPortSnapPivot;

    /// <summary>True for any strategy that exists.</summary>
    public static implicit operator bool(ListViewBaseImp? imp) => imp is not null;

    /// <summary>The strategy's data manager.</summary>
    public virtual ItemDataMgr ItemDataMgr => mItemDataMgr;

    /// <summary>Keeps the list view and its viewport snap pivot.</summary>
    public virtual void Awake(ListView listView)
    {
        mListView = listView;
        mDefaultViewPortSnapPivot = listView.ViewPortSnapPivot;
    }

    /// <summary>Called after all of a frame's updates.</summary>
    public virtual void LateUpdate() { }

    /// <summary>Drops the data and every callback.</summary>
    public virtual void OnDestroy()
    {
        ItemDataMgr.Destroy();
        GetPrefabIndexByItemData = null;
        OnItemDataChangeDic.Clear();
        OnOnItemClickDic.Clear();
        OnItemSelectChange = null;
        OnItemRecycled = null;
        OnSnapItemFinished = null;
        mOnSnapNearestChanged = null;
    }

    /// <summary>The item index that shows data index <paramref name="index"/>.</summary>
    public virtual int DataIndex2ItemIndex(int index) => index;

    /// <summary>A click on an item: the selection is settled first, then the item's click callback runs.</summary>
    public virtual void OnPointerClick(ListViewItem? item)
    {
        if (item is null) return;
        var data = GetItemDataByIndex(item.ItemIndex);
        ItemSelectChange(item, data);
        item.OnItemClick?.Invoke(item.UITable!, data!);
    }

    /// <summary>A click on a cell of a row or page (nothing in a plain list).</summary>
    public virtual void OnPointerClick(ListViewItem? item, UITable? cell, int subIndex) { }

    /// <summary>Changes the selection for a click on <paramref name="item"/> showing <paramref name="data"/>, by the list's mode.</summary>
    public virtual void ItemSelectChange(ListViewItem item, object? data)
    {
        var dataMgr = ItemDataMgr;
        switch (mListView!.SelectType)
        {
            case SelectEnum.None:
                return;
            case SelectEnum.Single:
            {
                var old = dataMgr.FindFirstSelectData();
                var oldItem = ShownItemOfData(old);
                if (ReferenceEquals(oldItem, item)) return;
                dataMgr.ClearAllSelect();
                if (oldItem is not null) SelectChanged(oldItem, old, false);
                Select(item, data);
                return;
            }
            case SelectEnum.SingleAndCancel:
            {
                var old = dataMgr.FindFirstSelectData();
                var oldItem = ShownItemOfData(old);
                if (ReferenceEquals(oldItem, item))
                {
                    if (dataMgr.IsSelect(old))
                    {
                        dataMgr.ClearAllSelect();
                        SelectChanged(item, old, false);
                        return;
                    }
                    Select(item, data);
                    return;
                }
                if (oldItem is not null) SelectChanged(oldItem, old, false);
                dataMgr.ClearAllSelect();
                Select(item, data);
                return;
            }
            default:
                if (dataMgr.IsSelect(data))
                {
                    dataMgr.UnSelectData(data);
                    SelectChanged(item, data, false);
                    return;
                }
                Select(item, data);
                return;
        }
    }

    /// <summary>The shown item of the previously selected element in a click's selection change, or null.</summary>
    protected virtual ListViewItem? ShownItemOfData(object? data)
    {
        if (data is null) return null;
        var index = ItemDataMgr.GetIndexByItemData(data);
        return index < 0 ? null : mListView!.GetShownItemByItemIndex(index);
    }

    /// <summary>The shown item of data index <paramref name="index"/> that selecting from the scripts clicks, or null.</summary>
    protected virtual ListViewItem? ShownItemOfDataIndex(int index) => mListView?.GetShownItemByItemIndex(index);

    /// <summary>Adds <paramref name="data"/> to the selection and tells <paramref name="item"/> when it was added.</summary>
    protected void Select(ListViewItem item, object? data)
    {
        if (ItemDataMgr.SelectData(data)) SelectChanged(item, data, true);
    }

    /// <summary>Runs an item's selection callback.</summary>
    protected static void SelectChanged(ListViewItem item, object? data, bool selected)
    {
        item.OnItemSelectChange?.Invoke(item.UITable!, data!, selected);
    }

    /// <summary>After the list view gave <paramref name="item"/> back to its pool: its recycle callback with the data now at its index.</summary>
    public virtual void OnRecycled(ListViewItem item)
    {
        if (item.ItemIndex < 0) return;
        var data = GetItemDataByIndex(item.ItemIndex);
        if (data is null) return;
        item.OnItemRecycled?.Invoke(item.UITable!, data);
    }

    /// <summary>Replaces the data and clears the selection; each strategy then refreshes or sets up its list.</summary>
    public virtual void SetData(object?[]? datas) => SetDataBase(datas);

    /// <summary>The base data set followed by <see cref="ShowData"/> with the data count (a plain list's whole data set).</summary>
    protected void SetDataAndShow(object?[]? datas)
    {
        SetDataBase(datas);
        ShowData(ItemDataMgr.TotalItemCount);
    }

    /// <summary>The base data set: the data replaced and the selection cleared.</summary>
    protected void SetDataBase(object?[]? datas)
    {
        ItemDataMgr.SetData(datas);
        ItemDataMgr.ClearAllSelect();
    }

    /// <summary>
    /// Shows the data just set: an initialised list counts <paramref name="count"/> items again (from the start)
    /// and remakes its shown items; otherwise the list is set up with this strategy as its item factory.
    /// </summary>
    protected void ShowData(int count, ListViewInitParam? param = null)
    {
        var list = mListView;
        if (list is null) return;
        if (list.ListViewInited)
        {
            list.SetItemCount(count, true);
            list.RefreshAllShownItem();
        }
        else
        {
            list.InitListView(count, OnGetItemByIndex, param);
        }
    }

    /// <summary>Appends elements; the list's count is not changed.</summary>
    public virtual void AppendMoreDataList(object?[]? datas) => ItemDataMgr.AppendMoreDataList(datas);

    /// <summary>Prepends elements (in reverse order); the list's count is not changed.</summary>
    public virtual void AppendHeadMoreDataList(object?[]? datas) => ItemDataMgr.AppendHeadMoreDataList(datas);

    /// <summary>Appends one element and counts it.</summary>
    public virtual void AppendData(object? data)
    {
        ItemDataMgr.AppendData(data);
        mListView?.SetItemCount(CountOfData, false);
    }

    /// <summary>What the data changes of one element hand to <see cref="SetItemCount"/>: the data count, and the rows a strategy shows past the data.</summary>
    protected virtual int CountOfData => ItemDataMgr.TotalItemCount;

    /// <summary>Removes elements, counts again and remakes the shown items.</summary>
    public virtual void RemoveDataList(object?[]? datas)
    {
        ItemDataMgr.RemoveDataList(datas);
        AfterRemoval();
    }

    /// <summary>Removes one element, counts again and remakes the shown items.</summary>
    public virtual void RemoveData(object? data)
    {
        ItemDataMgr.RemoveData(data);
        AfterRemoval();
    }

    private void AfterRemoval()
    {
        if (mListView is null) return;
        mListView.SetItemCount(CountOfData, false);
        mListView.RefreshAllShownItem();
    }

    /// <summary>Inserts one element at <paramref name="index"/>, counts again and remakes the shown items from index + 1.</summary>
    public virtual void InsertData(object? data, int index)
    {
        ItemDataMgr.InsertData(data, index);
        if (mListView is null) return;
        mListView.SetItemCount(CountOfData, false);
        // The item after the inserted element leads; strategies that group elements lead with its group.
        mListView.RefreshAllShownItemWithFirstIndex(DataIndex2ItemIndex(index + 1));
    }

    /// <summary>Whether <paramref name="data"/> is selected.</summary>
    public virtual bool IsSelect(object? data) => ItemDataMgr.IsSelect(data);

    /// <summary>A copy of the selection.</summary>
    public virtual object?[] SelectDataList => ItemDataMgr.SelectDataList;

    /// <summary>Empties the selection, without callbacks.</summary>
    public virtual void ClearAllSelect() => ItemDataMgr.ClearAllSelect();

    /// <summary>
    /// Selects <paramref name="data"/>: through a click on its item when shown (the mode and the callbacks apply),
    /// else silently. Answers whether it is selected.
    /// </summary>
    public virtual bool SelectData(object? data)
    {
        var index = ItemDataMgr.GetIndexByItemData(data);
        if (index < 0) return false;
        if (ItemDataMgr.IsSelect(data)) return true;
        var item = ShownItemOfDataIndex(index);
        if (item is not null)
        {
            OnPointerClick(item);
            return ItemDataMgr.IsSelect(data);
        }
        return ItemDataMgr.SelectData(data);
    }

    /// <summary>Unselects <paramref name="data"/>: through a click on its item when shown, else silently.</summary>
    public virtual void UnSelectData(object? data)
    {
        if (!ItemDataMgr.IsSelect(data)) return;
        var index = ItemDataMgr.GetIndexByItemData(data);
        var item = index < 0 ? null : ShownItemOfDataIndex(index);
        if (item is not null) OnPointerClick(item);
        else ItemDataMgr.UnSelectData(data);
    }

    /// <summary>A new item for <paramref name="data"/> from the template the scripts choose, with the strategy's callbacks.</summary>
    protected virtual ListViewItem? GetListViewItemByIndex(object? data)
    {
        var prefabIndex = GetPrefabIndexByItemData is null ? 0 : GetPrefabIndexByItemData(data!);
        var item = mListView!.NewListViewItem2(prefabIndex);
        if (item is null) return null;
        item.SourceData = data;
        item.OnItemDataChange = (table, value) => FillItem(prefabIndex, table, value);
        item.OnItemClick = OnOnItemClickDic.GetValueOrDefault(prefabIndex);
        item.OnItemSelectChange = OnItemSelectChange;
        item.OnItemRecycled = OnItemRecycled;
        return item;
    }

    // The fill wrapper of one template: the scripts' fill, then the selection state when the list asks for it.
    private void FillItem(int prefabIndex, UITable table, object value)
    {
        try
        {
            if (OnItemDataChangeDic.TryGetValue(prefabIndex, out var fill)) fill(table, value);
            if (mListView!.FixedExeSelectChange && OnItemSelectChange is not null) OnItemSelectChange(table, value, IsSelect(value));
        }
        catch (Exception e)
        {
            GameEngine.Current.Log.Error(e.Message);
        }
    }

    /// <summary>The element at item index <paramref name="index"/>, or null.</summary>
    protected virtual object? GetItemDataByIndex(int index) => ItemDataMgr.GetItemDataByIndex(index);

    /// <summary>The item index of <paramref name="data"/>, -1 when absent.</summary>
    public virtual int GetListViewItemIndexByItemData(object? data) => ItemDataMgr.GetIndexByItemData(data);

    /// <summary>The list view's item factory: a filled item for <paramref name="index"/>, or null outside the data.</summary>
    public virtual ListViewItem? OnGetItemByIndex(ListView listView, int index)
    {
        if (index < 0 || index >= ItemDataMgr.TotalItemCount) return null;
        var data = GetItemDataByIndex(index);
        var item = GetListViewItemByIndex(data);
        if (item is null) return null;
        Fill(item, data);
        return item;
    }

    /// <summary>Runs an item's fill callback with its table and <paramref name="data"/>.</summary>
    protected static void Fill(ListViewItem item, object? data)
    {
        item.OnItemDataChange?.Invoke(item.UITable!, data!);
    }

    /// <summary>The shown item of data index <paramref name="index"/>, or null.</summary>
    public virtual ListViewItem? FindShownItemByItemIndex(int index) => mListView?.GetShownItemByItemIndex(index);

    /// <summary>The UI table of the shown item of data index <paramref name="index"/>, or null.</summary>
    public virtual UITable? FindShownItemUITableByItemIndex(int index) => FindShownItemByItemIndex(index)?.UITable;

    /// <summary>Jumps to data index <paramref name="index"/>, <paramref name="offset"/> into the viewport.</summary>
    public virtual void ScrollToItemIndex(int index, float offset) => mListView?.MovePanelToItemIndex(index, offset);

    /// <summary>
    /// Moves to data index <paramref name="dataIndex"/> as an animated snap (snapping must be on): hops over the
    /// farthest shown item towards it until it is shown, then snaps onto it; the tuning is restored afterwards.
    /// </summary>
    public virtual void TranslateToItemIndex(int dataIndex)
    {
        var list = mListView;
        if (list is null || !list.ItemSnapEnable) return;
        var itemIndex = DataIndex2ItemIndex(dataIndex);
        if (itemIndex == list.CurSnapNearestItemIndex) return;
        mTargetSnapIndex = -1;
        var param = ListViewInitParam.CopyDefaultInitParam();
        param.mSmoothDumpRate = 0.2f;
        param.mSnapVecThreshold = 99999f;
        list.SetParam(param);
        list.mOnSnapItemFinished = mOnSnapItemFinished;
        if (FindShownItemByItemIndex(dataIndex) is null)
        {
            list.mOnSnapNearestChanged = OnSnapNearestChanged;
            mTargetSnapIndex = itemIndex;
            list.SetSnapTargetItemIndex(HopTarget(itemIndex));
            return;
        }
        list.ViewPortSnapPivot = FinalPivot(itemIndex);
        list.SetSnapTargetItemIndex(itemIndex);
    }

    // Towards an item that is not shown: the farthest shown item that way, with the pivot mirrored backwards.
    private int HopTarget(int itemIndex)
    {
        var list = mListView!;
        var d = itemIndex - list.CurSnapNearestItemIndex;
        var pivot = mDefaultViewPortSnapPivot;
        if (d < 0) pivot = list.IsVertList ? new Vector2(pivot.X, 1f - pivot.Y) : new Vector2(1f - pivot.X, pivot.Y);
        list.ViewPortSnapPivot = pivot;
        return d <= 0 ? ShownMinItemIndex : ShownMaxItemIndex;
    }

    // Onto the shown target: the authored pivot, or one worked out for it when item sizes vary.
    private Vector2 FinalPivot(int itemIndex)
    {
        var list = mListView!;
        var pivot = mDefaultViewPortSnapPivot;
        if (list.HasItemSizeChanged || list.ItemPrefabDataListCnt > 1)
        {
            var computed = pivot;
            if (list.CalculateRunTimeViewPortSnapPivot(itemIndex, ref computed)) pivot = computed;
        }
        return pivot;
    }

    /// <summary>The lowest shown item index, as the hops of an animated move see it.</summary>
    protected virtual int ShownMinItemIndex => mListView!.ShownMinItemIndex;

    /// <summary>The highest shown item index, as the hops of an animated move see it.</summary>
    protected virtual int ShownMaxItemIndex => mListView!.ShownMaxItemIndex;

    /// <summary>Re-aims an animated move whenever the nearest item changes, until its target is shown.</summary>
    protected virtual void OnSnapNearestChanged(ListView listView, ListViewItem item)
    {
        if (mTargetSnapIndex == -1 || mTargetSnapIndex == listView.CurSnapNearestItemIndex) return;
        if (!IsTargetShown(mTargetSnapIndex))
        {
            listView.SetSnapTargetItemIndex(HopTarget(mTargetSnapIndex));
            return;
        }
        listView.ViewPortSnapPivot = FinalPivot(mTargetSnapIndex);
        listView.SetSnapTargetItemIndex(mTargetSnapIndex);
        mTargetSnapIndex = -1;
    }

    /// <summary>Whether the item an animated move heads for is shown (the test the re-aiming makes).</summary>
    protected virtual bool IsTargetShown(int targetItemIndex) => FindShownItemByItemIndex(targetItemIndex) is not null;

    /// <summary>The end of an animated move: the tuning goes back to the defaults and the snap is dropped.</summary>
    public void mOnSnapItemFinished(ListView listView, ListViewItem item)
    {
        listView.mOnSnapItemFinished = null;
        listView.SetParam(ListViewInitParam.CopyDefaultInitParam());
        listView.ClearSnapData();
    }

    /// <summary>Runs the fill callback of the shown item of <paramref name="data"/>.</summary>
    public virtual void RefreshItemByData(object? data)
    {
        var index = ItemDataMgr.GetIndexByItemData(data);
        if (index < 0) return;
        var item = FindShownItemByItemIndex(index);
        if (item is not null) Fill(item, data);
    }

    /// <summary>Sets the list's item count.</summary>
    public virtual void SetItemCount(int count, bool resetPos) => mListView?.SetListItemCount(count, resetPos);

    /// <summary>Runs the fill callback of every shown item with its data.</summary>
    public virtual void RefreshAll()
    {
        for (var i = 0; i < ItemDataMgr.TotalItemCount; i++)
        {
            var item = FindShownItemByItemIndex(i);
            if (item is not null) Fill(item, ItemDataMgr.GetItemDataByIndex(i));
        }
    }

    /// <summary>Nothing (kept for the scripts' calls).</summary>
    public void Preview(ListView listView) { }
}
