namespace Engine;

/// <summary>
/// A node of a scene: a name, an active flag, a layer, a transform, an ordered list of children and a list
/// of components. New objects are roots of the active scene of <see cref="GameEngine.Current"/>.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private string _name;
    private bool _activeSelf;
    private int _layer;

    internal SceneObject? _parent;
    internal Scene _scene;
    internal bool _activeInHierarchy;

    /// <summary>Creates an active root object in the active scene, with a plain transform or the given one.</summary>
    public SceneObject(string name = "New Object", Transform? transform = null)
        : this(GameEngine.Current, name, transform, active: true, parent: null)
    {
    }

    // Made directly under a parent, no callbacks run: templates build whole trees this way before waking them.
    internal SceneObject(GameEngine engine, string name, Transform? transform, bool active, SceneObject? parent)
    {
        _engine = engine;
        engine.ThrowIfNotMainThread();
        InstanceId = engine.NextInstanceId();
        _name = name ?? string.Empty;
        _activeSelf = active;
        if (parent is null)
        {
            _activeInHierarchy = active;
            _scene = engine.Scenes.ActiveScene;
            _scene._roots.Add(this);
        }
        else
        {
            _parent = parent;
            _activeInHierarchy = active && parent._activeInHierarchy;
            _scene = parent._scene;
            parent._children.Add(this);
        }
        transform ??= new Transform();
        transform.Bind(this);
        _components.Add(transform);
        Transform = transform;
        transform.OnCreated();
    }

    /// <inheritdoc />
    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>The object's transform; never changes.</summary>
    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active (and it is not destroyed).</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>The layer number, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layer must be 0 to 31");
            _layer = value;
        }
    }

    /// <summary>The scene this object belongs to (its root's scene).</summary>
    public Scene Scene => _scene;

    /// <summary>The parent object, or null for a root.</summary>
    public SceneObject? Parent => _parent;

    /// <summary>The children, in sibling order.</summary>
    public IReadOnlyList<SceneObject> Children => _children;

    /// <summary>The number of children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The child at <paramref name="index"/> in sibling order.</summary>
    public SceneObject GetChild(int index) => _children[index];

    /// <summary>The components, the transform first.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Activates or deactivates the object; its subtree's behaviours get their enable or disable callbacks.</summary>
    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (_activeSelf == value) return;
        _activeSelf = value;
        Engine.Lifecycle.RefreshActivity(this);
    }

    /// <summary>The place of this object among its siblings (or among its scene's roots).</summary>
    public int SiblingIndex
    {
        get => Siblings.IndexOf(this);
        set
        {
            ThrowIfDestroyed();
            var siblings = Siblings;
            var index = Math.Clamp(value, 0, siblings.Count - 1);
            var current = siblings.IndexOf(this);
            if (current == index) return;
            siblings.RemoveAt(current);
            siblings.Insert(index, this);
            Transform.OnHierarchyChanged();
            _parent?.NotifyChildrenChanged();
        }
    }

    /// <summary>Moves this object to the end of its siblings (drawn last).</summary>
    public void SetAsLastSibling() => SiblingIndex = Siblings.Count - 1;

    /// <summary>Moves this object to the start of its siblings (drawn first).</summary>
    public void SetAsFirstSibling() => SiblingIndex = 0;

    private List<SceneObject> Siblings => _parent is null ? _scene._roots : _parent._children;

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (at the end of its children), or to the roots of its
    /// scene when null. The local placement is kept, so the world placement follows the new parent.
    /// </summary>
    public void SetParent(SceneObject? parent)
    {
        ThrowIfDestroyed();
        if (ReferenceEquals(parent, _parent)) return;
        if (parent is not null)
        {
            if (parent.IsDestroyed) throw new ArgumentException("the new parent has been destroyed", nameof(parent));
            if (!ReferenceEquals(parent._engine, _engine)) throw new ArgumentException("the new parent belongs to another engine", nameof(parent));
            for (var p = parent; p is not null; p = p._parent)
                if (ReferenceEquals(p, this)) throw new InvalidOperationException("an object cannot be moved under itself or its own descendant");
        }
        Siblings.Remove(this);
        var oldParent = _parent;
        _parent = parent;
        if (parent is null)
        {
            _scene._roots.Add(this);
        }
        else
        {
            parent._children.Add(this);
            if (!ReferenceEquals(parent._scene, _scene)) SetSceneRecursive(this, parent._scene);
        }
        Engine.Lifecycle.RefreshActivity(this);
        if (!IsDestroyed) Transform.OnHierarchyChanged();
        oldParent?.NotifyChildrenChanged();
        if (!IsDestroyed) parent?.NotifyChildrenChanged();
    }

    /// <summary>Tells this object's components that its list of children changed (one added, removed or moved).</summary>
    internal void NotifyChildrenChanged()
    {
        if (IsDestroyed) return;
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is not ITransformChildrenChangedHandler h || _components[i].IsDestroyed) continue;
            try { h.OnTransformChildrenChanged(); }
            catch (Exception e) { Engine.Log.Exception(e); }
        }
    }

    internal void MoveToSceneRoot(Scene scene)
    {
        if (_parent is not null) throw new InvalidOperationException("only a root object can change scene");
        _scene._roots.Remove(this);
        scene._roots.Add(this);
        SetSceneRecursive(this, scene);
    }

    private static void SetSceneRecursive(SceneObject obj, Scene scene)
    {
        obj._scene = scene;
        foreach (var child in obj._children) SetSceneRecursive(child, scene);
    }

    internal void DetachForDestroy()
    {
        Siblings.Remove(this);
        var parent = _parent;
        _parent = null;
        parent?.NotifyChildrenChanged();
    }

    /// <summary>Finds a descendant by a "/"-separated path of child names (inactive ones included), or null.</summary>
    public SceneObject? FindChild(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        var start = 0;
        while (start < path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0) end = path.Length;
            var segment = path.AsSpan(start, end - start);
            if (segment.Length > 0)
            {
                SceneObject? next = null;
                foreach (var child in current._children)
                {
                    if (!child.IsDestroyed && segment.SequenceEqual(child._name)) { next = child; break; }
                }
                if (next is null) return null;
                current = next;
            }
            start = end + 1;
        }
        return current;
    }

    /// <summary>The first active object of the loaded scenes with this name (or "/"-separated path from a root), or null.</summary>
    public static SceneObject? Find(string name) => GameEngine.Current.Scenes.Find(name);

    /// <summary>Adds a component of type <typeparamref name="T"/>; on an active object it wakes and enables before this returns.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        ThrowIfDestroyed();
        if (typeof(Transform).IsAssignableFrom(typeof(T)))
            throw new InvalidOperationException("an object has exactly one transform; pass a derived transform to the constructor");
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Adds a component of run-time type <paramref name="type"/> (a non-abstract component type with a parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        ThrowIfDestroyed();
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException("'" + type.FullName + "' is not a concrete component type", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            throw new InvalidOperationException("an object has exactly one transform; pass a derived transform to the constructor");
        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new ArgumentException("'" + type.FullName + "' could not be created", nameof(type)));
        Attach(component);
        return component;
    }

    private void Attach(Component component)
    {
        component.Bind(this);
        _components.Add(component);
        if (component is Behaviour behaviour)
        {
            behaviour._callbacks = BehaviourCallbackTable.For(behaviour.GetType());
            if (_activeInHierarchy) Engine.Lifecycle.Activate(behaviour);
        }
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>The first live component of type <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>The first live component of run-time type <paramref name="type"/> (or derived from it), or null.</summary>
    public Component? GetComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (var c in _components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    /// <summary>Adds every live component of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or a descendant (depth first), or null.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !_activeInHierarchy)) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results.ToArray();
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> on this object and its descendants to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !_activeInHierarchy)) return;
        GetComponents(results);
        foreach (var child in _children) child.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its ancestors, or null.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o._parent)
        {
            var found = o.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Delivers a message by name with one text argument to every woken behaviour of this object that
    /// registered a handler for it. Answers whether any handler ran; a handler that throws is logged.
    /// </summary>
    public bool SendMessage(string method, string argument)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (IsDestroyed) return false;
        var delivered = false;
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is not Behaviour b || b.IsDestroyed || !b._awake) continue;
            if (!b.TryGetMessageHandler(method, out var handler)) continue;
            delivered = true;
            try { handler(argument); }
            catch (Exception e) { Engine.Log.Exception(e); }
        }
        return delivered;
    }

    /// <summary>Keeps this object's whole tree (from its root) when scenes are loaded.</summary>
    public void KeepAcrossSceneLoads() => Engine.Scenes.KeepAcrossLoads(this);
}
