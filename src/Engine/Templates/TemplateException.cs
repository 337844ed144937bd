namespace Engine;

/// <summary>A template's data is malformed or cannot be built.</summary>
public sealed class TemplateException : Exception
{
    /// <summary>Creates the exception with a message that names the faulty place.</summary>
    public TemplateException(string message) : base(message) { }

    /// <summary>Creates the exception with a message and the failure underneath.</summary>
    public TemplateException(string message, Exception inner) : base(message, inner) { }
}
