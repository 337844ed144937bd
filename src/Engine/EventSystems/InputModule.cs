using System.Numerics;

namespace Engine.EventSystems;

/// <summary>
/// Turns each frame's input into UI events, in the frame's input phase. Every touch is one pointer (its id is
/// the finger id); the mouse is finger 0 and, while its button is up, a hover pointer. Per frame: the selected
/// node's update-selected; then each touch in finger id order; then the mouse's hover and wheel; then, unless
/// the selected node used its update, the navigation keys. For one pointer:
/// <list type="bullet">
/// <item>Press: the press fields are reset (eligible for a click, not dragging, drag threshold on); the selection is
/// cleared unless the front hit belongs to the selected node; the pointer enters what it is over; the nearest
/// pointer-down handler above the front hit gets the down and takes the press (when none, the nearest click
/// handler takes it without a down); presses of the same node within <see cref="DoubleClickTime"/> count up
/// <see cref="PointerEventData.ClickCount"/>; the nearest drag handler becomes the drag target and gets
/// initialize-potential-drag.</item>
/// <item>Each frame while down: enter and exit follow the front hit; when the pointer moved and has a drag target,
/// a drag begins once it is <see cref="EventSystem.PixelDragThreshold"/> pixels or more from where it was pressed
/// (at once when a handler switched <see cref="PointerEventData.UseDragThreshold"/> off); once dragging, a press
/// held by another node than the drag target gets its up and loses the press (no click), and the drag target gets
/// a drag for every frame with movement.</item>
/// <item>Release (movement of that frame first handled as above): the node that took the press gets the up; it gets a
/// click when it is still eligible and is the nearest click handler above the release's front hit; a drag under way
/// gives a drop to the nearest drop handler under the pointer and then an end-drag to the drag target; a touch
/// then leaves everything it was over (the mouse keeps hovering). A cancelled touch gets no click and no drop.</item>
/// </list>
/// Enter and exit go to every node between the old and the new node under the pointer and their nearest common
/// ancestor (exits from the old node upwards first, then enters from the new node upwards).
/// </summary>
public sealed class InputModule
{
    private readonly EventSystem _system;
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<RaycastResult> _hits = new();
    private readonly List<SceneObject> _exits = new();
    private BaseEventData? _baseData;
    private AxisEventData? _axisData;

    internal InputModule(EventSystem system)
    {
        _system = system;
    }

    /// <summary>Presses of one node within this many unscaled seconds of the last press count as repeated presses (0.3 by default).</summary>
    public float DoubleClickTime { get; set; } = 0.3f;

    /// <summary>The pointers seen so far, by pointer id.</summary>
    public IReadOnlyDictionary<int, PointerEventData> Pointers => _pointers;

    /// <summary>The data of pointer <paramref name="pointerId"/>, or null when it was never seen.</summary>
    public PointerEventData? GetPointerEventData(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    /// <summary>Whether pointer <paramref name="pointerId"/> (any pointer when negative) is over a UI node now.</summary>
    public bool IsPointerOverObject(int pointerId)
    {
        foreach (var (id, data) in _pointers)
            if ((pointerId < 0 || id == pointerId) && EngineObject.IsAlive(data.PointerEnter)) return true;
        return false;
    }

    internal void Process()
    {
        var input = _system.Engine.Input;
        var selectionUsed = SendUpdateSelected();
        var mouseTouched = false;
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            var isMouse = input.MousePresent && touch.FingerId == 0;
            mouseTouched |= isMouse;
            ProcessTouch(touch, isMouse);
        }
        if (input.MousePresent)
        {
            var mouse = Pointer(0);
            if (!mouseTouched) Hover(mouse, input.PointerPosition);
            mouse.ScrollDelta = input.MouseScrollDelta;
            if (mouse.IsScrolling()) ExecuteEvents.ExecuteHierarchy(mouse.PointerCurrentRaycast.SceneObject, mouse, ExecuteEvents.ScrollHandler);
        }
        if (!selectionUsed && _system.SendNavigationEvents) SendNavigation(input);
    }

    private PointerEventData Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(_system) { PointerId = id };
            _pointers.Add(id, data);
        }
        return data;
    }

    private void ProcessTouch(Touch touch, bool isMouse)
    {
        var data = Pointer(touch.FingerId);
        data.Reset();
        data.Button = PointerEventData.InputButton.Left;
        data.ScrollDelta = Vector2.Zero;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                Locate(data, touch.Position, Vector2.Zero);
                Press(data);
                Move(data);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                Locate(data, touch.Position, touch.DeltaPosition);
                Move(data);
                break;
            default:
                Locate(data, touch.Position, touch.DeltaPosition);
                if (data.IsPointerMoving()) Move(data);
                Release(data, canceled: touch.Phase == TouchPhase.Canceled, keepHover: isMouse);
                break;
        }
    }

    private void Hover(PointerEventData data, Vector2 position)
    {
        data.Reset();
        Locate(data, position, position - data.Position);
        EnterAndExit(data, data.PointerCurrentRaycast.SceneObject);
    }

    private void Locate(PointerEventData data, Vector2 position, Vector2 delta)
    {
        data.Position = position;
        data.Delta = delta;
        _hits.Clear();
        _system.RaycastAll(position, _hits);
        data.PointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
        _hits.Clear();
    }

    private void Press(PointerEventData data)
    {
        var over = data.PointerCurrentRaycast.SceneObject;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;

        if (!ReferenceEquals(ExecuteEvents.GetEventHandler<ISelectHandler>(over), _system.CurrentSelectedObject))
            _system.SetSelectedObject(null, data);
        EnterAndExit(data, over);

        var pressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        var now = _system.Engine.Clock.UnscaledTime;
        data.ClickCount = pressed is not null && ReferenceEquals(pressed, data.LastPress) && now - data.ClickTime < DoubleClickTime ? data.ClickCount + 1 : 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = over;

        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag is not null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDragHandler);
    }

    private void Move(PointerEventData data)
    {
        EnterAndExit(data, data.PointerCurrentRaycast.SceneObject);
        Drag(data);
    }

    private void Drag(PointerEventData data)
    {
        if (!data.IsPointerMoving() || !EngineObject.IsAlive(data.PointerDrag)) return;
        if (!data.Dragging && (!data.UseDragThreshold || (data.Position - data.PressPosition).LengthSquared() >= (float)_system.PixelDragThreshold * _system.PixelDragThreshold))
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;
        }
        if (!data.Dragging) return;
        if (data.PointerPress is not null && !ReferenceEquals(data.PointerPress, data.PointerDrag))
        {
            // The drag takes the press away from a node that is not being dragged (a button inside a scroll view).
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    private void Release(PointerEventData data, bool canceled, bool keepHover)
    {
        var over = data.PointerCurrentRaycast.SceneObject;
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (!canceled && data.EligibleForClick && data.PointerPress is not null && ReferenceEquals(data.PointerPress, clickHandler))
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
        var wasDragging = data.Dragging && EngineObject.IsAlive(data.PointerDrag);
        if (wasDragging && !canceled) ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.DropHandler);
        data.EligibleForClick = false;
        data.LastPress = data.PointerPress;
        data.PointerPress = null;
        data.RawPointerPress = null;
        if (wasDragging) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
        data.Dragging = false;
        data.PointerDrag = null;
        EnterAndExit(data, keepHover ? over : null);
    }

    private void EnterAndExit(PointerEventData data, SceneObject? target)
    {
        if (!EngineObject.IsAlive(target)) target = null;
        var current = EngineObject.IsAlive(data.PointerEnter) ? data.PointerEnter : null;
        if (target is null || current is null)
        {
            ExitAll(data);
            data.PointerEnter = target;
            if (target is null) return;
            for (var t = target; t is not null; t = t.Parent) Enter(data, t);
            return;
        }
        if (ReferenceEquals(current, target)) return;
        var common = CommonAncestor(current, target);
        for (var t = current; t is not null && !ReferenceEquals(t, common); t = t.Parent)
        {
            ExecuteEvents.Execute(t, data, ExecuteEvents.PointerExitHandler);
            data.Hovered.Remove(t);
        }
        data.PointerEnter = target;
        for (var t = target; t is not null && !ReferenceEquals(t, common); t = t.Parent) Enter(data, t);
    }

    private static void Enter(PointerEventData data, SceneObject node)
    {
        ExecuteEvents.Execute(node, data, ExecuteEvents.PointerEnterHandler);
        data.Hovered.Add(node);
    }

    private void ExitAll(PointerEventData data)
    {
        _exits.Clear();
        _exits.AddRange(data.Hovered);
        data.Hovered.Clear();
        foreach (var node in _exits) ExecuteEvents.Execute(node, data, ExecuteEvents.PointerExitHandler);
        _exits.Clear();
    }

    private static SceneObject? CommonAncestor(SceneObject a, SceneObject b)
    {
        for (var x = a; x is not null; x = x.Parent)
            for (var y = b; y is not null; y = y.Parent)
                if (ReferenceEquals(x, y)) return x;
        return null;
    }

    private bool SendUpdateSelected()
    {
        var selected = _system.CurrentSelectedObject;
        if (selected is null) return false;
        var data = _baseData ??= new BaseEventData(_system);
        data.Reset();
        ExecuteEvents.Execute(selected, data, ExecuteEvents.UpdateSelectedHandler);
        return data.Used;
    }

    private void SendNavigation(InputState input)
    {
        var selected = _system.CurrentSelectedObject;
        if (selected is null) return;
        var data = _baseData ??= new BaseEventData(_system);
        if (input.GetKeyDown(Key.Enter))
        {
            data.Reset();
            ExecuteEvents.Execute(selected, data, ExecuteEvents.SubmitHandler);
        }
        if (input.GetKeyDown(Key.Escape))
        {
            data.Reset();
            ExecuteEvents.Execute(_system.CurrentSelectedObject, data, ExecuteEvents.CancelHandler);
        }
        var move = new Vector2(
            (input.GetKeyDown(Key.RightArrow) ? 1f : 0f) - (input.GetKeyDown(Key.LeftArrow) ? 1f : 0f),
            (input.GetKeyDown(Key.UpArrow) ? 1f : 0f) - (input.GetKeyDown(Key.DownArrow) ? 1f : 0f));
        if (move == Vector2.Zero || _system.CurrentSelectedObject is not { } target) return;
        var axis = _axisData ??= new AxisEventData(_system);
        axis.Reset();
        axis.MoveVector = move;
        axis.MoveDir = MathF.Abs(move.X) >= MathF.Abs(move.Y) ? (move.X > 0 ? MoveDirection.Right : MoveDirection.Left) : (move.Y > 0 ? MoveDirection.Up : MoveDirection.Down);
        ExecuteEvents.Execute(target, axis, ExecuteEvents.MoveHandler);
    }
}
