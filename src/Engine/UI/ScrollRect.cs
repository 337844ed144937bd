using System.Numerics;
using Engine.EventSystems;
using Engine.Events;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A scroll view: a <see cref="Content"/> rectangle moved inside a <see cref="Viewport"/> (the view's own rectangle
/// when unset) by drags, the wheel and code, along the enabled axes only.
/// <para>
/// Bounds. The view bounds are the viewport's rectangle in its own space; the content bounds are the content's
/// corners brought into that space, widened on an axis where the content is smaller than the view to the view's
/// size, by the content's pivot (a top-pivoted list shorter than the view stays at the top). The offset is the
/// move that would bring the content bounds back inside the view bounds on each enabled axis (0 when they are
/// inside or less than <see cref="OffsetTolerance"/> outside, and always 0 with <see cref="MovementType.Unrestricted"/>).
/// </para>
/// <para>
/// Dragging (primary button only; the handlers are public so other components can drive them). Potential drag:
/// the velocity becomes 0. Begin: the pointer's point in the viewport and the content's anchored position are
/// remembered. Each drag: the content goes to its remembered position plus the pointer's movement since then;
/// outside the bounds, <see cref="MovementType.Clamped"/> stops it at the edge and <see cref="MovementType.Elastic"/>
/// lets it go past by only r = (1 − 1 / (|o|·0.55 / V + 1))·V (o the overshoot, V the view's size on that axis).
/// </para>
/// <para>
/// Each frame, in the late update, with Δt the unscaled frame time: when not dragging and the offset or the
/// velocity is not 0, each axis moves: elastic and out of bounds, by the engine's smooth damp
/// (<see cref="Damping.SmoothDamp(float, float, ref float, float, float, float)"/>) from the position towards
/// position + offset with smoothing time <see cref="Elasticity"/>, the damp's velocity kept as the axis's velocity
/// (0 once below 1 unit per second; with no velocity left, a position within <see cref="SnapDistance"/> of the
/// bound is put on it); else, with <see cref="Inertia"/>, the velocity is multiplied by
/// <see cref="DecelerationRate"/>^Δt (0 once below 1) and the position moves by velocity·Δt; without inertia the
/// velocity is 0. Clamped views are then put back inside. While dragging with inertia, the velocity becomes
/// lerp(velocity, (position − last frame's position) / Δt, Δt·10). When the bounds or the position changed since
/// the last frame, the scrollbars are updated and <see cref="OnValueChanged"/> reports
/// <see cref="NormalizedPosition"/>; then scrollbar visibility is applied.
/// </para>
/// <para>
/// The wheel moves the content by <see cref="ScrollSensitivity"/> units per line, towards the end of the content
/// for a turn down or to the right; a view that scrolls along one axis only takes the other wheel axis when it
/// is the larger. Clamped views stop at the edges; elastic ones return in the following frames.
/// </para>
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ICanvasElement
{
    /// <summary>How the content may move past its bounds.</summary>
    public enum MovementType
    {
        /// <summary>Freely, without bounds.</summary>
        Unrestricted,
        /// <summary>Past the bounds with resistance while dragged, springing back after.</summary>
        Elastic,
        /// <summary>Never past the bounds.</summary>
        Clamped,
    }

    /// <summary>When a scrollbar shows.</summary>
    public enum ScrollbarVisibility
    {
        /// <summary>Always.</summary>
        Permanent,
        /// <summary>Only while the content is larger than the view on its axis.</summary>
        AutoHide,
        /// <summary>Like <see cref="AutoHide"/>, and the viewport (stretched over the view) gives up the scrollbar's room while it shows.</summary>
        AutoHideAndExpandViewport,
    }

    /// <summary>Offsets smaller than this (in units) count as none: the content is inside its bounds.</summary>
    public const float OffsetTolerance = 0.001f;

    /// <summary>How close (in units) an elastic return with no speed left must be to its bound to be put on it.</summary>
    public const float SnapDistance = 0.01f;

    /// <summary>The event type of a scroll view's movement, with its normalized position.</summary>
    public class ScrollRectEvent : UIEvent<Vector2> { }

    [TemplateField] private RectTransform? _content;
    [TemplateField] private bool _horizontal = true;
    [TemplateField] private bool _vertical = true;
    [TemplateField] private MovementType _movementType = MovementType.Elastic;
    [TemplateField] private float _elasticity = 0.1f;
    [TemplateField] private bool _inertia = true;
    [TemplateField] private float _decelerationRate = 0.135f;
    [TemplateField] private float _scrollSensitivity = 1f;
    [TemplateField] private RectTransform? _viewport;
    [TemplateField] private Scrollbar? _horizontalScrollbar;
    [TemplateField] private Scrollbar? _verticalScrollbar;
    [TemplateField] private ScrollbarVisibility _horizontalScrollbarVisibility;
    [TemplateField] private ScrollbarVisibility _verticalScrollbarVisibility;
    [TemplateField] private float _horizontalScrollbarSpacing;
    [TemplateField] private float _verticalScrollbarSpacing;
    [TemplateField] private ScrollRectEvent _onValueChanged = new();

    private readonly Vector3[] _corners = new Vector3[4];
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private Rect _viewBounds;
    private Rect _contentBounds;
    private Rect _prevViewBounds;
    private Rect _prevContentBounds;
    private Vector2 _prevPosition;
    private bool _hasPrev;
    private Scrollbar? _listenedHorizontal;
    private Scrollbar? _listenedVertical;

    /// <summary>Raised with <see cref="NormalizedPosition"/> in the late update of every frame in which the content or the bounds moved.</summary>
    public ScrollRectEvent OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The rectangle that moves (usually a child of the viewport).</summary>
    public RectTransform? Content
    {
        get => _content;
        set { _content = value; SetDirty(); }
    }

    /// <summary>The rectangle the content is seen through; the view's own rectangle when unset.</summary>
    public RectTransform? Viewport
    {
        get => _viewport;
        set { _viewport = value; SetDirty(); }
    }

    /// <summary>Whether the content moves sideways.</summary>
    public bool Horizontal
    {
        get => _horizontal;
        set => _horizontal = value;
    }

    /// <summary>Whether the content moves up and down.</summary>
    public bool Vertical
    {
        get => _vertical;
        set => _vertical = value;
    }

    /// <summary>How the content may move past its bounds.</summary>
    public MovementType Movement
    {
        get => _movementType;
        set => _movementType = value;
    }

    /// <summary>The smoothing time, in seconds, of an elastic view's return into its bounds.</summary>
    public float Elasticity
    {
        get => _elasticity;
        set => _elasticity = value;
    }

    /// <summary>Whether the content keeps moving after a drag, slowing down.</summary>
    public bool Inertia
    {
        get => _inertia;
        set => _inertia = value;
    }

    /// <summary>The share of its velocity the content keeps after one second of inertia (0.135 by default).</summary>
    public float DecelerationRate
    {
        get => _decelerationRate;
        set => _decelerationRate = value;
    }

    /// <summary>Units moved per line of the wheel.</summary>
    public float ScrollSensitivity
    {
        get => _scrollSensitivity;
        set => _scrollSensitivity = value;
    }

    /// <summary>The scrollbar bound to the horizontal position, or null.</summary>
    public Scrollbar? HorizontalScrollbar
    {
        get => _horizontalScrollbar;
        set { _horizontalScrollbar = value; BindScrollbars(); SetDirty(); }
    }

    /// <summary>The scrollbar bound to the vertical position, or null.</summary>
    public Scrollbar? VerticalScrollbar
    {
        get => _verticalScrollbar;
        set { _verticalScrollbar = value; BindScrollbars(); SetDirty(); }
    }

    /// <summary>When the horizontal scrollbar shows.</summary>
    public ScrollbarVisibility HorizontalScrollbarVisibility
    {
        get => _horizontalScrollbarVisibility;
        set { _horizontalScrollbarVisibility = value; SetDirty(); }
    }

    /// <summary>When the vertical scrollbar shows.</summary>
    public ScrollbarVisibility VerticalScrollbarVisibility
    {
        get => _verticalScrollbarVisibility;
        set { _verticalScrollbarVisibility = value; SetDirty(); }
    }

    /// <summary>The gap between an expanding viewport and the horizontal scrollbar.</summary>
    public float HorizontalScrollbarSpacing
    {
        get => _horizontalScrollbarSpacing;
        set { _horizontalScrollbarSpacing = value; SetDirty(); }
    }

    /// <summary>The gap between an expanding viewport and the vertical scrollbar.</summary>
    public float VerticalScrollbarSpacing
    {
        get => _verticalScrollbarSpacing;
        set { _verticalScrollbarSpacing = value; SetDirty(); }
    }

    /// <summary>The content's speed in units per second along each axis; setting it starts (or stops) inertial movement.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>True between the begin and the end of a drag.</summary>
    public bool IsDragging => _dragging;

    /// <summary>The view's rectangle transform.</summary>
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The rectangle the content is seen through: the viewport, or the view itself.</summary>
    protected RectTransform ViewRect => EngineObject.IsAlive(_viewport) ? _viewport! : RectTransform;

    /// <summary>The content's bounds in the viewport's space, as last updated.</summary>
    public Rect ContentBounds => _contentBounds;

    /// <summary>The viewport's bounds in its own space, as last updated.</summary>
    public Rect ViewBounds => _viewBounds;

    /// <summary>Both normalized positions: x 0 at the left end, 1 at the right; y 0 at the bottom, 1 at the top.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>The horizontal position: 0 with the content's left edge at the view's left, 1 with its right edge at the view's right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>The vertical position: 0 with the content's bottom at the view's bottom, 1 with its top at the view's top.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Stops the content's movement (the velocity becomes 0).</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        var contentSize = _contentBounds.Size[axis];
        var viewSize = _viewBounds.Size[axis];
        var contentMin = _contentBounds.Min[axis];
        var viewMin = _viewBounds.Min[axis];
        if (contentSize <= viewSize || MathF.Abs(contentSize - viewSize) < OffsetTolerance) return viewMin > contentMin + OffsetTolerance ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>Moves the content to normalized position <paramref name="value"/> on <paramref name="axis"/> (0 x, 1 y); that axis's velocity becomes 0.</summary>
    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (!EngineObject.IsAlive(_content)) return;
        UpdateBounds();
        var hidden = _contentBounds.Size[axis] - _viewBounds.Size[axis];
        var wantedMin = _viewBounds.Min[axis] - value * hidden;
        var position = _content!.AnchoredPosition;
        var target = position[axis] + wantedMin - _contentBounds.Min[axis];
        if (MathF.Abs(position[axis] - target) > 0.01f)
        {
            position[axis] = target;
            _content.AnchoredPosition = position;
            _velocity[axis] = 0f;
            UpdateBounds();
        }
    }

    /// <summary>Sets the content's anchored position along the enabled axes only.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (!EngineObject.IsAlive(_content)) return;
        var current = _content!.AnchoredPosition;
        if (!_horizontal) position.X = current.X;
        if (!_vertical) position.Y = current.Y;
        if (position == current) return;
        _content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>A press stops the content.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        _velocity = Vector2.Zero;
    }

    /// <summary>Starts dragging the content with the pointer.</summary>
    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !IsActive() || !EngineObject.IsAlive(_content)) return;
        UpdateBounds();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out _pointerStartLocal)) return;
        _contentStartPosition = _content!.AnchoredPosition;
        _dragging = true;
    }

    /// <summary>Moves the content with the pointer (with resistance past an elastic view's bounds).</summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerEventData.InputButton.Left || !IsActive() || !EngineObject.IsAlive(_content)) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var local)) return;
        UpdateBounds();
        var position = _contentStartPosition + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - _content!.AnchoredPosition);
        position += offset;
        if (_movementType == MovementType.Elastic)
        {
            for (var axis = 0; axis < 2; axis++)
                if (offset[axis] != 0f) position[axis] -= RubberDelta(offset[axis], _viewBounds.Size[axis]);
        }
        SetContentAnchoredPosition(position);
    }

    /// <summary>Ends the drag; the content goes on with its velocity.</summary>
    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        _dragging = false;
    }

    /// <summary>Moves the content by the wheel.</summary>
    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActive() || !EngineObject.IsAlive(_content)) return;
        UpdateBounds();
        // Forward is towards the content's end: down the wheel, or to the right.
        var forwardY = -eventData.ScrollDelta.Y;
        var forwardX = eventData.ScrollDelta.X;
        if (_vertical && !_horizontal && MathF.Abs(forwardX) > MathF.Abs(forwardY)) forwardY = forwardX;
        if (_horizontal && !_vertical && MathF.Abs(forwardY) > MathF.Abs(forwardX)) forwardX = forwardY;
        var move = new Vector2(_horizontal ? -forwardX : 0f, _vertical ? forwardY : 0f) * _scrollSensitivity;
        var position = _content!.AnchoredPosition + move;
        if (_movementType == MovementType.Clamped) position += CalculateOffset(position - _content.AnchoredPosition);
        SetContentAnchoredPosition(position);
    }

    /// <summary>How far past the bounds an elastic drag shows an overshoot of <paramref name="overStretching"/> in a view of <paramref name="viewSize"/>.</summary>
    public static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (!EngineObject.IsAlive(_content)) return;
        var dt = Engine.Clock.UnscaledDeltaTime;
        UpdateBounds();
        if (!_hasPrev)
        {
            UpdateScrollbars(Vector2.Zero);
            UpdatePrevData();
        }
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = _content!.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                if (_movementType == MovementType.Elastic && offset[axis] != 0f)
                {
                    var speed = _velocity[axis];
                    var bound = position[axis] + offset[axis];
                    position[axis] = Damping.SmoothDamp(position[axis], bound, ref speed, _elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(speed) < 1f) speed = 0f;
                    // Without this the return would creep on by ever smaller fractions of a unit, a change every frame.
                    if (speed == 0f && MathF.Abs(bound - position[axis]) < SnapDistance) position[axis] = bound;
                    _velocity[axis] = speed;
                }
                else if (_inertia)
                {
                    var speed = _velocity[axis] * MathF.Pow(_decelerationRate, dt);
                    if (MathF.Abs(speed) < 1f) speed = 0f;
                    _velocity[axis] = speed;
                    position[axis] += speed * dt;
                }
                else
                {
                    _velocity[axis] = 0f;
                }
            }
            if (_movementType == MovementType.Clamped) position += CalculateOffset(position - _content.AnchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (_dragging && _inertia && dt > 0f)
        {
            var measured = (_content!.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, measured, dt * 10f);
        }
        if (_viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || _content!.AnchoredPosition != _prevPosition)
        {
            UpdateScrollbars(offset);
            _onValueChanged.Invoke(NormalizedPosition);
            UpdatePrevData();
        }
        UpdateScrollbarVisibility();
    }

    /// <summary>The move that would bring the content, moved by <paramref name="delta"/>, back inside the view on each enabled axis.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (_movementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        var viewMin = _viewBounds.Min;
        var viewMax = _viewBounds.Max;
        if (_horizontal)
        {
            if (min.X > viewMin.X) offset.X = viewMin.X - min.X;
            else if (max.X < viewMax.X) offset.X = viewMax.X - max.X;
        }
        if (_vertical)
        {
            if (max.Y < viewMax.Y) offset.Y = viewMax.Y - max.Y;
            else if (min.Y > viewMin.Y) offset.Y = viewMin.Y - min.Y;
        }
        // Bounds measured through the transforms carry float noise; a hair's breadth is no overshoot.
        if (MathF.Abs(offset.X) < OffsetTolerance) offset.X = 0f;
        if (MathF.Abs(offset.Y) < OffsetTolerance) offset.Y = 0f;
        return offset;
    }

    /// <summary>Measures the view and content bounds again (the view's space).</summary>
    protected void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.Rect;
        if (!EngineObject.IsAlive(_content))
        {
            _contentBounds = default;
            return;
        }
        _content!.GetWorldCorners(_corners);
        var toView = view.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(_corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // Content smaller than the view counts as the view's size, placed by the content's pivot.
        var pivot = _content.Pivot;
        for (var axis = 0; axis < 2; axis++)
        {
            var excess = _viewBounds.Size[axis] - (max[axis] - min[axis]);
            if (excess <= 0f) continue;
            min[axis] -= excess * pivot[axis];
            max[axis] += excess * (1f - pivot[axis]);
        }
        _contentBounds = Rect.FromMinMax(min, max);
    }

    private void UpdatePrevData()
    {
        _prevPosition = EngineObject.IsAlive(_content) ? _content!.AnchoredPosition : Vector2.Zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
        _hasPrev = true;
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        if (EngineObject.IsAlive(_horizontalScrollbar))
        {
            _horizontalScrollbar!.Size = _contentBounds.Width > 0f ? Math.Clamp((_viewBounds.Width - MathF.Abs(offset.X)) / _contentBounds.Width, 0f, 1f) : 1f;
            _horizontalScrollbar.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        if (EngineObject.IsAlive(_verticalScrollbar))
        {
            _verticalScrollbar!.Size = _contentBounds.Height > 0f ? Math.Clamp((_viewBounds.Height - MathF.Abs(offset.Y)) / _contentBounds.Height, 0f, 1f) : 1f;
            _verticalScrollbar.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    private void UpdateScrollbarVisibility()
    {
        if (!EngineObject.IsAlive(_content)) return;
        var view = ViewRect;
        var expandH = _horizontalScrollbarVisibility == ScrollbarVisibility.AutoHideAndExpandViewport && EngineObject.IsAlive(_horizontalScrollbar) && EngineObject.IsAlive(_viewport);
        var expandV = _verticalScrollbarVisibility == ScrollbarVisibility.AutoHideAndExpandViewport && EngineObject.IsAlive(_verticalScrollbar) && EngineObject.IsAlive(_viewport);
        // The view's full size, as if no scrollbar took room from it.
        var full = RectTransform.Rect.Size;
        var barH = expandH ? ((RectTransform)_horizontalScrollbar!.Transform).Rect.Height + _horizontalScrollbarSpacing : 0f;
        var barV = expandV ? ((RectTransform)_verticalScrollbar!.Transform).Rect.Width + _verticalScrollbarSpacing : 0f;
        var contentSize = _content!.Rect.Size;
        var needH = contentSize.X > (expandH || expandV ? full.X : view.Rect.Width) + 0.01f;
        var needV = contentSize.Y > (expandH || expandV ? full.Y : view.Rect.Height) + 0.01f;
        if (needV && !needH) needH = contentSize.X > full.X - barV + 0.01f;
        if (needH && !needV) needV = contentSize.Y > full.Y - barH + 0.01f;
        Show(_horizontalScrollbar, _horizontalScrollbarVisibility, needH);
        Show(_verticalScrollbar, _verticalScrollbarVisibility, needV);
        if (expandH || expandV)
        {
            var vp = _viewport!;
            var offsetMin = vp.OffsetMin;
            var offsetMax = vp.OffsetMax;
            if (expandH) offsetMin.Y = needH ? barH : 0f;
            if (expandV) offsetMax.X = needV ? -barV : 0f;
            if (offsetMin != vp.OffsetMin) vp.OffsetMin = offsetMin;
            if (offsetMax != vp.OffsetMax) vp.OffsetMax = offsetMax;
        }
    }

    private static void Show(Scrollbar? bar, ScrollbarVisibility visibility, bool needed)
    {
        if (!EngineObject.IsAlive(bar)) return;
        var active = visibility == ScrollbarVisibility.Permanent || needed;
        if (bar!.SceneObject.ActiveSelf != active) bar.SceneObject.SetActive(active);
    }

    private void BindScrollbars()
    {
        if (!IsActiveAndEnabled) return;
        if (!ReferenceEquals(_listenedHorizontal, _horizontalScrollbar))
        {
            _listenedHorizontal?.OnValueChanged.RemoveListener(OnHorizontalBar);
            _listenedHorizontal = _horizontalScrollbar;
            _listenedHorizontal?.OnValueChanged.AddListener(OnHorizontalBar);
        }
        if (!ReferenceEquals(_listenedVertical, _verticalScrollbar))
        {
            _listenedVertical?.OnValueChanged.RemoveListener(OnVerticalBar);
            _listenedVertical = _verticalScrollbar;
            _listenedVertical?.OnValueChanged.AddListener(OnVerticalBar);
        }
    }

    private void UnbindScrollbars()
    {
        _listenedHorizontal?.OnValueChanged.RemoveListener(OnHorizontalBar);
        _listenedVertical?.OnValueChanged.RemoveListener(OnVerticalBar);
        _listenedHorizontal = null;
        _listenedVertical = null;
    }

    private void OnHorizontalBar(float value) => SetNormalizedPosition(value, 0);

    private void OnVerticalBar(float value) => SetNormalizedPosition(value, 1);

    /// <summary>Has the bounds and scrollbars brought up to date right after the next layout pass.</summary>
    protected void SetDirty()
    {
        if (IsActiveAndEnabled) CanvasSystem.Of(Engine).RegisterForLayoutRebuild(this);
    }

    /// <summary>After layout: measures the bounds again and updates the scrollbars (list views call it after re-laying items).</summary>
    public virtual void Rebuild(CanvasUpdate executing)
    {
        if (executing != CanvasUpdate.PostLayout) return;
        UpdateBounds();
        UpdateScrollbars(Vector2.Zero);
        UpdateScrollbarVisibility();
    }

    /// <inheritdoc />
    public virtual void LayoutComplete() { }

    /// <inheritdoc />
    public virtual void GraphicUpdateComplete() { }

    /// <inheritdoc />
    public override void OnRectTransformDimensionsChange() => SetDirty();

    /// <inheritdoc />
    protected override void OnEnable()
    {
        BindScrollbars();
        SetDirty();
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        UnbindScrollbars();
        _dragging = false;
        _velocity = Vector2.Zero;
    }
}
