using Engine.Assets;

namespace Packing;

/// <summary>
/// Packs the application's built-in resources: the files directly inside one folder become the one archive
/// <see cref="BuiltInResources.ArchiveName"/>, shipped beside the executable. Kinds, settings files and
/// references are read as for the content's archives; references may only point into the built-in archive
/// itself, since nothing else is sure to be open when a built-in template is made.
/// </summary>
public static class BuiltInArchive
{
    /// <summary>Packs <paramref name="folder"/> into the archive file <paramref name="outputFile"/> (left untouched when unchanged); throws <see cref="PackException"/> on bad content.</summary>
    public static PackResult Pack(string folder, string outputFile)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(outputFile);
        var root = Path.GetFullPath(folder);
        if (!Directory.Exists(root)) throw new PackException("the built-in resource folder '" + root + "' does not exist");
        var files = ContentFiles.Under(root);
        var present = new HashSet<string>(files, StringComparer.OrdinalIgnoreCase);
        var writer = new AssetArchiveWriter(BuiltInResources.ArchiveName);
        var count = 0;
        foreach (var relative in files)
        {
            if (relative.Contains('/')) throw new PackException(relative + ": the built-in resources are one folder, without subfolders");
            if (relative.EndsWith(AssetArchiveStage.SettingsExtension, StringComparison.OrdinalIgnoreCase))
            {
                if (!present.Contains(relative[..^AssetArchiveStage.SettingsExtension.Length])) throw new PackException(relative + ": a settings file without its asset");
                continue;
            }
            var settings = relative + AssetArchiveStage.SettingsExtension;
            var file = new AssetArchiveStage.ContentFile(relative, Path.Combine(root, relative), relative,
                present.Contains(settings) ? Path.Combine(root, settings) : null);
            var bytes = File.ReadAllBytes(file.Path);
            var kind = AssetArchiveStage.KindOf(file, bytes);
            if (kind is AssetKinds.Template or AssetKinds.Material || kind.StartsWith(AssetKinds.DataPrefix, StringComparison.Ordinal))
                foreach (var target in AssetArchiveStage.References(file, bytes)) CheckReference(file, target, present);
            writer.Add(file.Name, kind, bytes, file.SettingsPath is null ? null : AssetArchiveStage.Settings(file.SettingsPath));
            count++;
        }
        var output = Path.GetFullPath(outputFile);
        var context = new PackContext(root, Path.GetDirectoryName(output)!, ContentPacker.DefaultContentServer);
        context.WriteFile(Path.GetFileName(output), writer.ToBytes());
        return new PackResult(context.Files, context.Changed, "built-in archive, " + count + " assets (" + context.Changed + " of 1 files changed)");
    }

    private static void CheckReference(AssetArchiveStage.ContentFile from, string target, HashSet<string> present)
    {
        if (AssetPaths.ArchiveOf(target) != BuiltInResources.ArchiveName || !present.Contains(AssetPaths.AssetNameOf(target)))
            throw new PackException(from.Display + ": refers to '" + target + "'; a built-in resource may refer only to the other built-in resources, as '"
                + BuiltInResources.Folder + "/NAME'");
    }
}
