using Engine;

namespace Lumo.TilvaneGame;

/// <summary>Copies of the authored templates of cells and pieces.</summary>
internal static class Prefabs
{
    /// <summary>A copy of the prefab's object tree under <paramref name="parent"/>, answered as its component of the prefab's type.</summary>
    public static T Instantiate<T>(T prefab, Transform? parent) where T : Component
    {
        ArgumentNullException.ThrowIfNull(prefab);
        var copy = Template.Clone(prefab.SceneObject, parent?.SceneObject);
        return copy.GetComponent<T>() ?? throw new InvalidOperationException("the copy of '" + prefab.Name + "' lost its " + typeof(T).Name);
    }
}
