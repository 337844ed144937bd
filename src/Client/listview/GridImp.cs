using Engine;

namespace Lumo.UI;

/// <summary>The grid strategy: every list item is a row of <see cref="ListView.ItemCountPerRow"/> cells listed in the row template's <see cref="RowItems"/>.</summary>
public class GridImp : CellGroupImp
{
    /// <summary>The number of rows.</summary>
    public int RowCount => GroupCount;

    /// <inheritdoc />
    protected override int GroupSize => Math.Max(1, mListView?.ItemCountPerRow ?? 1);

    /// <inheritdoc />
    protected override SubItems? HolderOf(ListViewItem item) => item.GetComponent<RowItems>();

    /// <summary>A row takes no click of its own: its cells do.</summary>
    public override void OnPointerClick(ListViewItem? item) => GameEngine.Current.Log.Error("GridImp请使用其他重载方法");

    /// <inheritdoc />
    public override void SetData(object?[]? datas) => SetGroupData(datas, null);

    /// <summary>Appends elements, counts the rows again with the position kept and remakes the shown rows.</summary>
    public override void AppendMoreDataList(object?[]? datas)
    {
        base.AppendMoreDataList(datas);
        SetItemCount(ItemDataMgr.TotalItemCount, false);
    }

    /// <summary>Row <paramref name="index"/>: a cell per element of the row, the cells past the data switched off.</summary>
    public override ListViewItem? OnGetItemByIndex(ListView listView, int index)
    {
        if (index < 0) return null;
        var item = NewGroupItem(out var holder);
        if (item is null) return null;
        var size = GroupSize;
        var count = ItemDataMgr.TotalItemCount;
        var cells = holder?.ItemList;
        for (var k = 0; k < size; k++)
        {
            var cell = cells is not null && k < cells.Count ? cells[k] : null;
            if (cell is null) continue;
            var d = index * size + k;
            var data = d < count ? ItemDataMgr.GetItemDataByIndex(d) : null;
            if (data is not null) FillCell(item, cell, data);
            else cell.SceneObject.SetActive(false);
        }
        return item;
    }
}
