using Engine;
using Engine.EventSystems;

namespace Lumo.UI;

/// <summary>A small pointer component that reports clicks, double clicks, presses and releases on its node (the list view watches its scroll bar with it).</summary>
public class ClickEventListener : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    private Action<SceneObject>? mClickedHandler;
    private Action<SceneObject>? mDoubleClickedHandler;
    private Action<SceneObject>? mOnPointerDownHandler;
    private Action<SceneObject>? mOnPointerUpHandler;
    private bool mIsPressed;

    /// <summary>The node's listener, added when missing.</summary>
    public static ClickEventListener Get(SceneObject obj) => obj.GetComponent<ClickEventListener>() ?? obj.AddComponent<ClickEventListener>();

    /// <summary>Whether the pointer is pressed on the node.</summary>
    public bool IsPressd => mIsPressed;

    /// <summary>Sets the handler of single clicks.</summary>
    public void SetClickEventHandler(Action<SceneObject>? handler) => mClickedHandler = handler;

    /// <summary>Sets the handler of double clicks.</summary>
    public void SetDoubleClickEventHandler(Action<SceneObject>? handler) => mDoubleClickedHandler = handler;

    /// <summary>Sets the handler of presses.</summary>
    public void SetPointerDownHandler(Action<SceneObject>? handler) => mOnPointerDownHandler = handler;

    /// <summary>Sets the handler of releases.</summary>
    public void SetPointerUpHandler(Action<SceneObject>? handler) => mOnPointerUpHandler = handler;

    /// <summary>A click: the double-click handler for a second click, else the click handler.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.ClickCount == 2) mDoubleClickedHandler?.Invoke(SceneObject);
        else mClickedHandler?.Invoke(SceneObject);
    }

    /// <summary>A press on the node.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        mIsPressed = true;
        mOnPointerDownHandler?.Invoke(SceneObject);
    }

    /// <summary>A release after a press on the node.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        mIsPressed = false;
        mOnPointerUpHandler?.Invoke(SceneObject);
    }
}
