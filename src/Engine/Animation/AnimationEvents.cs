using System.Collections.Concurrent;

namespace Engine.Animation;

/// <summary>
/// The table through which clip events reach components: a component type registers, per method name, the
/// handler that an event of that name calls on its instances. An event is delivered to every woken component
/// of the animated object whose type (or a base type) registered its name; an event nothing receives is
/// logged as an error, as is a handler that throws.
/// </summary>
public static class AnimationEvents
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, AnimationEvent>> Handlers = new();

    /// <summary>Makes events named <paramref name="functionName"/> call <paramref name="handler"/> on components of type <typeparamref name="T"/>.</summary>
    public static void Register<T>(string functionName, Action<T, AnimationEvent> handler) where T : Component
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        ArgumentNullException.ThrowIfNull(handler);
        Handlers[(typeof(T), functionName)] = (c, e) => handler((T)c, e);
    }

    /// <summary>True when components of <paramref name="type"/> receive events named <paramref name="functionName"/>.</summary>
    public static bool Receives(Type type, string functionName) => Find(type, functionName) is not null;

    private static Action<Component, AnimationEvent>? Find(Type type, string functionName)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            if (Handlers.TryGetValue((t, functionName), out var handler)) return handler;
        return null;
    }

    internal static void Deliver(SceneObject target, AnimationClip clip, AnimationEvent e)
    {
        if (target.IsDestroyed) return;
        var log = target.Engine.Log;
        var delivered = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c.IsDestroyed || (c is Behaviour b && !b._awake)) continue;
            var handler = Find(c.GetType(), e.FunctionName);
            if (handler is null) continue;
            delivered = true;
            try { handler(c, e); }
            catch (Exception ex) { log.Exception(ex); }
        }
        if (!delivered)
            log.Error("animation event '" + e.FunctionName + "' of clip '" + clip.Name + "' has no receiver on '" + target.Name + "'");
    }
}
