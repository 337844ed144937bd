/// <summary>A whole resource listing, the file "res_list_all.txt": the resource version and its entries.</summary>
public sealed class ResListingInfo
{
    /// <summary>The resource version in dotted decimal segments ("a.b.c").</summary>
    public string version = "";

    /// <summary>Carried, not interpreted.</summary>
    public int channel;

    /// <summary>The full address of the versions file on the content server.</summary>
    public string url = "";

    /// <summary>Carried, not interpreted.</summary>
    public string modify_time = "";

    /// <summary>The entries; none when the text had no "res_list".</summary>
    public List<ResFileInfo>? res_list;
}
