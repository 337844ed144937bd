namespace Engine.UI;

/// <summary>A text entry control.</summary>
public class InputField : Behaviour
{
    /// <summary>Decides the character to insert when one is typed: given the text, the insert position and the typed character; 0 rejects it.</summary>
    public delegate char ValidateInputCallback(string text, int charIndex, char addedChar);

    /// <summary>The validation of typed characters, or null to take every character.</summary>
    public ValidateInputCallback? OnValidateInput;
}
