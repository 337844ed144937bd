using System.Numerics;

namespace Lumo.UI;

/// <summary>
/// The page strategy: every list item is a page of <see cref="ListView.ItemCountPerPage"/> cells listed in the
/// page template's <see cref="PageItems"/>, and a horizontal swipe ends on the neighbouring page.
/// </summary>
public class PageImp : CellGroupImp
{
    /// <summary>The number of pages.</summary>
    public int PageCount => GroupCount;

    /// <inheritdoc />
    protected override int GroupSize => Math.Max(1, mListView?.ItemCountPerPage ?? 1);

    /// <inheritdoc />
    protected override SubItems? HolderOf(ListViewItem item) => item.GetComponent<PageItems>();

    /// <summary>Replaces the data, takes the list's drag hooks, and counts the pages (the first data set the list up with the page tuning).</summary>
    public override void SetData(object?[]? datas)
    {
        var list = mListView;
        if (list is not null)
        {
            list.mOnBeginDragAction = OnBeginDrag;
            list.mOnDragingAction = OnDraging;
            list.mOnEndDragAction = OnEndDrag;
        }
        var param = ListViewInitParam.CopyDefaultInitParam();
        param.mSmoothDumpRate = 0.2f;
        param.mSnapVecThreshold = 99999f;
        SetGroupData(datas, param);
    }

    /// <summary>
    /// Page <paramref name="index"/>: the template's cells filled with the page's elements, counted by the template's
    /// cell count, from the first missing element on switched off.
    /// </summary>
    public override ListViewItem? OnGetItemByIndex(ListView listView, int index)
    {
        if (index < 0 || index >= PageCount) return null;
        var item = NewGroupItem(out var holder);
        if (item is null) return null;
        var cells = holder?.ItemList;
        var c = cells?.Count ?? 0;
        if (c == 0) return item;
        var k = 0;
        for (; k < c; k++)
        {
            var data = ItemDataMgr.GetItemDataByIndex(index * c + k);
            if (data is null) break;
            if (cells![k] is { } cell) FillCell(item, cell, data);
        }
        for (; k < c; k++) cells![k]?.SceneObject.SetActive(false);
        return item;
    }

    private void OnBeginDrag() { }

    private void OnDraging() { }

    // A swipe ends on the page it leans to: back, stay or on by the horizontal speed and the page's left edge.
    private void OnEndDrag()
    {
        var list = mListView;
        if (list is null) return;
        var vx = list.ScrollRect?.Velocity.X ?? 0f;
        var i = list.CurSnapNearestItemIndex;
        var page = list.GetShownItemByItemIndex(i);
        if (page is null)
        {
            list.ClearSnapData();
            return;
        }
        int target;
        if (MathF.Abs(vx) < 50f) target = i;
        else
        {
            var x = list.GetItemCornerPosInViewPort(page, ItemCornerEnum.LeftTop).X;
            target = x > 0f ? (vx > 0f ? i - 1 : i)
                : x == 0f ? (vx > 0f ? i - 1 : i + 1)
                : (vx > 0f ? i : i + 1);
        }
        list.SetSnapTargetItemIndex(target);
    }
}
