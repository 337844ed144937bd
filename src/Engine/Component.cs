namespace Engine;

/// <summary>
/// A part attached to a scene object. Create components with <see cref="SceneObject.AddComponent{T}"/>;
/// a component made with <c>new</c> and never added belongs to nothing and cannot be used.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("this component is not attached to a scene object");

    /// <summary>The transform of this component's scene object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <inheritdoc />
    public override string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    internal void Bind(SceneObject owner)
    {
        if (_sceneObject is not null) throw new InvalidOperationException("the component is already attached to '" + _sceneObject.Name + "'");
        _sceneObject = owner;
        _engine = owner.Engine;
        InstanceId = owner.Engine.NextInstanceId();
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on this component's object, or null.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>The first live component of run-time type <paramref name="type"/> on this component's object, or null.</summary>
    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);

    /// <summary>Whether this component's object has a live component of run-time type <paramref name="type"/>, and the first one.</summary>
    public bool TryGetComponent(Type type, out Component? component)
    {
        component = GetComponent(type);
        return component is not null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its descendants, or null.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Every component of type <typeparamref name="T"/> on this object and its descendants.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its ancestors, or null.</summary>
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>The first component of type <typeparamref name="T"/> on an active object of the loaded scenes, or null.</summary>
    public static T? FindFirstActive<T>() where T : class => GameEngine.Current.Scenes.FindFirstActive<T>();
}
