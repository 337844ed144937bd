using Lumo;

namespace Veltro.UI;

// Selection between a minimum and a maximum, kept in selection order, and item clicks, which toggle it.
public partial class TListView
{
    /// <summary>The number of selected entries.</summary>
    public int SelectItemCount { get; private set; }

    /// <summary>The click of an entry's node: the click callback of its template, then (with selection on) a toggle of its selection.</summary>
    public void OnItemHandlerClick(ListViewItem? item)
    {
        if (item is null || !IsInitialized) return;
        CallbackOf(OnItemClicks, item.prefabIndex)?.Invoke(item.index, item.data!, item.nodeTable!);
        if (maxSelectCount <= 0) return;
        if (item.selected) OnItemDeselect(item, true);
        else OnItemSelect(item, true);
    }

    private void OnItemSelect(ListViewItem e, bool send)
    {
        var selection = selectItems ??= new List<ListViewItem>();
        if (SelectItemCount + 1 <= maxSelectCount)
        {
            SelectItemCount++;
            e.selected = true;
            selection.Add(e);
            if (!send) return;
            OnItemSelected?.Invoke(e.index, e.data!);
            if (e.visible) OnItemSelectChanged?.Invoke(e.index, e.data!, e.nodeTable!, true);
            return;
        }
        if (maxSelectCount == 1 && selection.Count > 0)
        {
            // One at most: the new entry takes the old one's place.
            var p = selection[0];
            p.selected = false;
            e.selected = true;
            selection[0] = e;
            if (!send) return;
            if (!ReferenceEquals(p, e))
            {
                OnItemDeselected?.Invoke(p.index, p.data!);
                if (p.visible && p.nodeTable is not null) OnItemSelectChanged?.Invoke(p.index, p.data!, p.nodeTable, false);
            }
            OnItemSelected?.Invoke(e.index, e.data!);
            if (e.visible) OnItemSelectChanged?.Invoke(e.index, e.data!, e.nodeTable!, true);
            return;
        }
        // The maximum is reached: the entry stays unselected, but the scripts still hear of the attempt.
        if (send) OnItemSelected?.Invoke(e.index, e.data!);
    }

    private void OnItemDeselect(ListViewItem e, bool send)
    {
        if (SelectItemCount - 1 < minSelectCount) return;
        SelectItemCount--;
        e.selected = false;
        selectItems?.Remove(e);
        if (!send) return;
        OnItemDeselected?.Invoke(e.index, e.data!);
        if (e.visible) OnItemSelectChanged?.Invoke(e.index, e.data!, e.nodeTable!, false);
    }

    // A data reset forgets the selection without telling anyone.
    private void ClearSelectionSilently()
    {
        if (selectItems is null) return;
        foreach (var e in selectItems) e.selected = false;
        selectItems.Clear();
        SelectItemCount = 0;
    }

    /// <summary>Whether entry <paramref name="index"/> is selected; false before initialisation or outside the list.</summary>
    public bool IsItemSelected(int index) => IsInitialized && index >= 0 && index < Count && listViewItems![index].selected;

    /// <summary>Whether the first entry holding <paramref name="data"/> is selected.</summary>
    public bool IsDataSelected(object? data) => IsItemSelected(GetItemIndexByItemData(data));

    /// <summary>Selects entry <paramref name="index"/> (with a maximum above 1, a selected entry stays as it is, silently).</summary>
    public void SelectItem(int index, bool sendCallback)
    {
        if (!IsInitialized || maxSelectCount <= 0 || index < 0 || index >= Count) return;
        var e = listViewItems![index];
        if (maxSelectCount > 1 && e.selected) return;
        OnItemSelect(e, sendCallback);
    }

    /// <summary><see cref="SelectItem"/> of the first entry holding <paramref name="data"/>.</summary>
    public void SelectData(object? data, bool sendCallback)
    {
        var index = GetItemIndexByItemData(data);
        if (index >= 0) SelectItem(index, sendCallback);
    }

    /// <summary>Deselects entry <paramref name="index"/> when it is selected and the minimum allows.</summary>
    public void DeselectItem(int index, bool sendCallback)
    {
        if (!IsInitialized || maxSelectCount <= 0 || index < 0 || index >= Count) return;
        var e = listViewItems![index];
        if (e.selected) OnItemDeselect(e, sendCallback);
    }

    /// <summary><see cref="DeselectItem"/> of the first entry holding <paramref name="data"/>.</summary>
    public void DeselectData(object? data, bool sendCallback)
    {
        var index = GetItemIndexByItemData(data);
        if (index >= 0) DeselectItem(index, sendCallback);
    }

    /// <summary>Deselects every entry, whatever the minimum.</summary>
    public void DeselectAllItems(bool sendCallback)
    {
        if (!IsInitialized || selectItems is not { Count: > 0 } selection) return;
        SelectItemCount = 0;
        foreach (var e in selection.ToArray())
        {
            e.selected = false;
            if (!sendCallback) continue;
            OnItemDeselected?.Invoke(e.index, e.data!);
            if (e.visible) OnItemSelectChanged?.Invoke(e.index, e.data!, e.nodeTable!, false);
        }
        selection.Clear();
    }

    /// <summary>Deselects everything (with callbacks), then sets the bounds: the smaller argument the minimum (0 for a negative one), the larger the maximum.</summary>
    public void SetMinMaxSelect(int min, int max)
    {
        if (!IsInitialized) return;
        DeselectAllItems(true);
        minSelectCount = min < 0 ? 0 : Math.Min(min, max);
        maxSelectCount = Math.Max(min, max);
        if (maxSelectCount <= 0) selectItems = null;
        else selectItems ??= new List<ListViewItem>(maxSelectCount);
    }

    /// <summary>The index of the first entry in selection order; -1 when nothing is selected.</summary>
    public int GetSelectItemIndex() => IsInitialized && selectItems is { Count: > 0 } s ? s[0].index : -1;

    /// <summary>The indexes of the selected entries in selection order; none without a selection.</summary>
    public int[]? GetSelectItemIndexs() => IsInitialized && selectItems is { } s ? s.Select(e => e.index).ToArray() : null;

    /// <summary>The data object of the first entry in selection order, or none.</summary>
    public object? GetSelectItemData() => IsInitialized && selectItems is { Count: > 0 } s ? s[0].data : null;

    /// <summary>The data objects of the selected entries in selection order; none without a selection.</summary>
    public object[]? GetSelectItemDatas() => IsInitialized && selectItems is { } s ? s.Select(e => e.data!).ToArray() : null;
}
