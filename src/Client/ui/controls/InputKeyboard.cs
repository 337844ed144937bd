using Engine;
using Engine.EventSystems;
using Engine.UI;

/// <summary>Soft-keyboard hooks of an input field. The desktop has no soft keyboard, so showing and hiding it do nothing.</summary>
public class InputKeyboard : Behaviour, IPointerClickHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    // The characters a field without a limit of its own offers the keyboard.
    private const int DefaultCharacterLimit = 60;

    [TemplateField] private InputField? input = null;

    /// <summary>The field's character limit, or 60 for a field without one.</summary>
    public int CharacterLimit()
    {
        if (!IsAlive(input)) throw new InvalidOperationException("'" + Name + "' has no input field to read the character limit of");
        return input!.CharacterLimit == 0 ? DefaultCharacterLimit : input.CharacterLimit;
    }

    /// <summary>Would show the keyboard.</summary>
    public void OnPointerClick(PointerEventData eventData) => ShowKeyboard();

    /// <summary>Would hide the keyboard.</summary>
    public void OnPointerExit(PointerEventData eventData) => HideKeyboard();

    /// <summary>Would show the keyboard.</summary>
    public void OnSelect(BaseEventData eventData) => ShowKeyboard();

    /// <summary>Would hide the keyboard.</summary>
    public void OnDeselect(BaseEventData eventData) => HideKeyboard();

    private void ShowKeyboard()
    {
        if (!IsAlive(input)) return;
    }

    private void HideKeyboard()
    {
        if (!IsAlive(input)) return;
    }
}
