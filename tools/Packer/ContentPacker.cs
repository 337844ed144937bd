namespace Packing;

/// <summary>The outcome of one packer run.</summary>
public sealed record PackResult(IReadOnlyList<string> Files, int Changed, string Summary);

/// <summary>
/// Turns the content folder into the resource tree "AllRes" the client ships and serves:
/// "assets/" becomes the asset archives and their index under "assetbundle/", "Lua/" the scrambled script
/// archive "Lua/lua.ab", the switch file is put in, and the resource listing is written last, over
/// everything. Further stages are added to <see cref="DefaultStages"/> before the listing.
/// </summary>
public static class ContentPacker
{
    /// <summary>The content server a tree's listing names when none is given: the loopback content server's default address.</summary>
    public const string DefaultContentServer = "http://127.0.0.1:8780";

    /// <summary>The stages of a normal run, in order.</summary>
    public static IReadOnlyList<IPackStage> DefaultStages { get; } =
        [new AssetArchiveStage(), new LuaArchiveStage(), new SwitchFileStage(), new ResourceListingStage()];

    /// <summary>
    /// Packs <paramref name="contentDir"/> into <paramref name="outputDir"/>, the listing naming the versions file of
    /// <paramref name="contentServer"/>; throws <see cref="PackException"/> on bad content.
    /// </summary>
    public static PackResult Pack(string contentDir, string outputDir, IReadOnlyList<IPackStage>? stages = null, string? contentServer = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentDir);
        ArgumentException.ThrowIfNullOrEmpty(outputDir);
        var content = Path.GetFullPath(contentDir);
        if (!Directory.Exists(content)) throw new PackException("the content folder '" + content + "' does not exist");
        var context = new PackContext(content, Path.GetFullPath(outputDir), CheckServer(contentServer ?? DefaultContentServer));
        Directory.CreateDirectory(context.OutputRoot);
        foreach (var stage in stages ?? DefaultStages) stage.Run(context);
        var summary = string.Join("; ", context.Notes) + " (" + context.Changed + " of " + context.Files.Count + " files changed)";
        return new PackResult(context.Files, context.Changed, summary);
    }

    /// <summary>The server address without a trailing "/", once it is an absolute http or https address.</summary>
    internal static string CheckServer(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Query.Length > 0 || uri.Fragment.Length > 0)
            throw new PackException("the content server must be an absolute http or https address: " + address);
        return address.TrimEnd('/');
    }
}
