using Engine;

namespace Game;

/// <summary>
/// Base of a component class that exists once. <see cref="Instance"/> finds the component in the loaded
/// scenes, or creates the object "Singleton of " + the full type name for it and calls <see cref="Initialize"/>.
/// The created object is not kept across scene loads; after a load destroyed it, the next use creates another.
/// A derived class that overrides <see cref="Awake"/> or <see cref="OnApplicationQuit"/> calls the base first.
/// </summary>
/// <typeparam name="T">The derived component class itself.</typeparam>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>
{
    /// <summary>The prefix of the name of an object created for a singleton.</summary>
    public const string ObjectNamePrefix = "Singleton of ";

    private static T? m_instance;

    static MonoSingleton()
    {
        MonoSingletons.Register(static () => m_instance = null);
    }

    /// <summary>The one component of <typeparamref name="T"/>: the stored one while it lives, else the first found, else a new one.</summary>
    public static T Instance
    {
        get
        {
            if (EngineObject.IsAlive(m_instance)) return m_instance!;
            m_instance = Component.FindFirstActive<T>();
            if (m_instance is not null) return m_instance;
            var holder = new SceneObject(ObjectNamePrefix + typeof(T).FullName);
            // The new component wakes inside the add and stores itself; store it again in case a derived
            // Awake did not reach the base.
            var created = (T)holder.AddComponent(typeof(T));
            m_instance = created;
            created.Initialize();
            return created;
        }
    }

    /// <summary>Sets up an instance that <see cref="Instance"/> created; not called for one found in a scene. The result is not used.</summary>
    public virtual bool Initialize() => true;

    /// <summary>Cleans up the instance when the application quits; runs once.</summary>
    public virtual void Cleanup()
    {
    }

    /// <summary>The first component of <typeparamref name="T"/> to wake becomes the instance; later ones are never returned.</summary>
    protected override void Awake()
    {
        if (!EngineObject.IsAlive(m_instance)) m_instance = (T)this;
    }

    /// <summary>Cleans up the stored instance once and forgets it.</summary>
    protected override void OnApplicationQuit()
    {
        var instance = m_instance;
        if (instance is null) return;
        m_instance = null;
        instance.Cleanup();
    }
}

/// <summary>Forgets every singleton instance at once, for tests that start each case on a fresh engine.</summary>
internal static class MonoSingletons
{
    private static readonly List<Action> Resets = new();

    internal static void Register(Action reset) => Resets.Add(reset);

    internal static void ResetForTests()
    {
        foreach (var reset in Resets) reset();
    }
}
