using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace Lumo.UI;

/// <summary>A button whose node grows while it is pressed and returns to its size at the release, exit or disable.</summary>
public class IconButton : Button
{
    [TemplateField] private float dropScale = 1.15f;
    private Vector3 m_normalScale = Vector3.One;

    /// <summary>The scale factor while pressed.</summary>
    public float DropScale
    {
        get => dropScale;
        set => dropScale = value;
    }

    /// <summary>Grows the node, then the button's own press handling.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        Transform.LocalScale = m_normalScale * dropScale;
        base.OnPointerDown(eventData);
    }

    /// <summary>Restores the node, then the button's own release handling.</summary>
    public override void OnPointerUp(PointerEventData eventData)
    {
        Transform.LocalScale = m_normalScale;
        base.OnPointerUp(eventData);
    }

    /// <summary>Restores the node, then the button's own exit handling.</summary>
    public override void OnPointerExit(PointerEventData eventData)
    {
        Transform.LocalScale = m_normalScale;
        base.OnPointerExit(eventData);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        m_normalScale = Transform.LocalScale;
        base.Awake();
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        Transform.LocalScale = m_normalScale;
        base.OnDisable();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        OnClick.RemoveAllListeners();
        base.OnDestroy();
    }
}
