using System.Collections;
using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace Lumo.UI;

/// <summary>
/// An on/off control that stands for an int <see cref="value"/> in a <see cref="MyToggleGroup"/>, which reports
/// choices as values. A click or submit switches it on (an on toggle stays on); members go off only when another
/// comes on in a single-choice group, or by the scripts. Its check mark fades in or out over 0.1 s of unscaled
/// time, its node shown exactly while on; with <see cref="hideGraphic"/> its own background fades out while on.
/// </summary>
public class MyToggle : Selectable, IPointerClickHandler, ISubmitHandler, ICanvasElement
{
    /// <summary>How the check mark changes.</summary>
    public enum ToggleTransition
    {
        /// <summary>At once.</summary>
        None = 0,
        /// <summary>Fading over 0.1 s.</summary>
        Fade = 1,
    }

    private const float FadeSeconds = 0.1f;

    /// <summary>How the check mark changes.</summary>
    public ToggleTransition toggleTransition = ToggleTransition.Fade;

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? graphic;

    /// <summary>While on, hide the control's own target graphic (its background).</summary>
    public bool hideGraphic;

    /// <summary>The value this toggle stands for in its group.</summary>
    public int value;

    [TemplateField] private MyToggleGroup? m_Group;
    [TemplateField] private bool m_IsOn;

    /// <summary>The state; writing it sets it as the group's rules say.</summary>
    public bool isOn
    {
        get => m_IsOn;
        set => Set(value);
    }

    /// <summary>The group; writing it moves the toggle to the end of that group's members.</summary>
    public MyToggleGroup? group
    {
        get => m_Group;
        set
        {
            // Moved to another group: it is no member of the old one, which would otherwise switch it and report it.
            if (m_Group is not null && !ReferenceEquals(m_Group, value)) m_Group.UnregisterToggle(this);
            m_Group = value;
            SetToggleGroup(value, assign: true);
            PlayEffect(instant: true);
        }
    }

    /// <summary>Sets the state; a toggle that is active tells its group when it comes on (or on any change in multiple choice).</summary>
    internal void Set(bool on)
    {
        if (m_IsOn == on) return;
        m_IsOn = on;
        // A toggle that is not active changes without telling its group.
        if (m_Group is not null && IsActive() && (m_Group.allowSwitchOff || on)) m_Group.NotifyToggleOn(this);
        PlayEffect(toggleTransition == ToggleTransition.None);
    }

    /// <summary>As <see cref="Set(bool)"/>; the flag changes nothing.</summary>
    internal void Set(bool on, bool sendCallback) => Set(on);

    /// <summary>A click with the primary button switches the toggle on.</summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if ((int)eventData.Button > 0) return;
        InternalToggle();
    }

    /// <summary>Submit while selected switches the toggle on.</summary>
    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    /// <inheritdoc />
    public virtual void Rebuild(CanvasUpdate executing) { }

    /// <inheritdoc />
    public virtual void LayoutComplete() { }

    /// <inheritdoc />
    public virtual void GraphicUpdateComplete() { }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        base.OnEnable();
        SetToggleGroup(m_Group, assign: false);
        PlayEffect(instant: true);
    }

    /// <inheritdoc />
    protected override void Start() => PlayEffect(instant: true);

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        SetToggleGroup(null, assign: false);
        // A hidden toggle is skipped above, yet once destroyed it may stay a member of no group.
        m_Group?.UnregisterToggle(this);
        base.OnDestroy();
    }

    /// <summary>An animation moved the check mark: the state follows what it shows, reported as a change.</summary>
    public override void OnDidApplyAnimationProperties()
    {
        if (IsAlive(graphic))
        {
            var shownOn = !Approximately(graphic!.CanvasRenderer.GetAlpha(), 0f);
            if (m_IsOn != shownOn)
            {
                m_IsOn = shownOn;
                Set(!shownOn);
            }
        }
        base.OnDidApplyAnimationProperties();
    }

    private void InternalToggle()
    {
        if (!IsActive() || !IsInteractable()) return;
        // A toggle without a group has nothing to choose among: a click flips it.
        if (m_Group is null) Set(!m_IsOn);
        else Set(m_Group.AnyTogglesOn() || !m_IsOn);
    }

    private void SetToggleGroup(MyToggleGroup? newGroup, bool assign)
    {
        if (!SceneObject.ActiveSelf) return;
        var previous = m_Group;
        previous?.UnregisterToggle(this);
        if (assign) m_Group = newGroup;
        if (m_Group is not null && IsActive()) m_Group.RegisterToggle(this);
        if (newGroup is not null && !ReferenceEquals(newGroup, previous) && m_IsOn && IsActive()) m_Group!.NotifyToggleOn(this);
    }

    private void PlayEffect(bool instant)
    {
        if (!IsAlive(graphic) || !IsActive()) return;
        var duration = instant ? 0f : FadeSeconds;
        // The node is shown before the fade starts, so that a fade-in is seen; a hidden node takes its alpha at once.
        graphic!.SceneObject.SetActive(m_IsOn);
        graphic.CrossFadeAlpha(m_IsOn ? 1f : 0f, duration, ignoreTimeScale: true);
        if (!hideGraphic || !IsAlive(TargetGraphic)) return;
        // Shown again first when switching off, so that its fade-in is seen; hidden once its fade-out is over.
        StartRoutine(DelayHideTarget(instant));
        TargetGraphic!.CrossFadeAlpha(m_IsOn ? 0f : 1f, duration, ignoreTimeScale: true);
    }

    private IEnumerator DelayHideTarget(bool instant)
    {
        if (!instant && m_IsOn) yield return new WaitSeconds(FadeSeconds);
        if (IsAlive(TargetGraphic)) TargetGraphic!.SceneObject.SetActive(!m_IsOn);
    }

    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
