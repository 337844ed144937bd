namespace Engine.Assets;

/// <summary>An archive that cannot be opened or read: not an archive, damaged, truncated, or over a size limit.</summary>
public sealed class AssetArchiveException : Exception
{
    /// <summary>Makes the exception with its message.</summary>
    public AssetArchiveException(string message) : base(message)
    {
    }

    /// <summary>Makes the exception with its message and the fault underneath.</summary>
    public AssetArchiveException(string message, Exception inner) : base(message, inner)
    {
    }
}
