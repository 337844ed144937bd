using Engine;
using Engine.UI;
using Lumo;
using Lumo.UI;

public static partial class Tools
{
    /// <summary>
    /// Clears what the widgets bound in the node's <see cref="UITable"/> call: the listeners of buttons, toggles,
    /// the five events of repeat-click controls, sliders and input fields, and the pictures of images (their
    /// recorded paths and asset references stay). Nothing when the node carries no table.
    /// </summary>
    public static void RemoveListeners(Transform transform)
    {
        if (!EngineObject.IsAlive(transform) || transform.GetComponent<UITable>() is not { } table || table.binds is null) return;
        foreach (var pair in table.binds)
        {
            var node = pair.Widget;
            if (!EngineObject.IsAlive(node)) continue;
            node.GetComponent<Button>()?.OnClick.RemoveAllListeners();
            node.GetComponent<Toggle>()?.OnValueChanged.RemoveAllListeners();
            if (node.GetComponent<RepeatClick>() is { } repeat)
            {
                repeat.OnClick.RemoveAllListeners();
                repeat.OnClickDown.RemoveAllListeners();
                repeat.OnClickUp.RemoveAllListeners();
                repeat.OnRepeatClick.RemoveAllListeners();
                repeat.OnRepeatClickComplete.RemoveAllListeners();
            }
            node.GetComponent<Slider>()?.OnValueChanged.RemoveAllListeners();
            node.GetComponent<InputField>()?.OnValueChanged.RemoveAllListeners();
            if (node.GetComponent<Image>() is { } image) image.Sprite = null;
        }
    }
}
