using System.Collections;
using Engine.EventSystems;
using Engine.Events;

namespace Engine.UI;

/// <summary>A control that raises <see cref="OnClick"/> when clicked with the primary button, or submitted while selected.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>The event type of a button's click.</summary>
    public class ButtonClickedEvent : UIEvent { }

    [TemplateField] private ButtonClickedEvent _onClick = new();

    /// <summary>Raised on each click (and submit) while the button is active and interactable.</summary>
    public ButtonClickedEvent OnClick
    {
        get => _onClick;
        set => _onClick = value ?? throw new ArgumentNullException(nameof(value));
    }

    private void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        _onClick.Invoke();
    }

    /// <summary>A click: raises <see cref="OnClick"/> for the primary button.</summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        Press();
    }

    /// <summary>Submit while selected: raises <see cref="OnClick"/> and shows the pressed tint for one fade.</summary>
    public virtual void OnSubmit(BaseEventData eventData)
    {
        Press();
        if (!IsActive() || !IsInteractable()) return;
        DoStateTransition(SelectionState.Pressed, instant: false);
        StartRoutine(FinishSubmit());
    }

    private IEnumerator FinishSubmit()
    {
        var elapsed = 0f;
        while (elapsed < Colors.FadeDuration)
        {
            yield return null;
            elapsed += Engine.Clock.UnscaledDeltaTime;
        }
        EvaluateAndTransition(instant: false);
    }
}
