using System.Collections;
using Engine;

namespace Lumo.UI;

/// <summary>A list that asks the scripts for data, 0.3 s after a release, when it was pulled past the tip height at its top (-1) or its bottom (1).</summary>
public class PullToRefreshImp : ListViewBaseImp
{
    /// <summary>The state of the pull; the scripts may set it.</summary>
    public LoadingTipStatus mLoadingTipStatus = LoadingTipStatus.None;

    /// <summary>The pull distance that arms the request.</summary>
    public float loadingTipItemHeight = 100f;

    /// <summary>Asked for data with the direction: -1 pulled at the top, 1 at the bottom.</summary>
    public Action<int>? OnLoadMore;

    private int load_dir;
    private Routine? cor;

    /// <summary>Takes the list's drag hooks, replaces the data and shows it.</summary>
    public override void SetData(object?[]? datas)
    {
        if (mListView is { } list)
        {
            list.mOnBeginDragAction = OnBeginDrag;
            list.mOnDragingAction = OnDraging;
            list.mOnEndDragAction = OnEndDrag;
        }
        SetDataAndShow(datas);
    }

    private void OnBeginDrag() { }

    // Arms at the top when the content is pulled down past the tip height, at the bottom when the last row's
    // bottom edge lies that far above the viewport's bottom edge; it never falls back while dragging.
    private void OnDraging()
    {
        var list = mListView;
        if (list is null || list.ShownItemCount == 0) return;
        var n = ItemDataMgr.TotalItemCount;
        if (list.GetShownItemByItemIndex(0) is not null && (list.ContainerTrans?.LocalPosition.Y ?? 0f) < -loadingTipItemHeight)
        {
            mLoadingTipStatus = LoadingTipStatus.WaitRelease;
            load_dir = -1;
            return;
        }
        var last = list.GetShownItemByItemIndex(n - 1);
        if (last is null) return;
        if (list.GetItemCornerPosInViewPort(last, ItemCornerEnum.LeftBottom).Y + list.ViewPortSize >= loadingTipItemHeight)
        {
            mLoadingTipStatus = LoadingTipStatus.WaitRelease;
            load_dir = 1;
        }
    }

    private void OnEndDrag()
    {
        var list = mListView;
        if (list is null || list.ShownItemCount == 0 || mLoadingTipStatus != LoadingTipStatus.WaitRelease) return;
        mLoadingTipStatus = LoadingTipStatus.WaitLoad;
        if (cor is not null) list.StopRoutine(cor);
        cor = list.StartRoutine(LoadAfterDelay());
    }

    private IEnumerator LoadAfterDelay()
    {
        yield return new WaitSeconds(0.3f);
        mLoadingTipStatus = LoadingTipStatus.None;
        OnLoadMore?.Invoke(load_dir);
        load_dir = 0;
        cor = null;
    }
}
