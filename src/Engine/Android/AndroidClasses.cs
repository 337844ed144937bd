namespace Engine.Android;

/// <summary>
/// The classes of the app's Android side that the host can open by name. Nothing is registered by default:
/// the program (or a test) registers the classes its platform has.
/// </summary>
public sealed class AndroidClasses
{
    private readonly Dictionary<string, IAndroidClass> _classes = new(StringComparer.Ordinal);

    /// <summary>Makes <paramref name="androidClass"/> the class opened by its name, in place of any earlier one.</summary>
    public void Register(IAndroidClass androidClass)
    {
        ArgumentNullException.ThrowIfNull(androidClass);
        _classes[androidClass.ClassName] = androidClass;
    }

    /// <summary>Forgets the class of that name; answers whether there was one.</summary>
    public bool Unregister(string className) => _classes.Remove(className);

    /// <summary>Opens the class of that full name.</summary>
    /// <exception cref="AndroidException">No such class exists on this platform.</exception>
    public IAndroidClass Open(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        return _classes.TryGetValue(className, out var found)
            ? found
            : throw new AndroidException("ClassNotFoundException: " + className);
    }
}
