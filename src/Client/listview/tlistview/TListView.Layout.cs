using System.Collections;
using System.Numerics;
using Engine;
using Lumo;

namespace Veltro.UI;

// Giving nodes to the entries in view and taking them back: the layout pass, the scroll reaction, the
// template pools and the spread-out creation after SetDataAsync.
public partial class TListView
{
    private const string TemplateRangeError = "TSuperListView: OnGetItemPrefabByIndex 返回了超出预设数组范围的索引 index = {0}";

    private Routine? initLayoutItemsCoroutine;

    // Set when sizes changed without a layout pass: the next scroll reaction lays out in full.
    private bool layoutStale;

    /// <summary>The template of entry <paramref name="index"/>, as the template callback answers (0 without one); -1 before initialisation or for an answer outside the templates.</summary>
    public int GetItemPrefabIndexByItemIndex(int index)
    {
        if (!IsInitialized) return -1;
        return PrefabIndexFor(index, index >= 0 && index < Count ? listViewItems![index].data : null);
    }

    private int PrefabIndexFor(int index, object? data)
    {
        if (!IsInitialized) return -1;
        if (OnGetItemPrefabByIndex is not { } choose) return 0;
        var t = choose(index, data!);
        if (t >= 0 && t < itemPrefabs!.Length) return t;
        Engine.Log.Error(string.Format(TemplateRangeError, t));
        return -1;
    }

    // The template an entry is shown with: the callback's answer, or template 0 when the answer was out of
    // range (the error is logged), so that every entry still shows.
    private int TemplateFor(int index, object? data) => Math.Max(PrefabIndexFor(index, data), 0);

    private Vector2 TemplateSize(int t) =>
        t >= 0 && t < itemPrefabs!.Length && itemPrefabs[t]?.nodeTable is { } table && IsAlive(table) && table.RectTransform is { } rt ? rt.Rect.Size : Vector2.Zero;

    private ListViewItem NewEntry(int index, object? data)
    {
        var t = TemplateFor(index, data);
        return new ListViewItem { index = index, prefabIndex = t, data = data, itemSize = TemplateSize(t) };
    }

    /// <summary>A node of template <paramref name="t"/>: the next one of its pool, or a new copy under the content; none for a template without a node table.</summary>
    private UITable? GetNodeTable(int t)
    {
        var pool = t >= 0 && t < itemPools!.Length ? itemPools[t] : null;
        if (pool is null) return null;
        while (pool.Count > 0)
        {
            var pooled = pool.Dequeue();
            if (IsAlive(pooled)) return pooled;
        }
        return NewNode(t);
    }

    private UITable NewNode(int t)
    {
        var copy = Template.Clone(itemPrefabs![t].nodeTable!.SceneObject, contentRect!.SceneObject);
        var table = copy.GetComponent<UITable>()!;
        if (table.GetComponent<TListViewItemClickHandler>() is { } relay) relay.listView = this;
        return table;
    }

    private void ReturnToPool(int t, UITable node)
    {
        node.SetActive(false);
        if (t >= 0 && t < itemPools!.Length) itemPools[t]?.Enqueue(node);
    }

    private void RecycleItem(ListViewItem e)
    {
        e.visible = false;
        if (e.nodeTable is { } node && IsAlive(node)) ReturnToPool(e.prefabIndex, node);
        e.nodeTable = null;
    }

    private void DestroyNode(ListViewItem e)
    {
        if (e.nodeTable is { } node && IsAlive(node))
        {
            // Destruction lands at the end of the frame; hidden now, the node is gone from view at once.
            node.SetActive(false);
            Destroy(node.SceneObject);
        }
        e.nodeTable = null;
    }

    // Puts a node where its entry is and gives it the entry's size.
    private void PlaceNode(ListViewItem e)
    {
        if (e.nodeTable?.RectTransform is not { } rt) return;
        rt.AnchoredPosition = GetItemPosition(e.index);
        if ((rt.Rect.Size - e.itemSize).LengthSquared() >= 1e-10f) rt.SizeDelta = e.itemSize;
    }

    private void Changed(ListViewItem e) => CallbackOf(OnItemChanges, e.prefabIndex)?.Invoke(e.index, e.data!, e.nodeTable!);

    private static Action<int, object, UITable>? CallbackOf(Action<int, object, UITable>?[]? callbacks, int t) =>
        callbacks is not null && t >= 0 && t < callbacks.Length ? callbacks[t] : null;

    /// <summary>
    /// Takes the nodes of shown entries that left the viewport, then gives nodes to the entries of
    /// <paramref name="from"/>..<paramref name="to"/> in view (re-laying shown ones too when <paramref name="force"/>),
    /// switching templates where the template callback now answers otherwise.
    /// </summary>
    private void RefreshLayoutItems(bool force, int from, int to)
    {
        var items = listViewItems!;
        var active = activeItems!;
        layoutStale = false;
        while (true)
        {
            StopAsyncCreation();
            for (var j = active.Count - 1; j >= 0; j--)
            {
                if (j >= active.Count) continue;
                var e = active[j];
                if (IsInViewport(e.index)) continue;
                CallbackOf(OnItemRecycleds, e.prefabIndex)?.Invoke(e.index, e.data!, e.nodeTable!);
                RecycleItem(e);
                if (j < active.Count && ReferenceEquals(active[j], e)) active.RemoveAt(j);
                else active.Remove(e);
            }
            if (items.Count == 0) return;
            var firstSwitched = -1;
            var end = Math.Min(to, items.Count - 1);
            for (var i = Math.Max(from, 0); i <= end && i < items.Count; i++)
            {
                var e = items[i];
                if (!IsInViewport(i) || (!force && e.visible)) continue;
                var t = TemplateFor(i, e.data);
                var switched = t != e.prefabIndex;
                if (switched)
                {
                    OnItemPrefabChanged?.Invoke(i, e.prefabIndex, e.data!, e.nodeTable!);
                    if (e.nodeTable is { } old && IsAlive(old)) ReturnToPool(e.prefabIndex, old);
                    e.nodeTable = null;
                }
                if (e.nodeTable is null || !IsAlive(e.nodeTable))
                {
                    e.nodeTable = GetNodeTable(t);
                    if (e.nodeTable is null) continue;
                }
                if (switched)
                {
                    e.prefabIndex = t;
                    e.itemSize = e.nodeTable.RectTransform?.Rect.Size ?? e.itemSize;
                    if (firstSwitched < 0) firstSwitched = i;
                }
                if (e.nodeTable.GetComponent<TListViewItemClickHandler>() is { } relay) relay.viewItem = e;
                PlaceNode(e);
                e.nodeTable.SetActive(true);
                if (!e.visible)
                {
                    active.Add(e);
                    e.visible = true;
                }
                Changed(e);
            }
            if (firstSwitched < 0) return;
            // A switched entry took its new node's size: everything after it moves, so lay the range out again.
            UpdateItemAccSize(firstSwitched);
            UpdateContentSize();
            force = true;
            from = firstSwitched + 1;
        }
    }

    /// <summary>The scroll reaction: lays out again when the shown range no longer matches the viewport, then adsorbs and scales the gallery.</summary>
    private void OnListContentChanged()
    {
        if (!IsInitialized || Count == 0) return;
        var position = contentRect!.AnchoredPosition;
        if (MathF.Abs(MainOf(position) - MainOf(lastContentPosition)) < updateThreshold) return;
        lastContentPosition = position;
        if (lineCount >= 1 && (layoutStale || NeedsFullUpdate()))
        {
            UpdateVisibleRange();
            RefreshLayoutItems(false, firstItemIndex, lastItemIndex);
        }
        AdsorbAfterScroll();
        UpdateGallery();
    }

    // The quick check: only the edges of the shown range are looked at.
    private bool NeedsFullUpdate()
    {
        var L = lineCount;
        if (L < 1) return false;
        var first = firstItemIndex;
        var last = lastItemIndex;
        if (first == -1 || last == -1) return true;
        // With nothing shown (a range left off screen, as after new data while scrolled past their end) the
        // grid's edge comparison below cannot see the viewport move: every edge is hidden and out of view.
        if (activeItems!.Count == 0) return true;
        var n = Count;
        if (L == 1)
        {
            return first == last || !IsInViewport(first) || !IsInViewport(last)
                || (first - 1 >= 0 && IsInViewport(first - 1)) || (last + 1 < n && IsInViewport(last + 1));
        }
        for (var k = 0; k < L; k++)
        {
            if (Stale(first + k) || Stale(first + k - L) || Stale(last - k) || Stale(last + k + 1)) return true;
        }
        return false;
    }

    private bool Stale(int i) => i >= 0 && i < Count && listViewItems![i].visible != IsInViewport(i);

    /// <summary>Replaces all data like <see cref="SetData"/>, then shows the entries in view one per <paramref name="interval"/> seconds of game time (one per frame for 0 or less), the first at once.</summary>
    public void SetDataAsync(object[]? datas, float interval)
    {
        if (!IsInitialized) return;
        ReplaceData(datas);
        StopAsyncCreation();
        var routine = StartRoutine(InitLayoutItemsAsync(interval));
        if (!routine.IsDone) initLayoutItemsCoroutine = routine;
    }

    private IEnumerator InitLayoutItemsAsync(float interval)
    {
        object? wait = interval > 0f ? new WaitSeconds(interval) : null;
        UpdateVisibleRange();
        var next = firstItemIndex;
        while (next <= lastItemIndex && next < Count)
        {
            var e = listViewItems![next++];
            if (!IsInViewport(e.index)) continue;
            if (!e.visible && GetNodeTable(e.prefabIndex) is { } node)
            {
                e.nodeTable = node;
                if (node.GetComponent<TListViewItemClickHandler>() is { } relay) relay.viewItem = e;
                PlaceNode(e);
                node.SetActive(true);
                activeItems!.Add(e);
                Changed(e);
                e.visible = true;
            }
            yield return wait;
        }
        initLayoutItemsCoroutine = null;
        if (autoAdsorb) StartAdsorbToPivot();
    }

    private void StopAsyncCreation()
    {
        if (initLayoutItemsCoroutine is null) return;
        initLayoutItemsCoroutine.Stop();
        initLayoutItemsCoroutine = null;
    }

    // A jump must not leave entries of the range without nodes: a creation under way is stopped and the
    // current range laid out at once.
    private void FinishAsyncCreationNow()
    {
        if (initLayoutItemsCoroutine is null) return;
        StopAsyncCreation();
        RefreshLayoutItems(false, firstItemIndex, lastItemIndex);
    }
}
