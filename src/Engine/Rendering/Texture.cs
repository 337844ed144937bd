namespace Engine.Rendering;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum FilterMode
{
    /// <summary>The nearest pixel.</summary>
    Point,
    /// <summary>A blend of the four nearest pixels.</summary>
    Bilinear,
}

/// <summary>What sampling outside 0..1 texture coordinates reads.</summary>
public enum WrapMode
{
    /// <summary>The edge pixels.</summary>
    Clamp,
    /// <summary>The texture again.</summary>
    Repeat,
}

/// <summary>A picture the renderer can sample: a CPU texture or a render texture.</summary>
public abstract class Texture
{
    /// <summary>The texture's name (asset name or a description).</summary>
    public string Name { get; set; } = "";

    /// <summary>Width in pixels.</summary>
    public abstract int Width { get; }

    /// <summary>Height in pixels.</summary>
    public abstract int Height { get; }

    /// <summary>How the texture is sampled between pixels.</summary>
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>What sampling outside the texture reads.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Clamp;

    /// <summary>A number that tells textures apart for the whole run (batching and caches key on it).</summary>
    public int Id { get; } = Interlocked.Increment(ref _nextId);

    private static int _nextId;

    // The renderer's GPU copy; only the renderer reads or writes it.
    internal object? GpuState = null;

    /// <inheritdoc />
    public override string ToString() => (Name.Length > 0 ? Name : GetType().Name) + " " + Width + "x" + Height;
}
