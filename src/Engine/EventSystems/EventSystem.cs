using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Gestures;

namespace Engine.EventSystems;

/// <summary>
/// The UI event system of one engine: it finds what lies under a screen point (<see cref="RaycastAll(Vector2, List{RaycastResult})"/>),
/// turns each frame's touches, wheel and keys into pointer and navigation events through its
/// <see cref="InputModule"/>, and keeps the selected node. It is made on first use (every enabled canvas
/// makes it) and runs in the frame's input phase, before the finger events; it also serves the fingers as
/// their raycaster when they have none. Main thread only.
/// </summary>
public sealed class EventSystem : IScreenRaycaster
{
    private static readonly ConditionalWeakTable<GameEngine, EventSystem> Systems = new();

    private readonly GraphicRaycaster _raycaster;
    private readonly List<RaycastResult> _hits = new();
    private SceneObject? _selected;
    private bool _selecting;
    private int _dragThreshold = 10;

    private EventSystem(GameEngine engine)
    {
        Engine = engine;
        _raycaster = new GraphicRaycaster(engine);
        InputModule = new InputModule(this);
        engine.AddFrameCallback(FramePhase.Input, Process);
        if (engine.Gestures.Raycaster is null) engine.Gestures.Raycaster = this;
    }

    /// <summary>The event system of <paramref name="engine"/>, made (and hooked into its frame) on first use.</summary>
    public static EventSystem Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Systems.GetValue(engine, static e => new EventSystem(e));
    }

    /// <summary>The event system of <see cref="GameEngine.Current"/>.</summary>
    public static EventSystem Current => Of(GameEngine.Current);

    /// <summary>The engine this event system serves.</summary>
    public GameEngine Engine { get; }

    /// <summary>What turns input into pointer and navigation events.</summary>
    public InputModule InputModule { get; }

    /// <summary>Whether events are sent at all; while false the frame's input reaches no UI handler.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Whether the arrow, Enter and Escape keys send move, submit and cancel events to the selected node.</summary>
    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>How far, in pixels, a pressed pointer must move from its press before a drag begins (10 by default).</summary>
    public int PixelDragThreshold
    {
        get => _dragThreshold;
        set => _dragThreshold = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the drag threshold cannot be negative");
    }

    /// <summary>The selected node, or null.</summary>
    public SceneObject? CurrentSelectedObject => EngineObject.IsAlive(_selected) ? _selected : null;

    /// <summary>True while a selection change is being delivered.</summary>
    public bool AlreadySelecting => _selecting;

    /// <summary>
    /// Selects <paramref name="selected"/> (null for none): the old node gets a deselect, then the new one a select.
    /// Nothing when it is already selected; refused with a log line while a selection change is being delivered.
    /// </summary>
    public void SetSelectedObject(SceneObject? selected, BaseEventData? eventData = null)
    {
        if (_selecting)
        {
            Engine.Log.Error("a node was selected while another selection was being delivered: " + (selected?.Name ?? "none"));
            return;
        }
        var data = eventData ?? new BaseEventData(this);
        if (ReferenceEquals(CurrentSelectedObject, selected)) return;
        _selecting = true;
        try
        {
            ExecuteEvents.Execute(CurrentSelectedObject, data, ExecuteEvents.DeselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.SelectHandler);
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>Adds every UI graphic under <paramref name="screenPoint"/> to <paramref name="results"/>, front to back (see <see cref="RaycastResult"/>).</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        _raycaster.Raycast(screenPoint, results);
    }

    /// <summary>Adds every UI graphic under the pointer's position to <paramref name="results"/>, front to back.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        RaycastAll(eventData.Position, results);
    }

    /// <summary>The front hit under <paramref name="screenPoint"/>, or an empty result.</summary>
    public RaycastResult RaycastFront(Vector2 screenPoint)
    {
        _hits.Clear();
        _raycaster.Raycast(screenPoint, _hits);
        var front = _hits.Count > 0 ? _hits[0] : default;
        _hits.Clear();
        return front;
    }

    /// <summary>Whether pointer <paramref name="pointerId"/> (any pointer when negative) is over a UI node now.</summary>
    public bool IsPointerOverObject(int pointerId = -1) => InputModule.IsPointerOverObject(pointerId);

    void IScreenRaycaster.Raycast(Vector2 screenPoint, List<ScreenHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        _hits.Clear();
        _raycaster.Raycast(screenPoint, _hits);
        foreach (var h in _hits) results.Add(new ScreenHit(h.SceneObject!, h.SortingLayer, h.SortingOrder, h.Depth, h.Distance, results.Count));
        _hits.Clear();
    }

    private void Process()
    {
        if (!Enabled) return;
        InputModule.Process();
    }
}
