namespace Engine.UI;

/// <summary>The tints a selectable gives its target graphic in each of its states, and how fast it fades between them.</summary>
public struct ColorBlock
{
    /// <summary>Tint when nothing is happening.</summary>
    public Color NormalColor;

    /// <summary>Tint while a pointer is over it.</summary>
    public Color HighlightedColor;

    /// <summary>Tint while it is pressed with the pointer over it.</summary>
    public Color PressedColor;

    /// <summary>Tint while it is the selected node.</summary>
    public Color SelectedColor;

    /// <summary>Tint while it is not interactable.</summary>
    public Color DisabledColor;

    /// <summary>Factor every tint is multiplied by (1 to 5).</summary>
    public float ColorMultiplier;

    /// <summary>Seconds (unscaled) a change of tint takes.</summary>
    public float FadeDuration;

    /// <summary>The tints new selectables start with.</summary>
    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f),
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        SelectedColor = new Color(0.96f, 0.96f, 0.96f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };
}
