namespace Engine.EventSystems;

/// <summary>
/// Delivers events to the components of nodes. A node handles kind <c>T</c> when it is active in the
/// hierarchy and carries a live component implementing <c>T</c> (a behaviour must also be enabled).
/// <see cref="Execute{T}"/> calls every such component of one node, in component order;
/// <see cref="ExecuteHierarchy{T}"/> and <see cref="GetEventHandler{T}"/> look for the nearest node that
/// handles <c>T</c> from a node up through its ancestors. A handler that throws is written to the engine
/// log and the others still run. Main thread only.
/// </summary>
public static class ExecuteEvents
{
    /// <summary>How one handler of kind <typeparamref name="T"/> receives an event.</summary>
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    private static readonly Stack<List<IEventSystemHandler>> Lists = new();

    /// <summary>Calls <see cref="IPointerEnterHandler.OnPointerEnter"/>.</summary>
    public static readonly EventFunction<IPointerEnterHandler> PointerEnterHandler = static (h, d) => h.OnPointerEnter(ValidateEventData<PointerEventData>(d));

    /// <summary>Calls <see cref="IPointerExitHandler.OnPointerExit"/>.</summary>
    public static readonly EventFunction<IPointerExitHandler> PointerExitHandler = static (h, d) => h.OnPointerExit(ValidateEventData<PointerEventData>(d));

    /// <summary>Calls <see cref="IPointerDownHandler.OnPointerDown"/>.</summary>
    public static readonly EventFunction<IPointerDownHandler> PointerDownHandler = static (h, d) => h.OnPointerDown(ValidateEventData<PointerEventData>(d));

    /// <summary>Calls <see cref="IPointerUpHandler.OnPointerUp"/>.</summary>
    public static readonly EventFunction<IPointerUpHandler> PointerUpHandler = static (h, d) => h.OnPointerUp(ValidateEventData<PointerEventData>(d));

    /// <summary>Calls <see cref="IPointerClickHandler.OnPointerClick"/>.</summary>
    public static readonly EventFunction<IPointerClickHandler> PointerClickHandler = static (h, d) => h.OnPointerClick(ValidateEventData<PointerEventData>(d));

    /// <summary>Calls <see cref="IInitializePotentialDragHandler.OnInitializePotentialDrag"/>.</summary>
    public static readonly EventFunction<IInitializePotentialDragHandler> InitializePotentialDragHandler = static (h, d) => h.OnInitializePotentialDrag(ValidateEventData<PointerEventData>(d));

    /// <summary>Calls <see cref="IBeginDragHandler.OnBeginDrag"/>.</summary>
    public static readonly EventFunction<IBeginDragHandler> BeginDragHandler = static (h, d) => h.OnBeginDrag(ValidateEventData<PointerEventData>(d));

    /// <summary>Calls <see cref="IDragHandler.OnDrag"/>.</summary>
    public static readonly EventFunction<IDragHandler> DragHandler = static (h, d) => h.OnDrag(ValidateEventData<PointerEventData>(d));

    /// <summary>Calls <see cref="IEndDragHandler.OnEndDrag"/>.</summary>
    public static readonly EventFunction<IEndDragHandler> EndDragHandler = static (h, d) => h.OnEndDrag(ValidateEventData<PointerEventData>(d));

    /// <summary>Calls <see cref="IDropHandler.OnDrop"/>.</summary>
    public static readonly EventFunction<IDropHandler> DropHandler = static (h, d) => h.OnDrop(ValidateEventData<PointerEventData>(d));

    /// <summary>Calls <see cref="IScrollHandler.OnScroll"/>.</summary>
    public static readonly EventFunction<IScrollHandler> ScrollHandler = static (h, d) => h.OnScroll(ValidateEventData<PointerEventData>(d));

    /// <summary>Calls <see cref="IUpdateSelectedHandler.OnUpdateSelected"/>.</summary>
    public static readonly EventFunction<IUpdateSelectedHandler> UpdateSelectedHandler = static (h, d) => h.OnUpdateSelected(d);

    /// <summary>Calls <see cref="ISelectHandler.OnSelect"/>.</summary>
    public static readonly EventFunction<ISelectHandler> SelectHandler = static (h, d) => h.OnSelect(d);

    /// <summary>Calls <see cref="IDeselectHandler.OnDeselect"/>.</summary>
    public static readonly EventFunction<IDeselectHandler> DeselectHandler = static (h, d) => h.OnDeselect(d);

    /// <summary>Calls <see cref="IMoveHandler.OnMove"/>.</summary>
    public static readonly EventFunction<IMoveHandler> MoveHandler = static (h, d) => h.OnMove(ValidateEventData<AxisEventData>(d));

    /// <summary>Calls <see cref="ISubmitHandler.OnSubmit"/>.</summary>
    public static readonly EventFunction<ISubmitHandler> SubmitHandler = static (h, d) => h.OnSubmit(d);

    /// <summary>Calls <see cref="ICancelHandler.OnCancel"/>.</summary>
    public static readonly EventFunction<ICancelHandler> CancelHandler = static (h, d) => h.OnCancel(d);

    /// <summary>The event data as the type a handler kind needs; throws when it is another kind of data.</summary>
    public static T ValidateEventData<T>(BaseEventData data) where T : class =>
        data as T ?? throw new ArgumentException("the event data is a " + data?.GetType().Name + ", not a " + typeof(T).Name, nameof(data));

    /// <summary>
    /// Calls <paramref name="function"/> on every handler of kind <typeparamref name="T"/> of <paramref name="target"/>;
    /// answers whether there was at least one. Null or destroyed targets handle nothing.
    /// </summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(function);
        if (!EngineObject.IsAlive(target) || !target!.ActiveInHierarchy) return false;
        var handlers = Lists.Count > 0 ? Lists.Pop() : new List<IEventSystemHandler>();
        try
        {
            CollectHandlers<T>(target, handlers);
            foreach (var handler in handlers)
            {
                // An earlier handler may have destroyed or disabled a later one.
                if (!IsLive((Component)handler)) continue;
                try { function((T)handler, eventData); }
                catch (Exception e) { target.Engine.Log.Exception(e); }
            }
            return handlers.Count > 0;
        }
        finally
        {
            handlers.Clear();
            Lists.Push(handlers);
        }
    }

    /// <summary>
    /// Sends the event to the nearest node that handles <typeparamref name="T"/>, from <paramref name="root"/> up
    /// through its ancestors; answers that node, or null when none handles it.
    /// </summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler is null) return null;
        Execute(handler, eventData, function);
        return handler;
    }

    /// <summary>The nearest node from <paramref name="root"/> up through its ancestors that handles <typeparamref name="T"/>, or null.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        for (var o = root; o is not null; o = o.Parent)
            if (CanHandleEvent<T>(o)) return o;
        return null;
    }

    /// <summary>Whether <paramref name="obj"/> itself handles <typeparamref name="T"/>.</summary>
    public static bool CanHandleEvent<T>(SceneObject? obj) where T : class, IEventSystemHandler
    {
        if (!EngineObject.IsAlive(obj) || !obj!.ActiveInHierarchy) return false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && IsLive(components[i])) return true;
        return false;
    }

    private static void CollectHandlers<T>(SceneObject obj, List<IEventSystemHandler> into) where T : class, IEventSystemHandler
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T handler && IsLive(components[i])) into.Add(handler);
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);
}
