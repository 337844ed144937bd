using System.Numerics;
using Engine;

namespace Lumo.Units;

/// <summary>
/// Host-side helpers: component searches in trees of scene objects, creation of an object carrying a
/// component, the full path name of an object, the device report and the device's own address, and bit sets
/// whose members are enumeration values taken as bit numbers. The T of an object is its first live component
/// of type T; searches include inactive objects and skip destroyed ones.
/// </summary>
public static partial class EngineUnits
{
    /// <summary>The T of every object in the tree rooted at <paramref name="tsf"/> that has one, in depth-first pre-order.</summary>
    public static T[] FindAllComponents<T>(Transform tsf) where T : class
    {
        var found = new List<T>();
        FindAllComponents(tsf, found);
        return found.ToArray();
    }

    /// <summary>Appends the T of every object in the tree rooted at <paramref name="tsf"/> to <paramref name="list"/>, in depth-first pre-order.</summary>
    public static void FindAllComponents<T>(Transform tsf, List<T> list) where T : class
    {
        ArgumentNullException.ThrowIfNull(tsf);
        ArgumentNullException.ThrowIfNull(list);
        Collect(tsf.SceneObject, list);
    }

    /// <summary>For each direct child in order: with <paramref name="all"/> the T of its whole tree, without only its own T; <paramref name="tsf"/> itself is not searched.</summary>
    public static T[] FindAllComponentsInChildren<T>(Transform tsf, bool all) where T : class
    {
        ArgumentNullException.ThrowIfNull(tsf);
        var found = new List<T>();
        foreach (var child in tsf.SceneObject.Children)
        {
            if (child.IsDestroyed) continue;
            if (all) Collect(child, found);
            else if (child.GetComponent<T>() is { } own) found.Add(own);
        }
        return found.ToArray();
    }

    /// <summary>The T of each ancestor of <paramref name="child"/> that has one, nearest first; <paramref name="child"/> itself is not searched.</summary>
    public static T[] FindAllComponentsInParent<T>(Transform child) where T : class
    {
        ArgumentNullException.ThrowIfNull(child);
        var found = new List<T>();
        for (var o = child.SceneObject.Parent; o is not null; o = o.Parent)
            if (o.GetComponent<T>() is { } t) found.Add(t);
        return found.ToArray();
    }

    /// <summary>The T of <paramref name="parent"/>, else the first T found in its children depth first in pre-order; none when there is none.</summary>
    public static T? FindComponentInChildren<T>(Transform parent) where T : class
    {
        ArgumentNullException.ThrowIfNull(parent);
        return First<T>(parent.SceneObject);
    }

    /// <summary>With <paramref name="includeSelf"/> the T of <paramref name="child"/> when it has one; otherwise the T of its nearest ancestor that has one.</summary>
    public static T? FindComponentInParent<T>(Transform child, bool includeSelf) where T : class
    {
        ArgumentNullException.ThrowIfNull(child);
        var start = includeSelf ? child.SceneObject : child.SceneObject.Parent;
        for (var o = start; o is not null; o = o.Parent)
            if (o.GetComponent<T>() is { } t) return t;
        return null;
    }

    /// <summary>
    /// A new object named after T's type name carrying a new T. Under <paramref name="parent"/> it sits at local
    /// position zero, scale one, on the parent's layer; without a parent and with <paramref name="destroyOnLoad"/>
    /// false it is kept across scene loads.
    /// </summary>
    public static T CreateComponent<T>(SceneObject? parent = null, bool destroyOnLoad = true) where T : Component, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        if (parent is not null)
        {
            obj.SetParent(parent);
            obj.Transform.LocalScale = Vector3.One;
            obj.Transform.LocalPosition = Vector3.Zero;
            obj.Layer = parent.Layer;
        }
        else if (!destroyOnLoad)
        {
            obj.KeepAcrossSceneLoads();
        }
        return obj.AddComponent<T>();
    }

    private static void Collect<T>(SceneObject obj, List<T> found) where T : class
    {
        if (obj.IsDestroyed) return;
        if (obj.GetComponent<T>() is { } own) found.Add(own);
        foreach (var child in obj.Children) Collect(child, found);
    }

    private static T? First<T>(SceneObject obj) where T : class
    {
        if (obj.IsDestroyed) return null;
        if (obj.GetComponent<T>() is { } own) return own;
        foreach (var child in obj.Children)
            if (First<T>(child) is { } found) return found;
        return null;
    }
}
