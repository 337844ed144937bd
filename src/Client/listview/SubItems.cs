using Engine;

namespace Lumo.UI;

/// <summary>
/// A holder of cells on the root of a row or page template: the cells in cell order (authored), and the list
/// item that carries the holder now. Each cell's clicks reach the strategy of that item's list with the cell
/// and its index; the item itself leaves clicks to its cells.
/// </summary>
public abstract class SubItems : Behaviour
{
    /// <summary>The cells in cell order, authored in the template.</summary>
    public List<UITable> mItemList = new();

    /// <summary>The list item that carries this holder now.</summary>
    public ListViewItem? parentListViewItem;

    /// <summary>The cells in cell order.</summary>
    public List<UITable> ItemList => mItemList;

    /// <inheritdoc />
    protected override void Awake()
    {
        for (var k = 0; k < mItemList.Count; k++)
        {
            var cell = mItemList[k];
            if (!EngineObject.IsAlive(cell)) continue;
            var index = k;
            ClickEventListener.Get(cell.SceneObject).SetClickEventHandler(_ => OnPointerClick(cell, index));
        }
    }

    /// <summary>Makes <paramref name="item"/> the holder's item; the item then leaves its clicks to the cells.</summary>
    public void Init(ListViewItem item)
    {
        parentListViewItem = item;
        item.inherit = true;
    }

    /// <summary>A click on cell <paramref name="cellIndex"/>: to the strategy of the holder's list.</summary>
    public void OnPointerClick(UITable cell, int cellIndex)
    {
        var item = parentListViewItem;
        if (item is null) return;
        item.ParentListView?.BaseImp?.OnPointerClick(item, cell, cellIndex);
    }
}

/// <summary>The holder of the cells of a grid row.</summary>
public class RowItems : SubItems
{
}

/// <summary>The holder of the cells of a page.</summary>
public class PageItems : SubItems
{
}
