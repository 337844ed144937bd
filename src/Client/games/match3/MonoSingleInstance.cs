using Engine;

namespace Lumo.TilvaneGame;

/// <summary>
/// Base of the match-3 game's scene singletons. <see cref="Instance"/> finds the one active component of
/// <typeparamref name="T"/> in the loaded scenes, or creates it on a new object named after the class and
/// keeps that object across scene loads. A found instance is not kept across loads.
/// </summary>
/// <typeparam name="T">The derived component class itself.</typeparam>
public class MonoSingleInstance<T> : Behaviour where T : MonoSingleInstance<T>
{
    private static T? instance;

    // One lock per closed type. Callers are on the main thread; the lock only keeps a creation whole.
    private static readonly object locker = new();

    static MonoSingleInstance()
    {
        global::Game.MonoSingletons.Register(static () => instance = null);
    }

    /// <summary>The one component of <typeparamref name="T"/>, found or created on first use.</summary>
    public static T Instance
    {
        get
        {
            CheckInstance();
            return instance!;
        }
    }

    /// <summary>Makes sure a live instance is remembered: the first active one in the scenes, else a new one.</summary>
    public static void CheckInstance()
    {
        if (EngineObject.IsAlive(instance)) return;
        lock (locker)
        {
            if (EngineObject.IsAlive(instance)) return;
            instance = Component.FindFirstActive<T>();
            if (instance is not null) return;
            var holder = new SceneObject(typeof(T).Name);
            instance = (T)holder.AddComponent(typeof(T));
            holder.KeepAcrossSceneLoads();
        }
    }
}
