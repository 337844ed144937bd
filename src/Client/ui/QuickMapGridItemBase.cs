using Engine;
using Engine.EventSystems;

/// <summary>
/// One item node of a <see cref="QuickMapGrid"/>: it shows the grid's data entry of its pool index, and tells
/// the grid of clicks. Subclasses show the data; each notification calls the grid's callback of that name.
/// </summary>
public class QuickMapGridItemBase : Behaviour, IPointerClickHandler
{
    /// <summary>The grid that owns the item, set when data is assigned.</summary>
    public QuickMapGrid? config;

    /// <summary>The data entry shown; an item beyond the data count keeps its earlier one.</summary>
    public object? data;

    /// <summary>The item's position in the grid's pool; -1 while not pooled.</summary>
    public int index = -1;

    /// <summary>True while the item's index is in the grid's selection list.</summary>
    public bool selected => config is not null && config.selectList.Contains(index);

    /// <summary>Click: selects or deselects the item as the grid's selection mode says, then <see cref="OnItemClick"/>.</summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (config is null) return;
        if (config.selectType != QuickMapGrid.SelectType.None) config.SetSelectState(index, !selected);
        OnItemClick();
    }

    /// <summary>The item's data entry was (re)assigned.</summary>
    public virtual void OnDataChange() => config?.OnItemDataChange?.Invoke(this);

    /// <summary>The item was clicked.</summary>
    public virtual void OnItemClick() => config?.OnItemClick?.Invoke(this);

    /// <summary>The grid's selection may have changed.</summary>
    public virtual void OnSelectChange() => config?.OnItemSelectChange?.Invoke(this);

    /// <inheritdoc />
    protected override void OnDestroy() => Tools.RemoveListeners(Transform);
}
