using System.Reflection;
using System.Text;
using Engine.Assets;
using Game;

namespace Packing;

/// <summary>
/// Packs "Lua/" of the content folder into the script archive "Lua/lua.ab": every file is a text asset named by
/// its path under "AllRes" in lower case ("Lua/Game/Main.lua" is "assets/allres/lua/game/main.lua"), and the
/// manifest "assets/allres/lua/lua_manifest.txt" lists each path with its letter case kept, one per line, in
/// ordinal order. The archive file is then scrambled as a whole with the script archive's key. Without
/// scripts no archive is written (and an old one is removed).
/// </summary>
public sealed class LuaArchiveStage : IPackStage
{
    /// <summary>The content folder this stage reads; it is also the scripts' folder under "AllRes".</summary>
    public const string ContentFolder = "Lua";

    /// <summary>The file this stage writes, relative to "AllRes".</summary>
    public const string OutputPath = "Lua/lua.ab";

    /// <summary>The archive's own name.</summary>
    public const string ArchiveName = "lua/lua.ab";

    /// <summary>The asset name of the manifest inside the archive.</summary>
    public const string ManifestName = AssetRoot + "lua/lua_manifest.txt";

    private const string AssetRoot = "assets/allres/";

    private readonly string _secretKey;

    /// <summary>Scrambles with the key the tools were built with, the one the client is built with too.</summary>
    public LuaArchiveStage() : this(BuiltKey())
    {
    }

    /// <summary>Scrambles with <paramref name="secretKey"/> (its UTF-8 bytes).</summary>
    public LuaArchiveStage(string secretKey)
    {
        ArgumentException.ThrowIfNullOrEmpty(secretKey);
        _secretKey = secretKey;
    }

    /// <inheritdoc />
    public void Run(PackContext context)
    {
        var scripts = ContentFiles.Under(Path.Combine(context.ContentRoot, ContentFolder));
        if (scripts.Count == 0)
        {
            RemoveStale(context);
            context.Notes.Add("no Lua scripts");
            return;
        }
        var writer = new AssetArchiveWriter(ArchiveName);
        var manifest = new StringBuilder();
        foreach (var relative in scripts)
        {
            var path = ContentFolder + "/" + relative;
            Add(writer, path, File.ReadAllBytes(Path.Combine(context.ContentRoot, ContentFolder, relative)));
            manifest.Append(path).Append('\n');
        }
        Add(writer, ManifestName, Encoding.UTF8.GetBytes(manifest.ToString()), isManifest: true);
        context.WriteFile(OutputPath, ByteStreamScrambler.Encode(writer.ToBytes(), _secretKey));
        context.Notes.Add(OutputPath + ": " + scripts.Count + " scripts");
    }

    private static void Add(AssetArchiveWriter writer, string path, byte[] bytes, bool isManifest = false)
    {
        var name = isManifest ? path : (AssetRoot + path).ToLowerInvariant();
        if (!isManifest && name == ManifestName)
            throw new PackException(path + ": the name is kept for the script list");
        // The manifest is split at line ends, so a path holding one would list a script that does not exist.
        if (path.Contains('\n') || path.Contains('\r'))
            throw new PackException(path.ReplaceLineEndings(" ") + ": a script path may not hold a line end");
        try
        {
            writer.Add(name, AssetKinds.Text, bytes);
        }
        catch (ArgumentException e)
        {
            throw new PackException(path + ": another script has the same path in another letter case", e);
        }
        catch (AssetArchiveException e)
        {
            throw new PackException(path + ": " + e.Message, e);
        }
    }

    private static void RemoveStale(PackContext context)
    {
        var file = Path.Combine(context.OutputRoot, OutputPath);
        if (File.Exists(file)) File.Delete(file);
        var folder = Path.GetDirectoryName(file)!;
        if (Directory.Exists(folder) && !Directory.EnumerateFileSystemEntries(folder).Any()) Directory.Delete(folder);
    }

    private static string BuiltKey()
    {
        var key = typeof(LuaArchiveStage).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "LuaSecretKey")?.Value;
        return !string.IsNullOrEmpty(key) ? key : throw new PackException("the packer was built without the LuaSecretKey setting");
    }
}
