using System.Numerics;
using Engine.EventSystems;
using Engine.Events;

namespace Engine.UI;

/// <summary>
/// A bar with a handle: <see cref="Value"/> (0 to 1) is where the handle sits, <see cref="Size"/> (0 to 1) how much
/// of the bar it covers. Dragging the handle moves the value with the pointer (no drag threshold); pressing the
/// bar outside the handle moves the value one handle size towards the pointer. With <see cref="NumberOfSteps"/>
/// above 1 the value snaps to that many evenly spaced positions. <see cref="OnValueChanged"/> reports every change.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler, ICanvasElement
{
    /// <summary>The event type of a scrollbar's change, with the new value.</summary>
    public class ScrollEvent : UIEvent<float> { }

    [TemplateField] private RectTransform? _handleRect;
    [TemplateField] private Slider.Direction _direction = Slider.Direction.LeftToRight;
    [TemplateField] private float _value;
    [TemplateField] private float _size = 0.2f;
    [TemplateField] private int _numberOfSteps;
    [TemplateField] private ScrollEvent _onValueChanged = new();

    private Vector2 _offset;

    /// <summary>Raised with the new value on every change made with a callback.</summary>
    public ScrollEvent OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The handle's rectangle (a child of the bar's sliding area).</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    /// <summary>Which way the value grows.</summary>
    public Slider.Direction BarDirection
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    /// <summary>Where the handle sits, 0 to 1; setting it reports the change.</summary>
    public float Value
    {
        get
        {
            var v = _value;
            if (_numberOfSteps > 1) v = MathF.Round(v * (_numberOfSteps - 1)) / (_numberOfSteps - 1);
            return v;
        }
        set => Set(value, sendCallback: true);
    }

    /// <summary>How much of the bar the handle covers, 0 to 1.</summary>
    public float Size
    {
        get => _size;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (_size == v) return;
            _size = v;
            UpdateVisuals();
        }
    }

    /// <summary>The number of positions the value snaps to; 0 or 1 for none.</summary>
    public int NumberOfSteps
    {
        get => _numberOfSteps;
        set { _numberOfSteps = Math.Max(0, value); Set(_value, sendCallback: true); UpdateVisuals(); }
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float input) => Set(input, sendCallback: false);

    private int Axis => _direction is Slider.Direction.LeftToRight or Slider.Direction.RightToLeft ? 0 : 1;

    private bool Reverse => _direction is Slider.Direction.RightToLeft or Slider.Direction.TopToBottom;

    private void Set(float input, bool sendCallback)
    {
        var before = Value;
        _value = Math.Clamp(input, 0f, 1f);
        var after = Value;
        if (before == after) return;
        UpdateVisuals();
        if (sendCallback) _onValueChanged.Invoke(after);
    }

    /// <summary>Places the handle for the current value and size.</summary>
    protected void UpdateVisuals()
    {
        if (!EngineObject.IsAlive(_handleRect)) return;
        var axis = Axis;
        var start = Value * (1f - _size);
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (Reverse)
        {
            min[axis] = 1f - start - _size;
            max[axis] = 1f - start;
        }
        else
        {
            min[axis] = start;
            max[axis] = start + _size;
        }
        _handleRect!.AnchorMin = min;
        _handleRect.AnchorMax = max;
    }

    private bool MayDrag(PointerEventData eventData) =>
        IsActive() && IsInteractable() && eventData.Button == PointerEventData.InputButton.Left && EngineObject.IsAlive(_handleRect) && _handleRect!.ParentRect is not null;

    /// <summary>Grips the handle where the pointer holds it.</summary>
    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        _offset = Vector2.Zero;
        if (RectTransformUtility.RectangleContainsScreenPoint(_handleRect!, eventData.PressPosition, eventData.PressEventCamera)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect!, eventData.PressPosition, eventData.PressEventCamera, out var grip))
            _offset = grip - _handleRect!.Rect.Center;
    }

    /// <summary>Moves the handle with the pointer.</summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        var area = _handleRect!.ParentRect!;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.Position, eventData.PressEventCamera, out var local)) return;
        var axis = Axis;
        var length = area.Rect.Size[axis];
        var handle = length * _size;
        var remaining = length - handle;
        if (remaining <= 0f) return;
        // Where the handle's start edge must go for the grip point to stay under the pointer.
        var centre = (local - area.Rect.Position - _offset)[axis];
        var t = Math.Clamp((centre - handle * 0.5f) / remaining, 0f, 1f);
        Value = Reverse ? 1f - t : t;
    }

    /// <summary>A press outside the handle pages the value towards the pointer.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        if (RectTransformUtility.RectangleContainsScreenPoint(_handleRect!, eventData.Position, eventData.EnterEventCamera)) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect!, eventData.Position, eventData.PressEventCamera, out var local)) return;
        var axis = Axis;
        var towardsLarger = local[axis] > 0f;
        if (Reverse) towardsLarger = !towardsLarger;
        Value += towardsLarger ? _size : -_size;
    }

    /// <summary>Scrollbar drags start without waiting for the drag threshold.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    /// <inheritdoc />
    public virtual void Rebuild(CanvasUpdate executing) { }

    /// <inheritdoc />
    public virtual void LayoutComplete() { }

    /// <inheritdoc />
    public virtual void GraphicUpdateComplete() { }
}
