/// <summary>
/// One file of the resource tree "AllRes" as a listing names it. Read and written as JSON with these field
/// names as keys; the downloader keeps its last failure in <see cref="errorMsg"/>.
/// </summary>
public sealed class ResFileInfo
{
    /// <summary>The default download priority: after the levels the game waits for.</summary>
    public const int DefaultLevel = 9999;

    /// <summary>The path below "AllRes" ("/"-separated), also the file's path below the update's base address.</summary>
    public string path = "";

    /// <summary>Carried, not interpreted.</summary>
    public string name = "";

    /// <summary>The file's digest as text; listings are compared by exact equality.</summary>
    public string md5 = "";

    /// <summary>The size in bytes.</summary>
    public long length;

    /// <summary>Priority: 0 before the game starts, 1 before the scripts hear the resources are complete, others afterwards in ascending order.</summary>
    public int res_level = DefaultLevel;

    /// <summary>The last download failure of this entry; none until one happens.</summary>
    public string? errorMsg;

    /// <inheritdoc />
    public override string ToString() => path;
}
