using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.Events;

namespace Lumo.UI;

/// <summary>
/// A press control for the scripts with three behaviours: a plain click (<see cref="ClickType.Normal"/>), steps
/// repeated while held at a rate that speeds up (<see cref="ClickType.Repeat"/>), and a long press
/// (<see cref="ClickType.LongPress"/>). The node shrinks while pressed. With <see cref="EventStatus.Propagation"/>
/// its pointer down and up also reach the next control under the pointer. Timers run on game time as delayed
/// calls of the component, so they end with it. Main thread only.
/// </summary>
public class RepeatClick : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    /// <summary>How the control turns presses into events.</summary>
    public enum ClickType
    {
        /// <summary>Down, up, and a click when released inside without a drag.</summary>
        Normal = 0,
        /// <summary>Down, repeated steps while held, up, and the end of the sequence.</summary>
        Repeat = 1,
        /// <summary>Down only once held long enough, then up at the release.</summary>
        LongPress = 2,
    }

    /// <summary>Whether the pointer down and up are passed on to the next control under the pointer.</summary>
    public enum EventStatus
    {
        /// <summary>Never passed on.</summary>
        Normal = 0,
        /// <summary>Passed on.</summary>
        Propagation = 1,
        /// <summary>Passing stopped for the current event.</summary>
        StopPropagation = 2,
    }

    /// <summary>A press began (Normal, Repeat) or a long press was reached (LongPress).</summary>
    public ClickDownCallback OnClickDown = new();

    /// <summary>A press ended; the bool tells whether the pointer was inside.</summary>
    public ClickUpCallback OnClickUp = new();

    /// <summary>A plain click (Normal only).</summary>
    public Callback OnClick = new();

    /// <summary>One repeat step with the running count.</summary>
    public RepeatCallback OnRepeatClick = new();

    /// <summary>The end of a repeat sequence with the final count.</summary>
    public RepeatCallback OnRepeatClickComplete = new();

    /// <summary>Asked with the control and the next count whether that repeat may come; unset means always.</summary>
    [NonSerialized] public DelegateDefine.ReturnCallback<bool, RepeatClick, int>? OnCanLoop;

    /// <summary>Delay of the first repeat, in seconds.</summary>
    public float m_maxInterval = 0.2f;

    /// <summary>The repeat interval stops shrinking once it is not above this, in seconds.</summary>
    public float m_minInterval = 0.05f;

    /// <summary>How much the repeat interval shrinks per repeat, in seconds.</summary>
    public float m_stepInterval = 0.005f;

    /// <summary>Hold time of a long press, in seconds.</summary>
    public float m_longDelay = 0.3f;

    /// <summary>The behaviour, authored.</summary>
    public ClickType clickType = ClickType.Normal;

    /// <summary>Whether pointer down and up are passed on, authored.</summary>
    public EventStatus eventStatus = EventStatus.Normal;

    [TemplateField] private float dropScale = 0.9f;
    [TemplateField] private bool isDebug = false;

    private float m_interval = 0.2f;
    private bool m_isPress;
    private bool m_inThis;
    private Vector3 m_nomalScale = Vector3.One;
    private Transform? m_tsf;
    private Routine? doTimeCall;
    private Routine? clickDownCall;

    /// <summary>The repeat count of the running sequence.</summary>
    protected int count { get; private set; }

    /// <summary>Stops passing the current pointer event on (only while passing is on).</summary>
    public void StopPropagation()
    {
        if (eventStatus == EventStatus.Propagation) eventStatus = EventStatus.StopPropagation;
    }

    /// <summary>Ends a running repeat sequence: its completion is reported, the press's up is not.</summary>
    public void CancelRepeatClick() => OnPress(false);

    /// <summary>A press: shrinks the node and reports the down (or starts the long-press or repeat timer).</summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // A stop asked for during the previous event is forgotten.
        if (eventStatus > EventStatus.Normal) eventStatus = EventStatus.Propagation;
        SetScale(m_nomalScale * dropScale);
        m_inThis = true;
        if (clickType == ClickType.LongPress)
        {
            m_isPress = false;
            Schedule(ref clickDownCall, m_longDelay, DoClickDown);
        }
        else
        {
            DoClickDown();
        }
        // A down listener may have hidden or disabled the control: it takes no release now, so no sequence starts.
        if (clickType == ClickType.Repeat && IsActiveAndEnabled)
        {
            m_interval = m_maxInterval;
            OnPress(true);
        }
        if (eventStatus == EventStatus.Propagation) EventUnits.ExecutePropagationEvent<IPointerDownHandler>(eventData, SceneObject);
    }

    /// <summary>The release: restores the node and reports the up, then the click or the end of the repeats.</summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventStatus > EventStatus.Normal) eventStatus = EventStatus.Propagation;
        SetScale(m_nomalScale);
        if (clickType == ClickType.LongPress)
        {
            Cancel(ref clickDownCall);
            if (m_isPress) DoClickUp();
        }
        else
        {
            DoClickUp();
        }
        if (clickType == ClickType.Repeat) OnPress(false);
        else if (clickType == ClickType.Normal && m_inThis && !eventData.Dragging) DoClick(eventData);
        if (eventStatus == EventStatus.Propagation) EventUnits.ExecutePropagationEvent<IPointerUpHandler>(eventData, SceneObject);
    }

    /// <summary>The pointer came over the control.</summary>
    public virtual void OnPointerEnter(PointerEventData eventData) => m_inThis = true;

    /// <summary>The pointer left: the node is restored and a repeat sequence completes (the press itself goes on).</summary>
    public virtual void OnPointerExit(PointerEventData eventData)
    {
        SetScale(m_nomalScale);
        if (clickType == ClickType.Repeat) OnPress(false);
        else m_inThis = false;
    }

    /// <summary>Nothing: clicks are made from the down and the up.</summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        m_tsf = Transform;
        m_nomalScale = m_tsf.LocalScale;
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        SetScale(m_nomalScale);
        if (clickType == ClickType.Repeat) OnPress(false);
        // A disabled control gets no release, so a long press it still waits for would be reported for nothing.
        Cancel(ref clickDownCall);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        OnClickDown.RemoveAllListeners();
        OnClickUp.RemoveAllListeners();
        OnClick.RemoveAllListeners();
        OnRepeatClick.RemoveAllListeners();
        OnRepeatClickComplete.RemoveAllListeners();
        OnCanLoop = null;
    }

    /// <summary>Reports a plain click.</summary>
    protected virtual void DoClick(PointerEventData eventData)
    {
        Debug("click");
        OnClick.Invoke(this, eventData);
    }

    /// <summary>Reports one repeat step with the running count.</summary>
    protected virtual void DoEveryClick()
    {
        Debug("DoEveryClick Count:" + count.ToString(CultureInfo.InvariantCulture));
        OnRepeatClick.Invoke(this, count);
    }

    /// <summary>Reports the end of a repeat sequence; a sequence that never stepped counts as one step.</summary>
    protected virtual void DoAllClickComplete()
    {
        if (count == 0)
        {
            count = 1;
            DoEveryClick();
        }
        Debug("DoAllClickComplete Count:" + count.ToString(CultureInfo.InvariantCulture));
        OnRepeatClickComplete.Invoke(this, count);
    }

    /// <summary>Reports the end of the press and whether the pointer was inside.</summary>
    protected virtual void DoClickUp()
    {
        Debug("DoClickUp");
        OnClickUp.Invoke(this, m_inThis);
    }

    /// <summary>Reports the start of the press (for a long press: that it was held long enough).</summary>
    protected virtual void DoClickDown()
    {
        Debug("DoClickDown");
        OnClickDown.Invoke(this);
        if (clickType == ClickType.LongPress) m_isPress = true;
    }

    /// <summary>Whether the repeat with count <paramref name="next"/> may come.</summary>
    protected virtual bool DoCanLoop(int next) => OnCanLoop is null || OnCanLoop(this, next);

    private void OnPress(bool pressed)
    {
        if (m_isPress == pressed) return;
        m_isPress = pressed;
        if (pressed)
        {
            count = 0;
            m_interval = m_maxInterval;
            Schedule(ref doTimeCall, m_interval, DoTime);
        }
        else
        {
            Cancel(ref doTimeCall);
            DoAllClickComplete();
            count = 0;
        }
    }

    private void DoTime()
    {
        if (!m_isPress) return;
        if (m_interval > m_minInterval) m_interval -= m_stepInterval;
        count++;
        DoEveryClick();
        // A repeat listener may have ended the sequence (cancel, disable): nothing more is asked or scheduled.
        if (!m_isPress) return;
        if (DoCanLoop(count + 1))
        {
            Schedule(ref doTimeCall, m_interval, DoTime);
        }
        else
        {
            // Refused: the step is taken back and the sequence waits for the release.
            count--;
            Cancel(ref doTimeCall);
        }
    }

    private void SetScale(Vector3 scale)
    {
        if (IsAlive(m_tsf)) m_tsf!.LocalScale = scale;
    }

    private void Debug(string line)
    {
        if (isDebug) Engine.Log.Info(line);
    }

    // A delayed call of this component: a later schedule of the same call replaces the earlier one.
    private void Schedule(ref Routine? call, float delay, Action action)
    {
        Cancel(ref call);
        if (IsDestroyed) return;
        call = StartRoutine(After(delay, action));
    }

    private static void Cancel(ref Routine? call)
    {
        call?.Stop();
        call = null;
    }

    private static IEnumerator After(float delay, Action action)
    {
        yield return new WaitSeconds(delay);
        action();
    }
}

/// <summary>The event of a press beginning; listeners receive the control.</summary>
public class ClickDownCallback : UIEvent<RepeatClick> { }

/// <summary>The event of a press ending; listeners receive the control and whether the pointer was inside.</summary>
public class ClickUpCallback : UIEvent<RepeatClick, bool> { }

/// <summary>The event of a plain click; listeners receive the control and the pointer event.</summary>
public class Callback : UIEvent<RepeatClick, PointerEventData> { }

/// <summary>The event of a repeat step or the end of a repeat sequence; listeners receive the control and the count.</summary>
public class RepeatCallback : UIEvent<RepeatClick, int> { }
