using System.Numerics;
using Engine.EventSystems;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A UI test that plays pointers through the real input module, one engine frame per step. Nodes are placed
/// by their bottom-left corner in screen pixels on an 800 x 600 overlay canvas.
/// </summary>
public abstract class PointerTest : UiTest
{
    protected PointerTest()
    {
        Canvas = MakeCanvas();
    }

    protected Canvas Canvas { get; }

    protected EventSystem Events => EventSystem.Of(Engine);

    /// <summary>A node at screen rectangle (x, y, w, h) under <paramref name="parent"/> (the canvas when null), with an image when <paramref name="image"/>.</summary>
    protected RectTransform Box(string name, float x, float y, float w, float h, SceneObject? parent = null, bool image = true)
    {
        var rt = Node(parent ?? Canvas.SceneObject, name);
        var parentRect = rt.ParentRect!;
        // Bottom-left anchored: local offsets are relative to the parent's bottom-left corner on screen.
        var origin = parent is null ? Vector2.Zero : ScreenMin(parentRect);
        rt.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(w, h), new Vector2(x, y) - origin);
        if (image) rt.SceneObject.AddComponent<Image>();
        return rt;
    }

    /// <summary>The bottom-left corner of a node's rectangle on screen (overlay canvas at scale 1).</summary>
    protected static Vector2 ScreenMin(RectTransform rt)
    {
        var corners = rt.GetWorldCorners();
        return new Vector2(corners[0].X, corners[0].Y);
    }

    /// <summary>Adds a probe of kind <typeparamref name="T"/> that writes every event it gets into <see cref="EngineTest.Journal"/>.</summary>
    protected static T With<T>(RectTransform rt, string? tag = null) where T : ProbeBase, new()
    {
        var p = rt.SceneObject.AddComponent<T>();
        p.Tag = tag ?? rt.Name;
        return p;
    }

    /// <summary>Finger <paramref name="finger"/> down at (x, y), then one frame.</summary>
    protected void Down(float x, float y, int finger = 0) => Finger(finger, x, y, true);

    /// <summary>Finger <paramref name="finger"/> (still down) at (x, y), then one frame.</summary>
    protected void Move(float x, float y, int finger = 0) => Finger(finger, x, y, true);

    /// <summary>Finger <paramref name="finger"/> lifted at (x, y), then one frame.</summary>
    protected void Up(float x, float y, int finger = 0) => Finger(finger, x, y, false);

    /// <summary>Reports finger <paramref name="finger"/> and runs one frame.</summary>
    protected void Finger(int finger, float x, float y, bool down)
    {
        Engine.Input.SetTouch(finger, new Vector2(x, y), down);
        Frame();
    }

    /// <summary>Drags finger 0 from one point to another in <paramref name="steps"/> equal moves, one frame each, without lifting.</summary>
    protected void DragPath(Vector2 from, Vector2 to, int steps)
    {
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Move(p.X, p.Y);
        }
    }

    /// <summary>The mouse at (x, y) with its button up or down, then one frame.</summary>
    protected void Mouse(float x, float y, bool down = false)
    {
        Engine.Input.SetPointer(new Vector2(x, y), down);
        Frame();
    }

    /// <summary>Takes the journal's lines and empties it.</summary>
    protected string[] Take()
    {
        var lines = Journal.ToArray();
        Journal.Clear();
        return lines;
    }
}

/// <summary>Base of the probes: writes "tag.what" into the shared journal.</summary>
public abstract class ProbeBase : Behaviour
{
    public List<string> Journal = Recorder.Sink ?? new();
    public string Tag = "";

    protected void Note(string what) => Journal.Add((Tag.Length > 0 ? Tag : Name) + "." + what);
}

/// <summary>A press target: down, up, click, enter, exit, and the selection and navigation events.</summary>
public class Probe : ProbeBase, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler, ISubmitHandler, ICancelHandler, IMoveHandler
{
    public Action<PointerEventData>? OnDownDo;

    public void OnPointerDown(PointerEventData e) { Note("down"); OnDownDo?.Invoke(e); }
    public void OnPointerUp(PointerEventData e) => Note("up" + (e.Dragging ? "(dragging)" : ""));
    public void OnPointerClick(PointerEventData e) => Note("click" + (e.ClickCount > 1 ? "x" + e.ClickCount : ""));
    public void OnPointerEnter(PointerEventData e) => Note("enter");
    public void OnPointerExit(PointerEventData e) => Note("exit");
    public void OnSelect(BaseEventData e) => Note("select");
    public void OnDeselect(BaseEventData e) => Note("deselect");
    public void OnSubmit(BaseEventData e) => Note("submit");
    public void OnCancel(BaseEventData e) => Note("cancel");
    public void OnMove(AxisEventData e) => Note("move " + e.MoveDir);
}

/// <summary>Only a click handler.</summary>
public class ClickProbe : ProbeBase, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData e) => Note("click" + (e.ClickCount > 1 ? "x" + e.ClickCount : ""));
}

/// <summary>A drag target: potential drag, begin, drag (with its delta), end, and the wheel.</summary>
public class DragProbe : ProbeBase, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public bool NoDragThreshold;

    public void OnInitializePotentialDrag(PointerEventData e) { Note("init"); if (NoDragThreshold) e.UseDragThreshold = false; }
    public void OnBeginDrag(PointerEventData e) => Note("begin");
    public void OnDrag(PointerEventData e) => Note("drag " + e.Delta.X + "," + e.Delta.Y);
    public void OnEndDrag(PointerEventData e) => Note("end");
    public void OnScroll(PointerEventData e) => Note("scroll " + e.ScrollDelta.Y);
}

/// <summary>Only a drop handler.</summary>
public class DropProbe : ProbeBase, IDropHandler
{
    public void OnDrop(PointerEventData e) => Note("drop");
}
