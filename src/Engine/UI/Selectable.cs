using Engine.EventSystems;

namespace Engine.UI;

/// <summary>
/// Base of the controls a pointer can press: buttons, toggles, sliders, scrollbars, input fields, dropdowns.
/// It is interactable when its own <see cref="Interactable"/> is set and every canvas group above it is
/// interactable, and it shows its state by tinting its <see cref="TargetGraphic"/>: disabled when not
/// interactable; else pressed while pressed with the pointer over it; else selected while it is the event
/// system's selected node; else highlighted while a pointer is over it; else normal. A press of the primary
/// button selects it. The tint fades over <see cref="ColorBlock.FadeDuration"/> unscaled seconds; changes
/// made while it is not active (and its first state) show at once.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>How a selectable shows its state.</summary>
    public enum Transition
    {
        /// <summary>Not at all.</summary>
        None,
        /// <summary>By tinting the target graphic with the colours of <see cref="Colors"/>.</summary>
        ColorTint,
    }

    /// <summary>The state a selectable shows.</summary>
    public enum SelectionState
    {
        /// <summary>Nothing is happening.</summary>
        Normal,
        /// <summary>A pointer is over it.</summary>
        Highlighted,
        /// <summary>It is pressed with the pointer over it.</summary>
        Pressed,
        /// <summary>It is the selected node.</summary>
        Selected,
        /// <summary>It is not interactable.</summary>
        Disabled,
    }

    [TemplateField] private bool _interactable = true;
    [TemplateField] private Transition _transition = Transition.ColorTint;
    [TemplateField] private ColorBlock _colors = ColorBlock.Default;
    [TemplateField] private Graphic? _targetGraphic;

    private bool _groupsAllowInteraction = true;
    private bool _pointerInside;
    private bool _pointerDown;
    private bool _hasSelection;
    private SelectionState _shown = SelectionState.Normal;
    private bool _shownOnce;

    /// <summary>Whether the control takes input (the canvas groups above must allow it too).</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value && _hasSelection && EventSystem.Of(Engine).CurrentSelectedObject == SceneObject && !EventSystem.Of(Engine).AlreadySelecting)
                EventSystem.Of(Engine).SetSelectedObject(null);
            OnSetProperty();
        }
    }

    /// <summary>How the state is shown.</summary>
    public Transition TransitionMode
    {
        get => _transition;
        set { if (_transition == value) return; _transition = value; OnSetProperty(); }
    }

    /// <summary>The tints of the states.</summary>
    public ColorBlock Colors
    {
        get => _colors;
        set { _colors = value; OnSetProperty(); }
    }

    /// <summary>The graphic tinted to show the state (often the control's background image).</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set { if (ReferenceEquals(_targetGraphic, value)) return; _targetGraphic = value; OnSetProperty(); }
    }

    /// <summary>The target graphic as an image, when it is one.</summary>
    public Image? Image
    {
        get => _targetGraphic as Image;
        set => TargetGraphic = value;
    }

    /// <summary>The state worked out from the pointer, the selection and interactability.</summary>
    protected SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPressed()) return SelectionState.Pressed;
            if (_hasSelection) return SelectionState.Selected;
            if (_pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>The state the target graphic shows now.</summary>
    public SelectionState ShownState => _shown;

    /// <summary>True while a pointer is over the control.</summary>
    protected bool IsPointerInside => _pointerInside;

    /// <summary>True while the primary button holds the control down.</summary>
    protected bool IsPointerDown => _pointerDown;

    /// <summary>Whether the control takes input now: its own flag and every canvas group above.</summary>
    public virtual bool IsInteractable() => _interactable && _groupsAllowInteraction;

    /// <summary>True while it is active, pressed and the pointer is over it.</summary>
    protected bool IsPressed() => IsActive() && _pointerInside && _pointerDown;

    /// <summary>True while it is active and a pointer is over it.</summary>
    protected bool IsHighlighted() => IsActive() && _pointerInside;

    /// <summary>Makes the control the event system's selected node.</summary>
    public virtual void Select()
    {
        var system = EventSystem.Of(Engine);
        if (system.AlreadySelecting) return;
        system.SetSelectedObject(SceneObject);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        _targetGraphic ??= GetComponent<Graphic>();
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _groupsAllowInteraction = CanvasGroup.IsInteractable(SceneObject);
        if (EventSystem.Of(Engine).CurrentSelectedObject == SceneObject) _hasSelection = true;
        EvaluateAndTransition(instant: true);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        _pointerInside = false;
        _pointerDown = false;
        _hasSelection = false;
        DoStateTransition(SelectionState.Normal, instant: true);
    }

    /// <inheritdoc />
    public override void OnCanvasGroupChanged()
    {
        var allow = CanvasGroup.IsInteractable(SceneObject);
        if (allow == _groupsAllowInteraction) return;
        _groupsAllowInteraction = allow;
        OnSetProperty();
    }

    /// <inheritdoc />
    public override void OnTransformParentChanged() => OnCanvasGroupChanged();

    /// <inheritdoc />
    public override void OnDidApplyAnimationProperties() => OnSetProperty();

    private void OnSetProperty()
    {
        if (IsActiveAndEnabled) EvaluateAndTransition(instant: false);
    }

    /// <summary>Works the state out again and shows it.</summary>
    protected void EvaluateAndTransition(bool instant)
    {
        if (!IsActive()) return;
        DoStateTransition(CurrentSelectionState, instant || !_shownOnce);
    }

    /// <summary>Shows <paramref name="state"/>: tints the target graphic (fading unless <paramref name="instant"/>).</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        _shown = state;
        _shownOnce = true;
        if (_transition != Transition.ColorTint || !EngineObject.IsAlive(_targetGraphic) || !_targetGraphic!.SceneObject.ActiveInHierarchy) return;
        var tint = state switch
        {
            SelectionState.Highlighted => _colors.HighlightedColor,
            SelectionState.Pressed => _colors.PressedColor,
            SelectionState.Selected => _colors.SelectedColor,
            SelectionState.Disabled => _colors.DisabledColor,
            _ => _colors.NormalColor,
        };
        var m = _colors.ColorMultiplier;
        _targetGraphic.CrossFadeColor(new Color(tint.R * m, tint.G * m, tint.B * m, tint.A * m), instant ? 0f : _colors.FadeDuration, ignoreTimeScale: true, useAlpha: true);
    }

    /// <summary>The primary button pressed it: it becomes the selected node and shows pressed.</summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        if (IsInteractable() && IsActive()) eventData.EventSystem.SetSelectedObject(SceneObject, eventData);
        _pointerDown = true;
        EvaluateAndTransition(instant: false);
    }

    /// <summary>The primary button let it go.</summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        _pointerDown = false;
        EvaluateAndTransition(instant: false);
    }

    /// <summary>A pointer came over it.</summary>
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        EvaluateAndTransition(instant: false);
    }

    /// <summary>The pointer left it.</summary>
    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        EvaluateAndTransition(instant: false);
    }

    /// <summary>It became the selected node.</summary>
    public virtual void OnSelect(BaseEventData eventData)
    {
        _hasSelection = true;
        EvaluateAndTransition(instant: false);
    }

    /// <summary>It stopped being the selected node.</summary>
    public virtual void OnDeselect(BaseEventData eventData)
    {
        _hasSelection = false;
        EvaluateAndTransition(instant: false);
    }
}
