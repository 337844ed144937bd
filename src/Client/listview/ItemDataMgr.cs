using Engine;

namespace Lumo.UI;

/// <summary>
/// The data and selection store of a list strategy: the scripts' elements in item order, the selected ones
/// in the order they were selected, and the pending actions of a refresh or load-more request, fired by the
/// next data set or append. Elements are opaque values (usually script tables), found by <see cref="ListData.Same"/>.
/// </summary>
public class ItemDataMgr
{
    private readonly List<object?> mItemDataList = new();
    private readonly SelectedDataList mSelectedDataList = new();
    private Action? mOnRefreshFinished;
    private Action? mOnLoadMoreFinished;
    private bool mIsWaittingRefreshData;
    private bool mIsWaitLoadingMoreData;

    /// <summary>Replaces the data with <paramref name="datas"/>; then runs a waiting refresh request's action.</summary>
    public virtual void SetData(object?[]? datas)
    {
        if (datas is null)
        {
            GameEngine.Current.Log.Error("传入的 datas 不能为空");
            return;
        }
        mItemDataList.Clear();
        AddElements(datas);
        FireRefreshRequest();
    }

    /// <summary>Appends <paramref name="datas"/>; then runs a waiting load-more request's action.</summary>
    public virtual void AppendMoreDataList(object?[]? datas)
    {
        if (datas is null) return;
        AddElements(datas);
        FireLoadMoreRequest();
    }

    /// <summary>Inserts each element of <paramref name="datas"/> at the front, in array order (the head ends reversed); then the load-more request.</summary>
    public virtual void AppendHeadMoreDataList(object?[]? datas)
    {
        if (datas is null) return;
        foreach (var data in datas) mItemDataList.Insert(0, data);
        FireLoadMoreRequest();
    }

    /// <summary>Appends one element (null is ignored).</summary>
    public virtual void AppendData(object? data)
    {
        if (data is not null) mItemDataList.Add(data);
    }

    /// <summary>Inserts one element at <paramref name="index"/> (null is ignored; the caller keeps the index within 0..count).</summary>
    public virtual void InsertData(object? data, int index)
    {
        if (data is not null) mItemDataList.Insert(index, data);
    }

    /// <summary>Removes the first occurrence of each element of <paramref name="datas"/>; absent ones are skipped.</summary>
    public virtual void RemoveDataList(object?[]? datas)
    {
        if (datas is null || datas.Length == 0) return;
        foreach (var data in datas) RemoveData(data);
    }

    /// <summary>Removes the first occurrence of <paramref name="data"/>, when present; the selection is not touched.</summary>
    public virtual void RemoveData(object? data)
    {
        if (data is null) return;
        var index = ListData.IndexOf(mItemDataList, data);
        if (index >= 0) mItemDataList.RemoveAt(index);
    }

    /// <summary>The element at <paramref name="index"/>, or null outside the data.</summary>
    public virtual object? GetItemDataByIndex(int index) => index >= 0 && index < mItemDataList.Count ? mItemDataList[index] : null;

    /// <summary>The first position of <paramref name="data"/>, or -1.</summary>
    public virtual int GetIndexByItemData(object? data) => ListData.IndexOf(mItemDataList, data);

    /// <summary>The number of elements.</summary>
    public virtual int TotalItemCount => mItemDataList.Count;

    /// <summary>The first selected element, or null.</summary>
    public virtual object? FindFirstSelectData() => mSelectedDataList.First;

    /// <summary>Whether <paramref name="data"/> is selected.</summary>
    public virtual bool IsSelect(object? data) => mSelectedDataList.Contains(data);

    /// <summary>A copy of the selection, in selection order.</summary>
    public virtual object?[] SelectDataList => mSelectedDataList.ToArray();

    /// <summary>Empties the selection.</summary>
    public virtual void ClearAllSelect() => mSelectedDataList.Clear();

    /// <summary>Adds <paramref name="data"/> to the selection; false for null, an element not in the data, or one already selected.</summary>
    public virtual bool SelectData(object? data) => mSelectedDataList.Add(data, GetIndexByItemData(data) >= 0);

    /// <summary>Removes <paramref name="data"/> from the selection.</summary>
    public virtual void UnSelectData(object? data) => mSelectedDataList.Remove(data);

    /// <summary>Empties the data and the selection and drops both pending actions.</summary>
    public void Destroy()
    {
        mItemDataList.Clear();
        mSelectedDataList.Clear();
        mOnRefreshFinished = null;
        mOnLoadMoreFinished = null;
    }

    /// <summary>Waits for the next data set, then runs <paramref name="onFinished"/>.</summary>
    public void OnRequestRefreshDataList(Action? onFinished)
    {
        mOnRefreshFinished = onFinished;
        mIsWaittingRefreshData = true;
    }

    /// <summary>Waits for the next append of an array, then runs <paramref name="onFinished"/>.</summary>
    public void OnRequestLoadMoreDataList(Action? onFinished)
    {
        mOnLoadMoreFinished = onFinished;
        mIsWaitLoadingMoreData = true;
    }

    /// <summary>Runs a waiting refresh request's action (the action stays; without one the request keeps waiting).</summary>
    protected void FireRefreshRequest()
    {
        if (!mIsWaittingRefreshData || mOnRefreshFinished is null) return;
        mIsWaittingRefreshData = false;
        mOnRefreshFinished();
    }

    /// <summary>Ends a waiting load-more request and runs its action when there is one.</summary>
    protected void FireLoadMoreRequest()
    {
        if (!mIsWaitLoadingMoreData) return;
        mIsWaitLoadingMoreData = false;
        mOnLoadMoreFinished?.Invoke();
    }

    private void AddElements(object?[] datas) => mItemDataList.AddRange(datas);
}
