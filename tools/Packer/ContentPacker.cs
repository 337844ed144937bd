namespace Packing;

/// <summary>The outcome of one packer run.</summary>
public sealed record PackResult(IReadOnlyList<string> Files, int Changed, string Summary);

/// <summary>
/// Turns the content folder into the resource tree "AllRes" the client ships and serves:
/// "assets/" becomes the asset archives and their index under "assetbundle/", and "Lua/" the scrambled script
/// archive "Lua/lua.ab". Further stages (the resource listing) are added to <see cref="DefaultStages"/> in the
/// order they must run.
/// </summary>
public static class ContentPacker
{
    /// <summary>The stages of a normal run, in order.</summary>
    public static IReadOnlyList<IPackStage> DefaultStages { get; } = [new AssetArchiveStage(), new LuaArchiveStage()];

    /// <summary>Packs <paramref name="contentDir"/> into <paramref name="outputDir"/>; throws <see cref="PackException"/> on bad content.</summary>
    public static PackResult Pack(string contentDir, string outputDir, IReadOnlyList<IPackStage>? stages = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentDir);
        ArgumentException.ThrowIfNullOrEmpty(outputDir);
        var content = Path.GetFullPath(contentDir);
        if (!Directory.Exists(content)) throw new PackException("the content folder '" + content + "' does not exist");
        var context = new PackContext(content, Path.GetFullPath(outputDir));
        Directory.CreateDirectory(context.OutputRoot);
        foreach (var stage in stages ?? DefaultStages) stage.Run(context);
        var summary = string.Join("; ", context.Notes) + " (" + context.Changed + " of " + context.Files.Count + " files changed)";
        return new PackResult(context.Files, context.Changed, summary);
    }
}
