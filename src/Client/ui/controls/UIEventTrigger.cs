using Engine;
using Engine.EventSystems;
using Engine.Events;

/// <summary>
/// The toolkit's event trigger with two more events for the scripts: a long press (held <see cref="PRESS_TIME"/>)
/// and a double click (a second press within <see cref="DOUBLE_CLICK_TIME"/> of the first), both on unscaled
/// time. While either has listeners, a click's up and click reach the entries only once the double-click wait is
/// over, in the first frame <see cref="DOUBLE_CLICK_TIME"/> or more after its press; a double click or a long
/// press reaches no entry. Without such listeners the trigger behaves as the toolkit's.
/// </summary>
public class UIEventTrigger : EventTrigger
{
    /// <summary>The kinds of the extended events.</summary>
    public enum ExtendEventType
    {
        /// <summary>Two presses in quick succession.</summary>
        DoubleClick = 0,
        /// <summary>A press held long enough.</summary>
        Press = 1,
    }

    /// <summary>A toolkit event of one argument that remembers whether a listener was added since it was last cleared.</summary>
    public class UIEvent<T> : Engine.Events.UIEvent<T>
    {
        private bool m_nullListener = true;

        /// <summary>True until a listener is added, and again after <see cref="RemoveAllListeners"/>.</summary>
        public bool isNullListener => m_nullListener;

        /// <summary>Adds a run-time listener.</summary>
        public new void AddListener(EventAction<T> listener)
        {
            base.AddListener(listener);
            m_nullListener = false;
        }

        /// <summary>Removes every run-time listener.</summary>
        public override void RemoveAllListeners()
        {
            base.RemoveAllListeners();
            m_nullListener = true;
        }
    }

    /// <summary>Seconds within which a second press makes a double click.</summary>
    public const float DOUBLE_CLICK_TIME = 0.2f;

    /// <summary>Seconds a press is held to become a long press.</summary>
    public const float PRESS_TIME = 0.5f;

    /// <summary>Raised by a double click with the last pointer event.</summary>
    protected UIEvent<PointerEventData> onDoubleClick = new();

    /// <summary>Raised by a long press with the pointer event of its press.</summary>
    protected UIEvent<PointerEventData> onPress = new();

    private float m_CurrDonwTime;
    private bool m_IsPointDown;
    private bool m_IsPress;
    private int m_ClickCount;
    private PointerEventData? m_tempEventData;

    /// <summary>Whether the last press became a long press.</summary>
    public bool IsPress => m_IsPress;

    private bool IsExtended => !onPress.isNullListener || !onDoubleClick.isNullListener;

    /// <summary>The node's trigger, added when it has none; nothing for nothing.</summary>
    public static UIEventTrigger? Get(SceneObject? node)
    {
        if (!IsAlive(node)) return null;
        return node!.GetComponent<UIEventTrigger>() ?? node.AddComponent<UIEventTrigger>();
    }

    /// <summary>Adds a listener to the first entry of that kind, making the entry when there is none.</summary>
    public void AddListener(EventTriggerType type, EventAction<BaseEventData> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var entry = FirstEntry(type);
        if (entry is null)
        {
            entry = new Entry { EventID = type, Callback = new TriggerEvent() };
            Triggers.Add(entry);
        }
        entry.Callback.AddListener(listener);
    }

    /// <summary>Removes every listener of the first entry of that kind.</summary>
    public void RemoveEventTypeListeners(EventTriggerType type) => FirstEntry(type)?.Callback?.RemoveAllListeners();

    /// <summary>Removes every listener of every entry.</summary>
    public void RemoveAllListeners()
    {
        foreach (var entry in Triggers) entry.Callback?.RemoveAllListeners();
    }

    /// <summary>Adds a listener of a long press or a double click.</summary>
    public void AddExtendListener(ExtendEventType type, EventAction<PointerEventData> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ExtendEvent(type)?.AddListener(listener);
    }

    /// <summary>Removes that listener of a long press or a double click (the extended handling stays on until they are cleared).</summary>
    public void RemoveExtendListener(ExtendEventType type, EventAction<PointerEventData> listener) => ExtendEvent(type)?.RemoveListener(listener);

    /// <summary>Removes every listener of one extended event.</summary>
    public void RemoveExtendAllListeners(ExtendEventType type) => ExtendEvent(type)?.RemoveAllListeners();

    /// <summary>Removes every listener of both extended events.</summary>
    public void RemoveExtendAllListeners()
    {
        onPress.RemoveAllListeners();
        onDoubleClick.RemoveAllListeners();
    }

    /// <summary>Starts the long-press wait, then the entries' pointer down.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        m_IsPointDown = true;
        m_IsPress = false;
        m_CurrDonwTime = Engine.Clock.UnscaledTime;
        m_tempEventData = eventData;
        base.OnPointerDown(eventData);
    }

    /// <summary>Counts a click for the double-click decision; without the extended events the entries get the up at once.</summary>
    public override void OnPointerUp(PointerEventData eventData)
    {
        m_tempEventData = eventData;
        m_IsPointDown = false;
        if (!m_IsPress) m_ClickCount++;
        if (!IsExtended) base.OnPointerUp(eventData);
    }

    /// <summary>Without the extended events the entries get the click at once; with them the frame step decides.</summary>
    public override void OnPointerClick(PointerEventData eventData)
    {
        if (!IsExtended) base.OnPointerClick(eventData);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!IsExtended) return;
        var now = Engine.Clock.UnscaledTime;
        if (m_IsPointDown && now - m_CurrDonwTime >= PRESS_TIME)
        {
            m_IsPointDown = false;
            m_IsPress = true;
            m_CurrDonwTime = 0f;
            onPress.Invoke(m_tempEventData!);
        }
        if (m_ClickCount <= 0) return;
        if (now - m_CurrDonwTime >= DOUBLE_CLICK_TIME)
        {
            if (m_ClickCount < 2 && m_tempEventData is { } single)
            {
                base.OnPointerUp(single);
                base.OnPointerClick(single);
                m_tempEventData = null;
            }
            m_ClickCount = 0;
        }
        else if (m_ClickCount >= 2)
        {
            onDoubleClick.Invoke(m_tempEventData!);
            m_tempEventData = null;
            m_ClickCount = 0;
        }
    }

    /// <summary>A disabled trigger gets no release: the press or click under way is dropped, not reported once it is enabled again.</summary>
    protected override void OnDisable()
    {
        m_IsPointDown = false;
        m_ClickCount = 0;
        m_tempEventData = null;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        RemoveAllListeners();
        RemoveExtendAllListeners();
    }

    private Entry? FirstEntry(EventTriggerType type)
    {
        foreach (var entry in Triggers)
            if (entry.EventID == type) return entry;
        return null;
    }

    private UIEvent<PointerEventData>? ExtendEvent(ExtendEventType type) => type switch
    {
        ExtendEventType.Press => onPress,
        ExtendEventType.DoubleClick => onDoubleClick,
        _ => null,
    };
}
