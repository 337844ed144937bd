using Engine;
using Engine.EventSystems;

namespace Lumo.UI;

/// <summary>
/// Helpers that pass a pointer event on to the next control under the pointer: the search runs over every UI
/// hit at the event's position, front to back, behind the current control. Main thread only; one search at a time.
/// </summary>
public static class EventUnits
{
    /// <summary>The dispatch of each of the 17 handler kinds: delivers an event to one node's handlers of that kind.</summary>
    public static readonly IReadOnlyDictionary<Type, Func<SceneObject, BaseEventData, bool>> handlers = new Dictionary<Type, Func<SceneObject, BaseEventData, bool>>
    {
        [typeof(IPointerClickHandler)] = static (o, e) => ExecuteEvents.Execute(o, e, ExecuteEvents.PointerClickHandler),
        [typeof(IPointerEnterHandler)] = static (o, e) => ExecuteEvents.Execute(o, e, ExecuteEvents.PointerEnterHandler),
        [typeof(IPointerExitHandler)] = static (o, e) => ExecuteEvents.Execute(o, e, ExecuteEvents.PointerExitHandler),
        [typeof(IPointerDownHandler)] = static (o, e) => ExecuteEvents.Execute(o, e, ExecuteEvents.PointerDownHandler),
        [typeof(IPointerUpHandler)] = static (o, e) => ExecuteEvents.Execute(o, e, ExecuteEvents.PointerUpHandler),
        [typeof(IInitializePotentialDragHandler)] = static (o, e) => ExecuteEvents.Execute(o, e, ExecuteEvents.InitializePotentialDragHandler),
        [typeof(IBeginDragHandler)] = static (o, e) => ExecuteEvents.Execute(o, e, ExecuteEvents.BeginDragHandler),
        [typeof(IDragHandler)] = static (o, e) => ExecuteEvents.Execute(o, e, ExecuteEvents.DragHandler),
        [typeof(IEndDragHandler)] = static (o, e) => ExecuteEvents.Execute(o, e, ExecuteEvents.EndDragHandler),
        [typeof(IDropHandler)] = static (o, e) => ExecuteEvents.Execute(o, e, ExecuteEvents.DropHandler),
        [typeof(IScrollHandler)] = static (o, e) => ExecuteEvents.Execute(o, e, ExecuteEvents.ScrollHandler),
        [typeof(IUpdateSelectedHandler)] = static (o, e) => ExecuteEvents.Execute(o, e, ExecuteEvents.UpdateSelectedHandler),
        [typeof(ISelectHandler)] = static (o, e) => ExecuteEvents.Execute(o, e, ExecuteEvents.SelectHandler),
        [typeof(IDeselectHandler)] = static (o, e) => ExecuteEvents.Execute(o, e, ExecuteEvents.DeselectHandler),
        [typeof(IMoveHandler)] = static (o, e) => ExecuteEvents.Execute(o, e, ExecuteEvents.MoveHandler),
        [typeof(ISubmitHandler)] = static (o, e) => ExecuteEvents.Execute(o, e, ExecuteEvents.SubmitHandler),
        [typeof(ICancelHandler)] = static (o, e) => ExecuteEvents.Execute(o, e, ExecuteEvents.CancelHandler),
    };

    /// <summary>The one list of hits every search fills.</summary>
    public static readonly List<RaycastResult> raycastList = new();

    // The nodes one event of one kind has reached through passing in the chain under way. Two passing controls
    // whose own nodes are not hit (their raycast targets are children) would otherwise hand the event back and
    // forth for ever; a node that had the event is never given it again in the same chain.
    private static readonly List<(BaseEventData Event, Type Kind, SceneObject Node)> passed = new();
    private static int passDepth;

    /// <summary>Delivers the event to the target's handlers of kind <typeparamref name="T"/>; nothing when either is missing.</summary>
    public static void ExecuteEvent<T>(PointerEventData? eventData, SceneObject? target) where T : class, IEventSystemHandler
    {
        if (eventData is null || target is null) return;
        handlers[typeof(T)](target, eventData);
    }

    /// <summary>The next node behind <paramref name="current"/> under the event's pointer that handles <typeparamref name="T"/>, or nothing.</summary>
    public static SceneObject? FindNextPropagationTarget<T>(PointerEventData eventData, SceneObject current) where T : class, IEventSystemHandler =>
        FindNext<T>(eventData, current, skipPassed: false);

    /// <summary>Finds the next target behind <paramref name="current"/> and delivers the event to it; answers the target, or nothing.</summary>
    public static SceneObject? ExecutePropagationEvent<T>(PointerEventData eventData, SceneObject current) where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(current);
        passDepth++;
        try
        {
            Note<T>(eventData, current);
            var target = FindNext<T>(eventData, current, skipPassed: true);
            if (target is null) return null;
            Note<T>(eventData, target);
            ExecuteEvent<T>(eventData, target);
            return target;
        }
        finally
        {
            if (--passDepth == 0) passed.Clear();
        }
    }

    /// <summary>The nearest handler of kind <typeparamref name="T"/> at the hit just in front of <paramref name="current"/>'s hit, or nothing.</summary>
    public static T? FindPropagationTarget<T>(PointerEventData eventData, SceneObject current) where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(current);
        Raycast(eventData);
        var at = IndexOf(current);
        if (at <= 0) return null;
        return HandlerComponent<T>(ExecuteEvents.GetEventHandler<T>(raycastList[at - 1].SceneObject));
    }

    private static SceneObject? FindNext<T>(PointerEventData eventData, SceneObject current, bool skipPassed) where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(current);
        Raycast(eventData);
        SceneObject? target = null;
        for (var i = IndexOf(current) + 1; i < raycastList.Count; i++)
        {
            var hit = raycastList[i];
            var handler = ExecuteEvents.GetEventHandler<T>(hit.SceneObject);
            if (handler is null || ReferenceEquals(handler, current)) continue;
            if (skipPassed && WasPassed<T>(eventData, handler)) continue;
            eventData.PointerPressRaycast = hit;
            target = handler;
            break;
        }
        raycastList.Clear();
        return target;
    }

    // Each search starts from a fresh list: a search that leaves its hits behind must not feed the next one.
    private static void Raycast(PointerEventData eventData)
    {
        raycastList.Clear();
        eventData.EventSystem.RaycastAll(eventData, raycastList);
    }

    // The index of the first hit on the current node itself; -1 when it was not hit, so the search starts at the front.
    private static int IndexOf(SceneObject current)
    {
        for (var i = 0; i < raycastList.Count; i++)
            if (ReferenceEquals(raycastList[i].SceneObject, current)) return i;
        return -1;
    }

    private static T? HandlerComponent<T>(SceneObject? node) where T : class
    {
        if (node is null) return null;
        foreach (var component in node.Components)
            if (component is T handler && !component.IsDestroyed && (component is not Behaviour b || b.IsActiveAndEnabled)) return handler;
        return null;
    }

    private static void Note<T>(BaseEventData eventData, SceneObject node) => passed.Add((eventData, typeof(T), node));

    private static bool WasPassed<T>(BaseEventData eventData, SceneObject node)
    {
        foreach (var (e, kind, n) in passed)
            if (ReferenceEquals(e, eventData) && kind == typeof(T) && ReferenceEquals(n, node)) return true;
        return false;
    }
}
