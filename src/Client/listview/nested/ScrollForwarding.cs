using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace Lumo.UI;

/// <summary>Hands a pointer event on to another scroll view's node, as the event system would deliver it there.</summary>
internal static class ScrollForwarding
{
    /// <summary>
    /// Delivers <paramref name="eventData"/> to every handler of its kind on <paramref name="target"/>'s node.
    /// A target on the sender's own node is left alone: the event system reached it already, and sending it
    /// again would come straight back to the sender.
    /// </summary>
    public static void Forward<T>(ScrollRect? target, Component sender, PointerEventData eventData, ExecuteEvents.EventFunction<T> function)
        where T : class, IEventSystemHandler
    {
        if (!EngineObject.IsAlive(target) || ReferenceEquals(target!.SceneObject, sender.SceneObject)) return;
        ExecuteEvents.Execute(target.SceneObject, eventData, function);
    }
}
