using Engine;
using Engine.EventSystems;
using Engine.Events;

namespace Lumo.UI;

/// <summary>Relays the pointer down and up of its node to two events without arguments.</summary>
public class PointerDownUpHandler : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Raised at each pointer down.</summary>
    public UIEvent pointerDownCall = new();

    /// <summary>Raised at each pointer up.</summary>
    public UIEvent pointerUpCall = new();

    /// <summary>Raises <see cref="pointerDownCall"/>.</summary>
    public void OnPointerDown(PointerEventData eventData) => pointerDownCall.Invoke();

    /// <summary>Raises <see cref="pointerUpCall"/>.</summary>
    public void OnPointerUp(PointerEventData eventData) => pointerUpCall.Invoke();

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        pointerDownCall.RemoveAllListeners();
        pointerUpCall.RemoveAllListeners();
    }
}
