/// <summary>The versions file of the content server: the published versions and the test devices.</summary>
public sealed class VersionInfo
{
    /// <summary>Carried, not interpreted.</summary>
    public string? newestVersion;

    /// <summary>The unique identifiers of the test devices (the white list).</summary>
    public List<string> serialcode_list = new();

    /// <summary>The published versions, in file order.</summary>
    public List<Version> versions = new();
}
