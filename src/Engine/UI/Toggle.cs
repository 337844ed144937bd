using Engine.EventSystems;
using Engine.Events;

namespace Engine.UI;

/// <summary>
/// An on/off control. A click with the primary button (or a submit) flips it while it is active and
/// interactable; <see cref="OnValueChanged"/> reports each change. Its check-mark <see cref="Graphic"/> fades in
/// when on and out when off (over 0.1 s of unscaled time, or at once with <see cref="ToggleTransition.None"/>).
/// In a <see cref="ToggleGroup"/> a toggle coming on switches the others off, and a group that does not allow
/// switching off keeps its last toggle on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler, ICanvasElement
{
    /// <summary>How the check mark changes.</summary>
    public enum ToggleTransition
    {
        /// <summary>At once.</summary>
        None,
        /// <summary>Fading over 0.1 s.</summary>
        Fade,
    }

    /// <summary>The event type of a toggle's change, with the new state.</summary>
    public class ToggleEvent : UIEvent<bool> { }

    /// <summary>How the check mark changes.</summary>
    public ToggleTransition CheckTransition = ToggleTransition.Fade;

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic;

    [TemplateField] private ToggleGroup? _group;
    [TemplateField] private bool _isOn;
    [TemplateField] private ToggleEvent _onValueChanged = new();

    /// <summary>Raised with the new state on every change made with a callback.</summary>
    public ToggleEvent OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The group the toggle belongs to, or null; setting it moves the toggle.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            SetToggleGroup(value, setMemberValue: true);
            PlayEffect(instant: true);
        }
    }

    /// <summary>The state; setting it reports the change.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, sendCallback: true);
    }

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/> (the group still switches the others off, silently).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, sendCallback: false);

    private void Set(bool value, bool sendCallback)
    {
        if (_isOn == value) return;
        var was = _isOn;
        _isOn = value;
        if (_group is not null && IsActive() && _group.IsActive())
        {
            if (_isOn || (!_group.AnyTogglesOn() && !_group.AllowSwitchOff))
            {
                _isOn = true;
                _group.NotifyToggleOn(this, sendCallback);
            }
        }
        // The last toggle of a group that keeps one on stays on: nothing changed, nothing to report.
        if (_isOn == was) return;
        PlayEffect(CheckTransition == ToggleTransition.None);
        if (sendCallback) _onValueChanged.Invoke(_isOn);
    }

    private void SetToggleGroup(ToggleGroup? group, bool setMemberValue)
    {
        _group?.UnregisterToggle(this);
        if (setMemberValue) _group = group;
        if (group is not null && IsActive()) group.RegisterToggle(this);
        // A toggle that arrives on tells its new group, which may switch the others off.
        if (group is not null && _isOn && IsActive()) group.NotifyToggleOn(this);
    }

    /// <summary>Shows the state on the check mark.</summary>
    protected void PlayEffect(bool instant)
    {
        if (!EngineObject.IsAlive(Graphic)) return;
        Graphic!.CrossFadeAlpha(_isOn ? 1f : 0f, instant ? 0f : 0.1f, ignoreTimeScale: true);
    }

    private void InternalToggle()
    {
        if (!IsActive() || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    /// <summary>A click with the primary button flips the state.</summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        InternalToggle();
    }

    /// <summary>Submit while selected flips the state.</summary>
    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    /// <inheritdoc />
    protected override void OnEnable()
    {
        base.OnEnable();
        SetToggleGroup(_group, setMemberValue: false);
        PlayEffect(instant: true);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        _group?.UnregisterToggle(this);
        base.OnDisable();
    }

    /// <inheritdoc />
    public virtual void Rebuild(CanvasUpdate executing) { }

    /// <inheritdoc />
    public virtual void LayoutComplete() { }

    /// <inheritdoc />
    public virtual void GraphicUpdateComplete() { }
}
