namespace Engine;

/// <summary>
/// The loaded scenes: one active scene and the scene of objects kept across scene loads. Loading a scene
/// destroys every object of the active scene and makes a new, empty active scene that the scene's
/// registered builder fills.
/// </summary>
public sealed class SceneManager
{
    /// <summary>The name of the scene that holds objects kept across scene loads.</summary>
    public const string KeptSceneName = "KeptAcrossLoads";

    private readonly GameEngine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private int _nextHandle = 1;
    private string? _pendingLoad;

    internal SceneManager(GameEngine engine, string initialScene)
    {
        _engine = engine;
        ActiveScene = new Scene(initialScene, _nextHandle++);
        KeptScene = new Scene(KeptSceneName, _nextHandle++);
    }

    /// <summary>The scene new objects are created in.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The scene of the objects kept across scene loads.</summary>
    public Scene KeptScene { get; }

    /// <summary>Raised after a scene load finished building the new scene.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Registers how the scene named <paramref name="name"/> is built when it is loaded.</summary>
    public void RegisterScene(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = build;
    }

    /// <summary>
    /// Loads a registered scene. Asked for inside a frame, it happens at the end of that frame (after the
    /// deferred destroys); outside a frame, at once. Every object not kept across loads is destroyed.
    /// </summary>
    public void LoadScene(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_builders.ContainsKey(name)) throw new ArgumentException("no scene named '" + name + "' is registered", nameof(name));
        if (_engine.IsInFrame) _pendingLoad = name;
        else PerformLoad(name);
    }

    internal void RunPendingLoad()
    {
        if (_pendingLoad is null) return;
        var name = _pendingLoad;
        _pendingLoad = null;
        PerformLoad(name);
    }

    private void PerformLoad(string name)
    {
        var old = ActiveScene;
        // Destroy callbacks may create objects, which land in the old scene; they go too, or they would be
        // stranded in a scene that is no longer loaded.
        while (old._roots.Count > 0) _engine.Lifecycle.DestroyNow(old._roots[^1]);
        old.IsLoaded = false;
        var scene = new Scene(name, _nextHandle++);
        ActiveScene = scene;
        try { _builders[name](scene); }
        catch (Exception e) { _engine.Log.Exception(e); }
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception e) { _engine.Log.Exception(e); }
    }

    /// <summary>Moves the tree of <paramref name="obj"/>'s root into the kept scene.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroyed) throw new ArgumentException("the object has been destroyed", nameof(obj));
        var root = obj;
        while (root.Parent is not null) root = root.Parent;
        if (ReferenceEquals(root.Scene, KeptScene)) return;
        root.MoveToSceneRoot(KeptScene);
    }

    /// <summary>The loaded scenes: the active one, then the kept one.</summary>
    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return ActiveScene;
            yield return KeptScene;
        }
    }

    /// <summary>
    /// The first active object named <paramref name="name"/> in the loaded scenes (depth first, active scene
    /// first), or null. A name with "/" is a path: a root's name, then child names.
    /// </summary>
    public SceneObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var slash = name.IndexOf('/');
        if (slash >= 0) return FindPath(name.TrimStart('/'));
        return FindIn(ActiveScene, name) ?? FindIn(KeptScene, name);
    }

    private SceneObject? FindPath(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var scene in new[] { ActiveScene, KeptScene })
        {
            foreach (var root in scene._roots)
            {
                if (!root.ActiveInHierarchy || root.Name != rootName) continue;
                var found = slash < 0 ? root : root.FindChild(path[(slash + 1)..]);
                if (found is not null && found.ActiveInHierarchy) return found;
            }
        }
        return null;
    }

    private static SceneObject? FindIn(Scene scene, string name)
    {
        foreach (var root in scene._roots)
        {
            var found = FindActive(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Children)
        {
            var found = FindActive(child, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active object of the loaded scenes, or null.</summary>
    public T? FindFirstActive<T>() where T : class
    {
        foreach (var root in ActiveScene._roots)
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        foreach (var root in KeptScene._roots)
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Calls <paramref name="visit"/> for every live object of the loaded scenes, depth first.</summary>
    public void ForEachObject(Action<SceneObject> visit)
    {
        ArgumentNullException.ThrowIfNull(visit);
        Visit(ActiveScene, visit);
        Visit(KeptScene, visit);
    }

    private static void Visit(Scene scene, Action<SceneObject> visit)
    {
        var roots = scene._roots.ToArray();
        foreach (var root in roots) VisitTree(root, visit);
    }

    private static void VisitTree(SceneObject obj, Action<SceneObject> visit)
    {
        if (obj.IsDestroyed) return;
        visit(obj);
        var children = obj.Children.ToArray();
        foreach (var child in children) VisitTree(child, visit);
    }

    /// <summary>Delivers a message to the first active object named <paramref name="objectName"/>; false when no such object or handler exists.</summary>
    public bool SendMessage(string objectName, string method, string argument)
    {
        var target = Find(objectName);
        if (target is null)
        {
            _engine.Log.Warning("SendMessage: no active object named '" + objectName + "'");
            return false;
        }
        return target.SendMessage(method, argument);
    }
}
