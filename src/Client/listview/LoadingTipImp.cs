namespace Lumo.UI;

/// <summary>The state of a list's loading tip.</summary>
public enum LoadingTipStatus
{
    /// <summary>Nothing under way.</summary>
    None = 0,
    /// <summary>Pulled far enough: releasing will load.</summary>
    WaitRelease = 1,
    /// <summary>Loading.</summary>
    WaitLoad = 2,
    /// <summary>Loaded (never set by the strategies).</summary>
    Loaded = 3,
}

/// <summary>
/// What the click-to-load and pull-to-load strategies share: the list ends with one extra row, the loading tip,
/// whose fill callback receives the strategy itself (the scripts read <see cref="mLoadingTipStatus"/> from it), and a
/// finished load that fits the row count to the delivered data.
/// </summary>
public abstract class LoadingTipImp : ListViewBaseImp
{
    /// <summary>The state of the tip; the scripts may set it.</summary>
    public LoadingTipStatus mLoadingTipStatus = LoadingTipStatus.None;

    /// <summary>The tip row's index: one past the data.</summary>
    protected int TipRow => ItemDataMgr.TotalItemCount;

    /// <summary>Replaces the data and shows it with the tip row after it.</summary>
    public override void SetData(object?[]? datas)
    {
        SetDataBase(datas);
        ShowData(CountOfData);
    }

    /// <summary>The data rows and the tip row after them.</summary>
    protected override int CountOfData => TipRow + 1;

    /// <summary>Appends one element; the shown items are made again, since the row the tip showed now holds the element.</summary>
    public override void AppendData(object? data)
    {
        base.AppendData(data);
        mListView?.RefreshAllShownItem();
    }

    /// <summary>Row <paramref name="index"/>: a data row filled with its element, or the tip row filled with the strategy.</summary>
    public override ListViewItem? OnGetItemByIndex(ListView listView, int index)
    {
        if (index < 0) return null;
        var data = GetItemDataByIndex(index);
        var item = GetListViewItemByIndex(data);
        if (item is null) return null;
        Fill(item, index == TipRow ? this : data);
        return item;
    }

    /// <summary>Waits for the scripts' next append, then fits the rows to the data and runs <paramref name="onFinished"/>.</summary>
    public void OnRequestLoadMoreDataList(Action? onFinished) =>
        ItemDataMgr.OnRequestLoadMoreDataList(() =>
        {
            OnDataLoadMoreFinished();
            onFinished?.Invoke();
        });

    /// <summary>The rows after a finished load.</summary>
    private protected abstract void OnDataLoadMoreFinished();

    /// <summary>Runs the tip row's fill callback with the strategy, when the tip row is shown.</summary>
    protected void RefreshTip()
    {
        var tip = mListView?.GetShownItemByItemIndex(TipRow);
        if (tip is not null) Fill(tip, this);
    }
}

/// <summary>A list ending in a loading tip; the scripts load more when it is clicked, setting the status to <see cref="LoadingTipStatus.WaitLoad"/>.</summary>
public class ClickAndLoadMoreImp : LoadingTipImp
{
    private protected override void OnDataLoadMoreFinished()
    {
        var list = mListView;
        if (list is null || list.ShownItemCount == 0 || mLoadingTipStatus != LoadingTipStatus.WaitLoad) return;
        mLoadingTipStatus = LoadingTipStatus.None;
        SetItemCount(ItemDataMgr.TotalItemCount + 1, false);
        list.RefreshAllShownItem();
    }
}

/// <summary>A list ending in a loading tip; pulling the list up past the tip height arms it, releasing starts the load.</summary>
public class PullToLoadMoreImp : LoadingTipImp
{
    /// <summary>The pull distance that arms the load.</summary>
    public float loadingTipItemHeight = 100f;

    /// <summary>Takes the list's drag hooks, replaces the data and shows it with the tip row after it.</summary>
    public override void SetData(object?[]? datas)
    {
        if (mListView is { } list)
        {
            list.mOnBeginDragAction = OnBeginDrag;
            list.mOnDragingAction = OnDraging;
            list.mOnEndDragAction = OnEndDrag;
        }
        base.SetData(datas);
    }

    /// <summary>A data or tip row; the last data row has no gap before the tip.</summary>
    public override ListViewItem? OnGetItemByIndex(ListView listView, int index)
    {
        var item = base.OnGetItemByIndex(listView, index);
        if (item is not null && index == TipRow - 1) item.Padding = 0f;
        return item;
    }

    private protected override void OnDataLoadMoreFinished()
    {
        var list = mListView;
        if (list is null || list.ShownItemCount == 0) return;
        if (list.NeedWaitLoad && mLoadingTipStatus != LoadingTipStatus.WaitLoad) return;
        mLoadingTipStatus = LoadingTipStatus.None;
        list.SetListItemCount(ItemDataMgr.TotalItemCount + 1, false);
        list.RefreshAllShownItem();
    }

    private bool Loading => mLoadingTipStatus is LoadingTipStatus.WaitLoad or LoadingTipStatus.Loaded;

    private void OnBeginDrag() { }

    // The pull is how far the last data row's bottom edge lies above the viewport's bottom edge.
    private void OnDraging()
    {
        var list = mListView;
        if (list is null || list.ShownItemCount == 0 || Loading) return;
        var last = list.GetShownItemByItemIndex(TipRow - 1);
        if (last is null || list.GetShownItemByItemIndex(TipRow) is null) return;
        var y = list.GetItemCornerPosInViewPort(last, ItemCornerEnum.LeftBottom).Y;
        if (y + list.ViewPortSize >= loadingTipItemHeight)
        {
            if (mLoadingTipStatus != LoadingTipStatus.None) return;
            mLoadingTipStatus = LoadingTipStatus.WaitRelease;
            RefreshTip();
        }
        else if (mLoadingTipStatus == LoadingTipStatus.WaitRelease)
        {
            mLoadingTipStatus = LoadingTipStatus.None;
            RefreshTip();
        }
    }

    private void OnEndDrag()
    {
        var list = mListView;
        if (list is null || list.ShownItemCount == 0 || Loading) return;
        if (list.GetShownItemByItemIndex(TipRow) is null) return;
        // The tip callback may have changed the tip's size.
        list.OnItemSizeChangedImmediate(TipRow);
        if (mLoadingTipStatus != LoadingTipStatus.WaitRelease) return;
        mLoadingTipStatus = LoadingTipStatus.WaitLoad;
        RefreshTip();
    }
}
