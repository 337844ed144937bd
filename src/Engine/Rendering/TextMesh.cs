namespace Engine.Rendering;

/// <summary>
/// Text laid out in the 3D scene rather than on a canvas. This engine draws no 3D text: the component keeps its
/// settings so that templates and code can hold and ask for it, and nothing is drawn.
/// </summary>
public class TextMesh : Behaviour
{
    [TemplateField] private string _text = "";
    [TemplateField] private int _fontSize;
    [TemplateField] private Color _color = Color.White;

    /// <summary>The text shown.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>The font size; 0 means the font's own size.</summary>
    public int FontSize
    {
        get => _fontSize;
        set => _fontSize = value;
    }

    /// <summary>The colour of the text.</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }
}
