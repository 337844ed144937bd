using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// Pinch zoom of a rectangle inside a scroll view: two or more fingers scale <see cref="Target"/> about their
/// centroid, a single finger's drag goes on to <see cref="parentScrollRect"/>. Scripts can also zoom in to a
/// screen point (<see cref="ZoomTo"/>) or to a world point brought to the screen centre (<see cref="ZoomToCenter"/>).
/// The target's scale stays uniform: x and y alike, z 1.
/// </summary>
public class UIZoom : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The rectangle that is scaled; the component's own when unset.</summary>
    public RectTransform? Target;

    /// <summary>The scroll view that single-finger drags are handed to.</summary>
    public ScrollRect? parentScrollRect;

    /// <summary>The smallest scale.</summary>
    public float MinSize = 1f;

    /// <summary>The largest scale, and where both scripted zooms end.</summary>
    public float MaxSize = 5f;

    /// <summary>Seconds a scripted zoom takes over the whole range from <see cref="MinSize"/> to <see cref="MaxSize"/>.</summary>
    public float MaxZoomTime = 1f;

    /// <summary>The ease of <see cref="ZoomToCenter"/>'s scale tween.</summary>
    public Ease ScaleEase = Ease.Linear;

    /// <summary>The ease of <see cref="ZoomToCenter"/>'s position tween.</summary>
    public Ease MoveEase = Ease.Linear;

    // The shortest recentring of ZoomToCenter, so that a target already at full scale still glides there.
    private const float MinCenterTime = 0.3f;

    private Canvas? m_Canvas;

    private RectTransform? ZoomTarget => EngineObject.IsAlive(Target) ? Target : Transform as RectTransform;

    private Canvas? OwnCanvas => m_Canvas ??= GetComponentInParent<Canvas>();

    private Camera? CanvasCamera => OwnCanvas?.WorldCamera;

    private static float ScaleOf(RectTransform target) => target.LocalScale.X;

    private static void SetScale(RectTransform target, float size) => target.LocalScale = new Vector3(size, size, 1f);

    /// <summary>Scales the target to <paramref name="size"/> about the screen point <paramref name="center"/>, which stays where it is on screen.</summary>
    public void DoScale(Vector2 center, float size)
    {
        var target = ZoomTarget;
        if (target is null) return;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(target, center, CanvasCamera, out var local);
        var rect = target.Rect;
        var (w, h) = (rect.Width, rect.Height);
        var p = target.Pivot;
        // A side of size 0 has no point under the finger: its pivot stays, so the position does not become not-a-number.
        var pivot = new Vector2(w == 0f ? p.X : (local.X + p.X * w) / w, h == 0f ? p.Y : (local.Y + p.Y * h) / h);
        target.Pivot = pivot;
        var s = ScaleOf(target);
        target.AnchoredPosition += new Vector2((pivot.X - p.X) * w * s, (pivot.Y - p.Y) * h * s);
        SetScale(target, size);
    }

    /// <summary>Zooms in to <see cref="MaxSize"/> about a screen point, over the share of <see cref="MaxZoomTime"/> still to go.</summary>
    public void ZoomTo(Vector2 screenPoint)
    {
        var target = ZoomTarget;
        if (target is null) return;
        var duration = MaxZoomTime * (MaxSize - ScaleOf(target)) / (MaxSize - MinSize);
        if (!(duration > 0f)) return;
        // No tag: a finger going down stops only the recentring zoom.
        Engine.Tweens.To(() => ScaleOf(target), v => DoScale(screenPoint, v), MaxSize, duration);
    }

    /// <summary>Zooms in to <see cref="MaxSize"/> while bringing a world point to the centre of the screen (at least 0.3 s).</summary>
    public void ZoomToCenter(Vector3 position)
    {
        var target = ZoomTarget;
        if (target is null) return;
        var tweens = Engine.Tweens;
        tweens.Kill(target);
        var camera = CanvasCamera;
        var screenPoint = RectTransformUtility.WorldToScreenPoint(camera, position);
        var s0 = ScaleOf(target);
        // Pivot the target on the point without moving it: the scale is put back at once.
        DoScale(screenPoint, MaxSize);
        SetScale(target, s0);
        var display = Display.Of(Engine);
        var screenCenter = new Vector2(display.Width / 2, display.Height / 2);
        var centre = Vector2.Zero;
        if (target.ParentRect is { } parent) RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screenCenter, camera, out centre);
        var duration = MathF.Max(MaxZoomTime * (MaxSize - s0) / (MaxSize - MinSize), MinCenterTime);
        tweens.To(() => ScaleOf(target), v => SetScale(target, v), MaxSize, duration).SetTag(target).SetEase(ScaleEase);
        target.AnchorPosTo(centre, duration).SetTag(target).SetEase(MoveEase);
    }

    /// <summary>Pointer down: stops the recentring zoom.</summary>
    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (ZoomTarget is { } target) Engine.Tweens.Kill(target);
    }

    /// <summary>Begin drag: handed to the scroll view when at most one finger is down.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Engine.Input.TouchCount <= 1 && parentScrollRect is not null) parentScrollRect.OnBeginDrag(eventData);
    }

    /// <summary>Drag: two or more fingers scale about their centroid; one finger's drag goes to the scroll view.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        var input = Engine.Input;
        var count = input.TouchCount;
        if (count <= 1)
        {
            parentScrollRect?.OnDrag(eventData);
            return;
        }
        var target = ZoomTarget;
        if (target is null) return;
        var centroid = Vector2.Zero;
        for (var i = 0; i < count; i++) centroid += input.GetTouch(i).Position;
        centroid /= count;
        // A finger moving away from the centroid enlarges, towards it shrinks.
        var delta = eventData.Delta;
        var position = eventData.Position;
        var sx = position.X < centroid.X ? -delta.X : delta.X;
        var sy = position.Y < centroid.Y ? -delta.Y : delta.Y;
        var pixelsPerUnit = OwnCanvas?.ReferencePixelsPerUnit ?? 100f;
        var size = Math.Clamp(ScaleOf(target) + (sx + sy) / count / pixelsPerUnit, MinSize, MaxSize);
        DoScale(centroid, size);
    }

    /// <summary>End drag: handed to the scroll view when at most one finger is down.</summary>
    public void OnEndDrag(PointerEventData eventData)
    {
        if (Engine.Input.TouchCount <= 1 && parentScrollRect is not null) parentScrollRect.OnEndDrag(eventData);
    }

    /// <inheritdoc />
    public override void OnTransformParentChanged() => m_Canvas = null;
}
