namespace Engine.Android;

/// <summary>A failure on the Android side: a class that cannot be opened, a missing method, or an error inside a method.</summary>
public sealed class AndroidException : Exception
{
    /// <summary>Makes the exception with its message.</summary>
    public AndroidException(string message) : base(message) { }
}
