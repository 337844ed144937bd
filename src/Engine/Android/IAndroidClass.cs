namespace Engine.Android;

/// <summary>
/// A class of the app's Android side, opened by name: the host reaches it only through its static methods.
/// On a desktop the class is a stand-in of the host's own; a phone build would put the real bridge here.
/// </summary>
public interface IAndroidClass
{
    /// <summary>The class's full name on the Android side.</summary>
    string ClassName { get; }

    /// <summary>
    /// Calls the static method <paramref name="method"/> with <paramref name="args"/> and answers its result
    /// (none for a method without one).
    /// </summary>
    /// <exception cref="AndroidException">The class has no such method, the arguments do not fit it, or the method failed.</exception>
    object? CallStatic(string method, params object?[] args);
}
