using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Finds component types by the names templates store (the full type name). Types can be registered
/// up front; unregistered names are looked up once in the loaded assemblies. Only component types are
/// ever answered, so template data cannot make the engine create anything else.
/// </summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type> ByName = new(StringComparer.Ordinal);

    /// <summary>Registers <typeparamref name="T"/> under its full name.</summary>
    public static void Register<T>() where T : Component => Register(typeof(T));

    /// <summary>Registers a component type under its full name.</summary>
    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException("'" + type.FullName + "' is not a component type", nameof(type));
        ByName[NameOf(type)] = type;
    }

    /// <summary>The name templates store for a component type.</summary>
    public static string NameOf(Type type) => type.FullName ?? type.Name;

    /// <summary>The component type stored under <paramref name="name"/>, or null when none is known.</summary>
    public static Type? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (ByName.TryGetValue(name, out var known)) return known;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            var type = assembly.GetType(name, throwOnError: false);
            if (type is not null && typeof(Component).IsAssignableFrom(type) && !type.IsAbstract)
            {
                ByName[name] = type;
                return type;
            }
        }
        return null;
    }
}
