using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Veltro.UI;

// Moving the content to entries: adsorb (the entry nearest the adsorb point eased onto it), eased and
// immediate scrolling to an entry, the gallery scale and fade, and centring the content.
public partial class TListView
{
    private const string GalleryObjInfo = "TListView: 若要使用<color=#87FF70><画廊模式></color>的缩放渐变，Item预设节点内需要有包含所有子节点的<color=#87FF70><obj></color>节点";

    // The adsorb starts once a fling has slowed to this speed (units per second) or less.
    private const float adsorbThresholdVelocity = 150f;

    private bool isDraging;
    private float lastVelocity = float.MaxValue;
    private Vector2 targetAdsorbPos;
    private ListViewItem? targetAdsorbItem;
    private Routine? adsorbPivotCoroutine;
    private Routine? scrollToItemCoroutine;

    /// <summary>
    /// The content position that puts entry <paramref name="i"/>'s centre on the viewport point at
    /// <paramref name="pivot"/> along the main axis (0 left or bottom, 1 right or top), kept inside the content's
    /// bounds unless the scroll view is unrestricted.
    /// </summary>
    private Vector2 GetLocationScrollContentPosition(int i, float pivot)
    {
        var p = Math.Clamp(pivot, 0f, 1f);
        var c = LeadDistance(i) + MainSize(i) / 2f;
        var view = viewportRect!.Rect.Size;
        float v;
        if (IsVertical) v = TopDown ? c - (1f - p) * view.Y : p * view.Y - c;
        else v = LeftRight ? p * view.X - c : c - (1f - p) * view.X;
        if (ScrollRect!.Movement != ScrollRect.MovementType.Unrestricted)
        {
            // A content shorter than the viewport has no room to scroll: its only place is its start.
            var room = Math.Max(ContentExtent - ViewportExtent, 0f);
            if (StartsAtTopOrRight) v = v < 0f ? 0f : Math.Min(v, room);
            else v = v < -room ? -room : Math.Min(v, 0f);
        }
        return IsVertical ? new Vector2(0f, v) : new Vector2(v, 0f);
    }

    // The distance along the main axis of entry i's centre from the adsorb point.
    private float GetItemAdsorbCenterDistance(int i)
    {
        var p = Math.Clamp(adsorbPivot, 0f, 1f);
        var f = StartsAtTopOrRight ? 1f - p : p;
        return MathF.Abs(ScrollOffset + f * ViewportExtent - (LeadDistance(i) + MainSize(i) / 2f));
    }

    /// <summary>Eases the shown entry nearest the adsorb point onto it (retargets an adsorb under way).</summary>
    private void StartAdsorbToPivot()
    {
        if (Count == 0) return;
        ScrollRect!.Velocity = Vector2.Zero;
        var best = 0;
        if (firstItemIndex >= 0 && lastItemIndex >= firstItemIndex)
        {
            var bestDistance = float.MaxValue;
            for (var i = firstItemIndex; i <= lastItemIndex && i < Count; i++)
            {
                var distance = GetItemAdsorbCenterDistance(i);
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    best = i;
                }
            }
        }
        targetAdsorbItem = listViewItems![best];
        targetAdsorbPos = GetLocationScrollContentPosition(best, adsorbPivot);
        if (adsorbPivotCoroutine is not null) return;
        var routine = StartRoutine(ScrollToAdsorbPivotCoroutine(IsVertical ? 1 : 0));
        if (!routine.IsDone) adsorbPivotCoroutine = routine;
    }

    private IEnumerator ScrollToAdsorbPivotCoroutine(int axis)
    {
        // The target may move while this runs: a new adsorb retargets it.
        var ease = EaseContent(axis, () => targetAdsorbPos, () => adsorbToPivotSpeed);
        while (ease.MoveNext()) yield return ease.Current;
        adsorbPivotCoroutine = null;
        contentRect!.AnchoredPosition = targetAdsorbPos;
        // The landing is a move the scroll reaction sees; it must not take it for the end of a fling and adsorb again.
        lastVelocity = 0f;
        if (targetAdsorbItem is { } e) OnItemAdsorbFinished?.Invoke(e.index, e.data!, e.nodeTable!);
    }

    // Both easings: each frame the content goes the share (unscaled frame time x speed) of its remaining way
    // to the target, until it is within the threshold along the watched axis; the caller then lands it exactly.
    private IEnumerator EaseContent(int axis, Func<Vector2> target, Func<float> speed)
    {
        while (MathF.Abs(contentRect!.AnchoredPosition[axis] - target()[axis]) > updateThreshold)
        {
            var fraction = Math.Clamp(Engine.Clock.UnscaledDeltaTime * speed(), 0f, 1f);
            contentRect.AnchoredPosition = Vector2.Lerp(contentRect.AnchoredPosition, target(), fraction);
            yield return null;
        }
    }

    private void StopAdsorb()
    {
        if (adsorbPivotCoroutine is null) return;
        adsorbPivotCoroutine.Stop();
        adsorbPivotCoroutine = null;
    }

    // The scroll reaction's trigger: once a fling (not a drag, not an easing of ours) has slowed enough.
    private void AdsorbAfterScroll()
    {
        if (!autoAdsorb || isDraging || adsorbPivotCoroutine is not null || scrollToItemCoroutine is not null) return;
        var v = MathF.Abs(MainOf(ScrollRect!.Velocity));
        if (lastVelocity > v && v <= adsorbThresholdVelocity) StartAdsorbToPivot();
        lastVelocity = v;
    }

    /// <summary>Eases the content until entry <paramref name="index"/>'s centre sits on the viewport point at <paramref name="pivot"/>.</summary>
    public void ScrollToItemIndex(int index, float pivot)
    {
        if (!IsInitialized || !SceneObject.ActiveSelf || index < 0 || index >= Count) return;
        StopAdsorb();
        ScrollRect!.Velocity = Vector2.Zero;
        FinishAsyncCreationNow();
        var target = GetLocationScrollContentPosition(index, pivot);
        StopScrollToItemUpdate();
        var routine = StartRoutine(ScrollToItemIndexCoroutine(target));
        if (!routine.IsDone) scrollToItemCoroutine = routine;
    }

    private IEnumerator ScrollToItemIndexCoroutine(Vector2 target)
    {
        var ease = EaseContent(IsVertical ? 1 : 0, () => target, () => scrollToItemSpeed);
        while (ease.MoveNext()) yield return ease.Current;
        scrollToItemCoroutine = null;
        contentRect!.AnchoredPosition = target;
        if (autoAdsorb) StartAdsorbToPivot();
    }

    /// <summary>Puts entry <paramref name="index"/>'s centre on the viewport point at <paramref name="pivot"/> at once.</summary>
    public void LocationToItemIndex(int index, float pivot)
    {
        if (!IsInitialized || index < 0 || index >= Count) return;
        StopScrollToItemUpdate();
        ScrollRect!.Velocity = Vector2.Zero;
        FinishAsyncCreationNow();
        contentRect!.AnchoredPosition = GetLocationScrollContentPosition(index, pivot);
        if (!autoAdsorb) return;
        // The adsorb picks among the shown range: it must be the range at the new place, not the old one.
        UpdateVisibleRange();
        RefreshLayoutItems(false, firstItemIndex, lastItemIndex);
        StartAdsorbToPivot();
    }

    /// <summary><see cref="ScrollToItemIndex"/> for the first entry holding <paramref name="data"/>.</summary>
    public void ScrollToItemData(object? data, float pivot)
    {
        var index = GetItemIndexByItemData(data);
        if (index >= 0) ScrollToItemIndex(index, pivot);
    }

    /// <summary><see cref="LocationToItemIndex"/> for the first entry holding <paramref name="data"/>.</summary>
    public void LocationToItemData(object? data, float pivot)
    {
        var index = GetItemIndexByItemData(data);
        if (index >= 0) LocationToItemIndex(index, pivot);
    }

    /// <summary>Stops an eased scroll to an entry.</summary>
    public void StopScrollToItemUpdate()
    {
        if (scrollToItemCoroutine is null) return;
        scrollToItemCoroutine.Stop();
        scrollToItemCoroutine = null;
    }

    // Scales (and fades) the shown entries by their distance from the adsorb point.
    private void UpdateGallery()
    {
        if (!enableGalleryMode || firstItemIndex < 0) return;
        var V = ViewportExtent;
        var radius = V * 0.5f + MathF.Abs(0.5f - adsorbPivot) * V;
        for (var i = firstItemIndex; i <= lastItemIndex && i < Count; i++)
        {
            var e = listViewItems![i];
            if (e.nodeTable is not { } node || !IsAlive(node)) continue;
            var t = radius > 0f ? Math.Clamp(1f - GetItemAdsorbCenterDistance(i) / radius, 0f, 1f) : 0f;
            if (node.ObjRect is { } obj)
            {
                var scale = galleryMinScale + t * (galleryMaxScale - galleryMinScale);
                obj.LocalScale = new Vector3(scale);
            }
            else
            {
                Engine.Log.Info(GalleryObjInfo);
            }
            if (!enableGalleryAlpha) continue;
            var group = node.CanvasGroup;
            if (group is null)
            {
                var clickable = e.prefabIndex >= 0 && e.prefabIndex < itemPrefabs!.Length && itemPrefabs[e.prefabIndex] is { clickable: true };
                group = node.SceneObject.AddComponent<CanvasGroup>();
                group.Interactable = clickable;
                group.BlocksRaycasts = clickable;
            }
            group.Alpha = galleryMinAlpha + t * (galleryMaxAlpha - galleryMinAlpha);
        }
    }

    // Centres the content along the main axis; the view then scrolls without bounds.
    private void SetLayoutAtCenter()
    {
        ScrollRect!.Movement = ScrollRect.MovementType.Unrestricted;
        var view = viewportRect!.Rect.Size;
        var content = contentRect!.Rect.Size;
        contentRect.AnchoredPosition = IsVertical
            ? new Vector2(0f, (view.Y - content.Y) * (TopDown ? -0.5f : 0.5f))
            : new Vector2((view.X - content.X) * (LeftRight ? 0.5f : -0.5f), 0f);
    }
}
