using Engine.UI;

namespace Veltro.UI;

/// <summary>Sizes the text node it sits on to the text's preferred width and height (as the layout system reports them), within its own limits, when asked.</summary>
public class TTextSizeFitter : TAutoLayout
{
    /// <summary>Whether <see cref="BuildLayoutWidth"/> sets the width.</summary>
    public bool syncOwnWidth;

    /// <summary>Whether <see cref="BuildLayoutHeight"/> sets the height.</summary>
    public bool syncOwnHeight;

    [NonSerialized] private Text? text;

    /// <summary>The node's text, looked up on first use and again while missing.</summary>
    public Text? AttachText()
    {
        if (!IsAlive(text)) text = GetComponent<Text>();
        return text;
    }

    /// <inheritdoc />
    public override void BuildLayout() => BuildLayoutSingle();

    /// <inheritdoc />
    public override void BuildLayoutSingle()
    {
        BuildLayoutWidth();
        BuildLayoutHeight();
    }

    /// <summary>With <see cref="syncOwnWidth"/> and a text: the node's width becomes its preferred width, within the width limits.</summary>
    public void BuildLayoutWidth()
    {
        if (!syncOwnWidth || AttachText() is null || RootRect is not { } rect) return;
        var width = GetOwnValidWidth(LayoutUtility.GetPreferredWidth(rect));
        rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);
    }

    /// <summary>With <see cref="syncOwnHeight"/> and a text: the node's height becomes its preferred height, within the height limits.</summary>
    public void BuildLayoutHeight()
    {
        if (!syncOwnHeight || AttachText() is null || RootRect is not { } rect) return;
        var height = GetOwnValidHeight(LayoutUtility.GetPreferredHeight(rect));
        rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
    }
}
