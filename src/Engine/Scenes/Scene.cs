namespace Engine;

/// <summary>A loaded (or formerly loaded) scene: a name and its ordered root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> _roots = new();

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    /// <summary>The scene's name, as given to the load.</summary>
    public string Name { get; }

    /// <summary>A number that tells scenes apart for the whole run.</summary>
    public int Handle { get; }

    /// <summary>False once a later scene load replaced this scene.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>The root objects, in order.</summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <inheritdoc />
    public override string ToString() => Name;
}
