using System.Numerics;
using Lumo;
using Lumo.UI;

namespace Veltro.UI;

// The data operations: replacing, inserting, removing and appending entries, size changes, refreshes,
// look-ups by index and by data object, and the per-template listeners.
public partial class TListView
{
    /// <summary>Replaces all data with <paramref name="datas"/> (no array counts as an empty one), then reacts as to a scroll.</summary>
    public void SetData(object[]? datas)
    {
        if (!IsInitialized) return;
        ReplaceData(datas);
        OnListContentChanged();
    }

    // Everything of SetData but the closing scroll reaction; SetDataAsync shares it.
    private void ReplaceData(object[]? datas)
    {
        datas ??= [];
        var items = listViewItems!;
        var active = activeItems!;
        var n = datas.Length;
        var L = lineCount;
        var r = (n + L - 1) / L;
        lineMaxSizes ??= Enumerable.Repeat(Vector2.Zero, r).ToList();
        ClearSelectionSilently();
        var c = items.Count;
        if (n > c)
        {
            for (var i = c; i < n; i++) items.Add(NewEntry(i, datas[i]));
            GrowLines(r);
            UpdateItemAccSize(c);
        }
        else if (n < c)
        {
            for (var i = c - 1; i >= n; i--)
            {
                var e = items[i];
                active.Remove(e);
                if (e.nodeTable is not null)
                {
                    OnItemDestroy?.Invoke(i, e.prefabIndex, e.data!, e.nodeTable);
                    DestroyNode(e);
                }
                e.visible = false;
                items.RemoveAt(i);
            }
            CutLines(r);
            // The last line of a grid may have lost its tallest entry.
            if (n > 0 && L > 1) UpdateItemAccSize(n - 1);
        }
        for (var i = 0; i < items.Count; i++) items[i].data = datas[i];
        for (var j = active.Count - 1; j >= 0; j--) RecycleItem(active[j]);
        active.Clear();
        firstItemIndex = -1;
        lastItemIndex = -1;
        lastVelocity = float.MaxValue;
        // Off by more than the threshold on both axes, so the next scroll reaction always proceeds.
        lastContentPosition = contentRect!.AnchoredPosition + new Vector2(2f * updateThreshold);
        UpdateContentSize();
    }

    private void GrowLines(int lines)
    {
        lineMaxSizes ??= new List<Vector2>();
        while (lineMaxSizes.Count < lines) lineMaxSizes.Add(Vector2.Zero);
    }

    private void CutLines(int lines)
    {
        if (lineMaxSizes is null) return;
        if (lineMaxSizes.Count > lines) lineMaxSizes.RemoveRange(lines, lineMaxSizes.Count - lines);
    }

    private int LinesFor(int count) => (count + lineCount - 1) / lineCount;

    // After an entry was inserted, removed or appended at index b: sizes, range and a layout pass; shown
    // entries from b on moved with their indexes and are put in their new places.
    private void RelayoutFrom(int b)
    {
        UpdateItemAccSize(b);
        UpdateContentSize();
        UpdateVisibleRange();
        RefreshLayoutItems(false, firstItemIndex, lastItemIndex);
        foreach (var e in activeItems!)
            if (e.index >= b) PlaceNode(e);
    }

    /// <summary>Inserts an entry for <paramref name="data"/> at <paramref name="index"/> (-1 or past the end appends, another negative index inserts first).</summary>
    public void AddData(object? data, int index)
    {
        if (!IsInitialized) return;
        var items = listViewItems!;
        var count = items.Count;
        var at = index == -1 || index > count ? count : index < 0 ? 0 : index;
        var e = NewEntry(at, data);
        for (var j = at; j < count; j++) items[j].index++;
        items.Insert(at, e);
        GrowLines(LinesFor(items.Count));
        RelayoutFrom(at);
    }

    /// <summary>Removes the entry at <paramref name="index"/> (-1 or past the end removes the last, another negative index the first).</summary>
    public void RemoveIndex(int index)
    {
        if (!IsInitialized || Count == 0) return;
        var items = listViewItems!;
        var last = items.Count - 1;
        var at = index == -1 || index > last ? last : index < 0 ? 0 : index;
        var e = items[at];
        for (var j = at + 1; j < items.Count; j++) items[j].index--;
        items.RemoveAt(at);
        if (e.selected)
        {
            e.selected = false;
            selectItems?.Remove(e);
            SelectItemCount--;
            OnItemDeselected?.Invoke(at, e.data!);
            if (e.visible) OnItemSelectChanged?.Invoke(at, e.data!, e.nodeTable!, false);
        }
        if (e.visible)
        {
            activeItems!.Remove(e);
            OnItemDestroy?.Invoke(at, e.prefabIndex, e.data!, e.nodeTable!);
            DestroyNode(e);
            e.visible = false;
        }
        CutLines(LinesFor(items.Count));
        RelayoutFrom(at);
    }

    /// <summary>Removes the first entry holding <paramref name="data"/>; nothing when none does.</summary>
    public void RemoveData(object? data)
    {
        var index = GetItemIndexByItemData(data);
        if (index >= 0) RemoveIndex(index);
    }

    /// <summary>Appends one entry per data object.</summary>
    public void AppendItems(object[]? datas)
    {
        if (datas is not { Length: > 0 } || !IsInitialized) return;
        var items = listViewItems!;
        var formerLast = Math.Max(items.Count - 1, 0);
        foreach (var data in datas) items.Add(NewEntry(items.Count, data));
        GrowLines(LinesFor(items.Count));
        RelayoutFrom(formerLast);
    }

    /// <summary>With <paramref name="rebuildAll"/>, lays out every entry in view again (template, place, size, change callback); else calls the change callback of every shown entry.</summary>
    public void RefreshAll(bool rebuildAll)
    {
        if (!IsInitialized) return;
        if (rebuildAll)
        {
            UpdateVisibleRange();
            RefreshLayoutItems(true, firstItemIndex, lastItemIndex);
            return;
        }
        var active = activeItems!;
        for (var j = 0; j < active.Count; j++) Changed(active[j]);
    }

    /// <summary>Calls the change callback of entry <paramref name="index"/>, with no node table when it is not shown.</summary>
    public void RefreshIndex(int index)
    {
        if (!IsInitialized || index < 0 || index >= Count) return;
        Changed(listViewItems![index]);
    }

    /// <summary><see cref="RefreshIndex"/> of the first entry holding <paramref name="data"/>.</summary>
    public void RefreshData(object? data)
    {
        var index = GetItemIndexByItemData(data);
        if (index >= 0) RefreshIndex(index);
    }

    /// <summary>Gives entry <paramref name="index"/> a new size; the entries after it move, shown nodes at once.</summary>
    public void ResetItemSize(int index, Vector2 size)
    {
        if (!IsInitialized || index < 0 || index >= Count) return;
        var e = listViewItems![index];
        if ((size - e.itemSize).LengthSquared() < 1e-10f) return;
        e.itemSize = size;
        AfterSizeChange(index);
    }

    /// <summary>Gives entry <paramref name="indexes"/>[k] the size <paramref name="sizes"/>[k] for every k; nothing when the arrays differ in length.</summary>
    public void ResetItemSizes(int[]? indexes, Vector2[]? sizes)
    {
        if (indexes is null || sizes is null || !IsInitialized || indexes.Length == 0 || indexes.Length != sizes.Length) return;
        var items = listViewItems!;
        var from = items.Count - 1;
        var changed = false;
        for (var k = 0; k < indexes.Length; k++)
        {
            var i = indexes[k];
            if (i < 0 || i >= items.Count) continue;
            from = Math.Min(from, i);
            if ((sizes[k] - items[i].itemSize).LengthSquared() < 1e-10f) continue;
            items[i].itemSize = sizes[k];
            changed = true;
        }
        if (changed) AfterSizeChange(from);
    }

    /// <summary><see cref="ResetItemSize"/> of the first entry holding <paramref name="data"/>.</summary>
    public void ResetItemSizeByData(object? data, Vector2 size)
    {
        var index = GetItemIndexByItemData(data);
        if (index >= 0) ResetItemSize(index, size);
    }

    /// <summary><see cref="ResetItemSizes"/> for the entries holding <paramref name="datas"/>; nothing changes when one of them is in no entry.</summary>
    public void ResetItemSizeByDatas(object[]? datas, Vector2[]? sizes)
    {
        if (!IsInitialized || datas is null) return;
        var indexes = new List<int>(datas.Length);
        foreach (var data in datas)
        {
            var index = GetItemIndexByItemData(data);
            if (index >= 0) indexes.Add(index);
        }
        ResetItemSizes(indexes.ToArray(), sizes);
    }

    // No layout pass: entries that come into view get their nodes at the next scroll reaction. The range is
    // already the new one then, so the edge check would find nothing amiss: the next reaction lays out in full.
    private void AfterSizeChange(int from)
    {
        UpdateItemAccSize(from);
        UpdateContentSize();
        UpdateVisibleRange();
        foreach (var e in activeItems!) PlaceNode(e);
        layoutStale = true;
    }

    /// <summary>The index of the first entry holding that very object (a script table by its reference, a text or number by its value); -1 when none does or before initialisation.</summary>
    public int GetItemIndexByItemData(object? data)
    {
        if (!IsInitialized) return -1;
        var items = listViewItems!;
        for (var i = 0; i < items.Count; i++)
            if (ListData.Same(items[i].data, data)) return i;
        return -1;
    }

    /// <summary>The node table of entry <paramref name="index"/> while it is shown, else none.</summary>
    public UITable? FindNodeTableByIndex(int index)
    {
        if (!IsInitialized || index < 0 || index >= Count) return null;
        var e = listViewItems![index];
        return e.visible ? e.nodeTable : null;
    }

    /// <summary>The node table of the first entry holding <paramref name="data"/> while it is shown, else none.</summary>
    public UITable? FindNodeTableByData(object? data) => FindNodeTableByIndex(GetItemIndexByItemData(data));

    /// <summary>Sets the change callback of template <paramref name="prefabIndex"/>.</summary>
    public void SetItemChangedListener(int prefabIndex, Action<int, object, UITable>? callback) => SetListener(OnItemChanges, prefabIndex, callback);

    /// <summary>Sets the recycled callback of template <paramref name="prefabIndex"/>.</summary>
    public void SetItemRecycledListener(int prefabIndex, Action<int, object, UITable>? callback) => SetListener(OnItemRecycleds, prefabIndex, callback);

    /// <summary>Sets the click callback of template <paramref name="prefabIndex"/>.</summary>
    public void SetItemClickedListener(int prefabIndex, Action<int, object, UITable>? callback) => SetListener(OnItemClicks, prefabIndex, callback);

    /// <summary>Clears the change callback of template <paramref name="prefabIndex"/>.</summary>
    public void ClearItemChangedListener(int prefabIndex) => SetListener(OnItemChanges, prefabIndex, null);

    /// <summary>Clears the recycled callback of template <paramref name="prefabIndex"/>.</summary>
    public void ClearItemRecycledListener(int prefabIndex) => SetListener(OnItemRecycleds, prefabIndex, null);

    /// <summary>Clears the click callback of template <paramref name="prefabIndex"/>.</summary>
    public void ClearItemClickedListener(int prefabIndex) => SetListener(OnItemClicks, prefabIndex, null);

    private void SetListener(Action<int, object, UITable>?[]? callbacks, int prefabIndex, Action<int, object, UITable>? callback)
    {
        if (!IsInitialized || callbacks is null || prefabIndex < 0 || prefabIndex >= itemPrefabs!.Length || prefabIndex >= callbacks.Length) return;
        callbacks[prefabIndex] = callback;
    }
}
