/// <summary>One published version of the versions file.</summary>
public sealed class Version
{
    /// <summary>The version in dotted form; shown to the user and compared with the local listing's version.</summary>
    public string? versionCode;

    /// <summary>The kind of update, a value of <see cref="UPDATE_STATE"/>.</summary>
    public int updateType;

    /// <summary>For a resource update the base address of the resource tree (ending in "/"); for a package update the address opened for the user.</summary>
    public string? url;

    /// <summary>True: the version applies only to the devices of the white list.</summary>
    public bool open_whitelist;
}
