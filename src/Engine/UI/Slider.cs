using System.Numerics;
using Engine.EventSystems;
using Engine.Events;

namespace Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked by pressing or dragging along a bar.
/// The fill rectangle stretches from the start of its parent to the value (an image of the filled type gets
/// the value as its fill amount instead) and the handle sits at the value. Pressing the bar outside the
/// handle jumps to that point; pressing the handle keeps the grip point under the pointer; a drag starts at
/// the first pixel of movement (no threshold). <see cref="OnValueChanged"/> reports every change.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler, ICanvasElement
{
    /// <summary>Which way the value grows.</summary>
    public enum Direction
    {
        /// <summary>From left to right.</summary>
        LeftToRight,
        /// <summary>From right to left.</summary>
        RightToLeft,
        /// <summary>From bottom to top.</summary>
        BottomToTop,
        /// <summary>From top to bottom.</summary>
        TopToBottom,
    }

    /// <summary>The event type of a slider's change, with the new value.</summary>
    public class SliderEvent : UIEvent<float> { }

    [TemplateField] private RectTransform? _fillRect;
    [TemplateField] private RectTransform? _handleRect;
    [TemplateField] private Direction _direction = Direction.LeftToRight;
    [TemplateField] private float _minValue;
    [TemplateField] private float _maxValue = 1f;
    [TemplateField] private bool _wholeNumbers;
    [TemplateField] private float _value;
    [TemplateField] private SliderEvent _onValueChanged = new();

    private Vector2 _offset;

    /// <summary>Raised with the new value on every change made with a callback.</summary>
    public SliderEvent OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The rectangle stretched to show the value.</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set { _fillRect = value; UpdateVisuals(); }
    }

    /// <summary>The rectangle placed at the value and gripped to drag.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    /// <summary>Which way the value grows.</summary>
    public Direction SliderDirection
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    /// <summary>The smallest value.</summary>
    public float MinValue
    {
        get => _minValue;
        set { _minValue = value; Set(_value, sendCallback: true); UpdateVisuals(); }
    }

    /// <summary>The largest value.</summary>
    public float MaxValue
    {
        get => _maxValue;
        set { _maxValue = value; Set(_value, sendCallback: true); UpdateVisuals(); }
    }

    /// <summary>Whether the value is rounded to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, sendCallback: true); UpdateVisuals(); }
    }

    /// <summary>The value, clamped to the range (and rounded with <see cref="WholeNumbers"/>); setting it reports the change.</summary>
    public float Value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, sendCallback: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(_maxValue - _minValue) < 1e-6f ? 0f : Math.Clamp((Value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = _minValue + (_maxValue - _minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float input) => Set(input, sendCallback: false);

    private int Axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private bool ReverseValue => _direction is Direction.RightToLeft or Direction.TopToBottom;

    private float ClampValue(float input)
    {
        var v = Math.Clamp(input, MathF.Min(_minValue, _maxValue), MathF.Max(_minValue, _maxValue));
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool sendCallback)
    {
        var v = ClampValue(input);
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        if (sendCallback) _onValueChanged.Invoke(v);
    }

    /// <summary>Places the fill and the handle for the current value.</summary>
    protected void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (EngineObject.IsAlive(_fillRect))
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (_fillRect!.GetComponent<Image>() is { Type: ImageType.Filled } fill)
            {
                fill.FillAmount = n;
            }
            else if (ReverseValue)
            {
                min[axis] = 1f - n;
            }
            else
            {
                max[axis] = n;
            }
            _fillRect.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }
        if (EngineObject.IsAlive(_handleRect))
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            min[axis] = max[axis] = ReverseValue ? 1f - n : n;
            _handleRect!.AnchorMin = min;
            _handleRect.AnchorMax = max;
        }
    }

    private RectTransform? ClickRect =>
        EngineObject.IsAlive(_handleRect) && _handleRect!.ParentRect is { } h ? h
        : EngineObject.IsAlive(_fillRect) ? _fillRect!.ParentRect : null;

    private bool MayDrag(PointerEventData eventData) => IsActive() && IsInteractable() && eventData.Button == PointerEventData.InputButton.Left;

    private void UpdateDrag(PointerEventData eventData)
    {
        var clickRect = ClickRect;
        var axis = Axis;
        if (clickRect is null || clickRect.Rect.Size[axis] <= 0f) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(clickRect, eventData.Position, eventData.PressEventCamera, out var local)) return;
        local -= clickRect.Rect.Position;
        var t = Math.Clamp((local - _offset)[axis] / clickRect.Rect.Size[axis], 0f, 1f);
        NormalizedValue = ReverseValue ? 1f - t : t;
    }

    /// <summary>A press picks the value under the pointer, or grips the handle.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        _offset = Vector2.Zero;
        if (EngineObject.IsAlive(_handleRect) && RectTransformUtility.RectangleContainsScreenPoint(_handleRect!, eventData.Position, eventData.EnterEventCamera)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect!, eventData.Position, eventData.PressEventCamera, out var grip))
        {
            _offset = grip - _handleRect!.Rect.Center;
        }
        else
        {
            UpdateDrag(eventData);
        }
    }

    /// <summary>A drag moves the value with the pointer.</summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData)) UpdateDrag(eventData);
    }

    /// <summary>Slider drags start without waiting for the drag threshold.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        base.OnEnable();
        Set(_value, sendCallback: false);
        UpdateVisuals();
    }

    /// <inheritdoc />
    public virtual void Rebuild(CanvasUpdate executing) { }

    /// <inheritdoc />
    public virtual void LayoutComplete() { }

    /// <inheritdoc />
    public virtual void GraphicUpdateComplete() { }
}
