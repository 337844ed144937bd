using Engine;

namespace HostKit;

/// <summary>
/// Small helpers for the scripts: scene objects by a path below an object or below its parent, the
/// network state, and lines to the engine's console log (not to the client's log files directly).
/// </summary>
public class Util
{
    /// <summary>The scene object at <paramref name="path"/> below <paramref name="sceneObject"/> (the engine's child look-up), or null.</summary>
    public static SceneObject? Child(SceneObject? sceneObject, string path) =>
        EngineObject.IsAlive(sceneObject) ? sceneObject!.FindChild(path) : null;

    /// <summary>The scene object at <paramref name="path"/> below the object of <paramref name="transform"/>, or null.</summary>
    public static SceneObject? Child(Transform? transform, string path) =>
        EngineObject.IsAlive(transform) ? Child(transform!.SceneObject, path) : null;

    /// <summary>The scene object at <paramref name="path"/> below the parent of <paramref name="sceneObject"/> (a sibling, or below one), or null; null for an object without a parent.</summary>
    public static SceneObject? Peer(SceneObject? sceneObject, string path) =>
        EngineObject.IsAlive(sceneObject) ? Child(sceneObject!.Parent, path) : null;

    /// <summary>The same look-up below the parent of the object of <paramref name="transform"/>.</summary>
    public static SceneObject? Peer(Transform? transform, string path) =>
        EngineObject.IsAlive(transform) ? Peer(transform!.SceneObject, path) : null;

    /// <summary>The first component of type <typeparamref name="T"/> on the scene object at <paramref name="path"/> below <paramref name="sceneObject"/>, or null.</summary>
    public static T? Child<T>(SceneObject? sceneObject, string path) where T : class => Child(sceneObject, path)?.GetComponent<T>();

    /// <summary>Adds a component of type <typeparamref name="T"/> to <paramref name="sceneObject"/> and answers it.</summary>
    public static T AddComponent<T>(SceneObject sceneObject) where T : Component, new() => sceneObject.AddComponent<T>();

    /// <summary>True unless the engine reports the network as unreachable.</summary>
    public static bool NetAvailable => Tools.NetAvailable;

    /// <summary>True when the engine reports reachability through the local area network.</summary>
    public static bool IsWifi => Tools.IsWifi;

    /// <summary>Writes <paramref name="text"/> to the engine's console log as a message.</summary>
    public static void Log(string? text) => GameEngine.Current.Log.Info(text ?? "null");

    /// <summary>Writes <paramref name="text"/> to the engine's console log as a warning.</summary>
    public static void LogWarning(string? text) => GameEngine.Current.Log.Warning(text ?? "null");

    /// <summary>Writes <paramref name="text"/> to the engine's console log as an error.</summary>
    public static void LogError(string? text) => GameEngine.Current.Log.Error(text ?? "null");
}
