/*
 * Plans every archive before writing any, so that a reference can be checked against the whole
 * content whichever archive it points to. Run gets the plan from Collect, then reads each file,
 * lets KindOf choose its kind and passes what References finds to PlannedArchive.Depend, which
 * both checks and records it. The index is built from those recorded sets, so it has to follow
 * that loop. RemoveStale comes after the last write because it deletes archives this run did not
 * write. KindOf, References and Settings are also used by BuiltInArchive, so a change to them
 * alters the built-in archive too.
 */
using System.Text.Json;
using Engine.Assets;

namespace Packing;

/// <summary>
/// Packs "assets/" of the content folder: every directory holding files becomes one archive named after
/// the directory in lower case plus ".ab", written to "assetbundle/NAME"; then the index archive
/// "assetbundle/assetbundle" records each archive's direct dependencies, found from the asset references
/// (<c>{"asset": "dir/Name"}</c>) inside its templates, materials and data assets. Archives of
/// directories that no longer exist are removed.
/// </summary>
public sealed class AssetArchiveStage : IPackStage
{
    /// <summary>The content folder this stage reads.</summary>
    public const string ContentFolder = "assets";

    /// <summary>The folder of "AllRes" this stage writes.</summary>
    public const string OutputFolder = "assetbundle";

    /// <summary>The extension of a file of settings for the asset of the same name without it ("Btn.png.meta").</summary>
    public const string SettingsExtension = ".meta";

    /// <summary>
    /// Looked up without regard to case. DataExtension is absent because the kind of such a file
    /// comes from its content, and an extension missing here makes the file plain text in KindOf.
    /// </summary>
    private static readonly Dictionary<string, string> KindByExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".png"] = AssetKinds.Image,
        [".jpg"] = AssetKinds.Image,
        [".jpeg"] = AssetKinds.Image,
        [".prefab"] = AssetKinds.Template,
        [".mat"] = AssetKinds.Material,
        [".wav"] = AssetKinds.Audio,
        [".ogg"] = AssetKinds.Audio,
        [".mp3"] = AssetKinds.Audio,
    };

    /// <summary>The extension of a typed data asset: JSON {"type": "Full.Name", "fields": {...}}.</summary>
    public const string DataExtension = ".asset";

    /// <inheritdoc />
    public void Run(PackContext context)
    {
        var root = Path.Combine(context.ContentRoot, ContentFolder);
        // Without the content folder the plan is empty, yet the run goes on: an empty index is
        // written and old archives are removed.
        var archives = Directory.Exists(root) ? Collect(root) : new SortedDictionary<string, PlannedArchive>(StringComparer.Ordinal);
        // Holds the same PlannedArchive objects as the plan, already filled with their files, so
        // an archive can refer to one packed later in the loop.
        var known = new Dictionary<string, PlannedArchive>(archives, StringComparer.Ordinal);

        var assetCount = 0;
        foreach (var archive in archives.Values)
        {
            var writer = new AssetArchiveWriter(archive.Name);
            foreach (var file in archive.Files)
            {
                var bytes = File.ReadAllBytes(file.Path);
                var kind = KindOf(file, bytes);
                // Only these kinds are searched for references; an asset path inside a text file
                // is neither checked nor recorded as a dependency.
                if (kind is AssetKinds.Template or AssetKinds.Material || kind.StartsWith(AssetKinds.DataPrefix, StringComparison.Ordinal))
                    foreach (var target in References(file, bytes)) archive.Depend(target, file, known);
                writer.Add(file.Name, kind, bytes, file.SettingsPath is null ? null : Settings(file.SettingsPath));
                assetCount++;
            }
            context.WriteFile(OutputFolder + "/" + archive.Name, writer.ToBytes());
        }

        // Dependencies are direct ones only: if a refers to b and b to c, the entry of a lists b
        // and not c.
        var index = new ArchiveIndex(archives.Values.Select(a => new KeyValuePair<string, IReadOnlyList<string>>(a.Name, a.Dependencies.ToArray())));
        var indexWriter = new AssetArchiveWriter(ArchiveIndex.ArchiveName);
        indexWriter.Add(ArchiveIndex.AssetName, AssetKinds.Index, index.ToJsonBytes());
        context.WriteFile(OutputFolder + "/" + ArchiveIndex.ArchiveName, indexWriter.ToBytes());

        RemoveStale(context);
        context.Notes.Add(archives.Count + " asset archives, " + assetCount + " assets");
    }

    /// <summary>
    /// Groups the files by archive name and refuses layouts that would clash, without opening any
    /// file. Files keep the ordinal order of ContentFiles.Under, so the order inside an archive
    /// does not depend on the file system.
    /// </summary>
    private static SortedDictionary<string, PlannedArchive> Collect(string root)
    {
        var archives = new SortedDictionary<string, PlannedArchive>(StringComparer.Ordinal);
        var files = ContentFiles.Under(root);
        var present = new HashSet<string>(files, StringComparer.Ordinal);
        foreach (var relative in files)
        {
            if (relative.EndsWith(SettingsExtension, StringComparison.OrdinalIgnoreCase))
            {
                // Cutting the extension from "Btn.png.meta" leaves "Btn.png", which must be among
                // the files. The settings file itself is then skipped, as it travels with its
                // asset and is no asset of its own.
                if (!present.Contains(relative[..^SettingsExtension.Length]))
                    throw new PackException(ContentFolder + "/" + relative + ": a settings file without its asset");
                continue;
            }
            var slash = relative.LastIndexOf('/');
            if (slash < 0) throw new PackException(ContentFolder + "/" + relative + ": files directly in " + ContentFolder + "/ belong to no archive; put it in a folder");
            var name = AssetPaths.ArchiveOf(relative);
            // The index is a file at "assetbundle/assetbundle", so a content folder of that name
            // with subfolders would need a directory at the same path. The name is refused at
            // every level of the path.
            if (name == ArchiveIndex.ArchiveName + AssetPaths.ArchiveExtension || name.Split('/').Contains(ArchiveIndex.ArchiveName))
                throw new PackException(ContentFolder + "/" + relative + ": the folder name '" + ArchiveIndex.ArchiveName + "' is kept for the archive index");
            var directory = relative[..slash];
            // The key is in lower case, so "UI/a.png" and "ui/b.png" meet at one entry; the
            // directory kept with its letter case tells them apart.
            if (!archives.TryGetValue(name, out var archive))
            {
                archive = new PlannedArchive(name, directory);
                archives.Add(name, archive);
            }
            else if (archive.Directory != directory)
            {
                throw new PackException(ContentFolder + "/" + directory + " and " + ContentFolder + "/" + archive.Directory + " differ only in letter case; both would be the archive '" + name + "'");
            }
            var fileName = relative[(slash + 1)..];
            // Depend matches asset names without regard to case, so "Btn.png" beside "btn.png"
            // would make a reference ambiguous.
            if (archive.Files.Any(f => string.Equals(f.Name, fileName, StringComparison.OrdinalIgnoreCase)))
                throw new PackException(ContentFolder + "/" + relative + ": another file of this folder has the same name in another letter case");
            var settings = relative + SettingsExtension;
            archive.Files.Add(new ContentFile(ContentFolder + "/" + relative, Path.Combine(root, relative), fileName,
                present.Contains(settings) ? Path.Combine(root, settings) : null));
        }
        return archives;
    }

    /// <summary>
    /// A data asset's kind is the data prefix followed by its "type" value, so {"type":
    /// "Game.Item"} ends in "Game.Item".
    /// </summary>
    internal static string KindOf(ContentFile file, byte[] bytes)
    {
        var extension = Path.GetExtension(file.Name);
        if (string.Equals(extension, DataExtension, StringComparison.OrdinalIgnoreCase))
        {
            using var doc = ParseJson(file, bytes);
            // The object test must come first, since TryGetProperty throws on any other kind of
            // element.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("type", out var type)
                || type.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(type.GetString()))
                throw new PackException(file.Display + ": a data asset needs a \"type\" naming its class");
            return AssetKinds.DataPrefix + type.GetString();
        }
        if (KindByExtension.TryGetValue(extension, out var kind))
        {
            // Parsed only to reject malformed JSON with the file's name in the message; the bytes
            // are packed as they are.
            if (kind is AssetKinds.Template or AssetKinds.Material) ParseJson(file, bytes).Dispose();
            return kind;
        }
        return AssetKinds.Text;
    }

    /// <summary>
    /// The caller must dispose the result. MaxDepth is raised from the library's default of 64 so
    /// that deeply nested templates still parse.
    /// </summary>
    private static JsonDocument ParseJson(ContentFile file, byte[] bytes)
    {
        try
        {
            return JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 });
        }
        catch (JsonException e)
        {
            throw new PackException(file.Display + ": not valid JSON: " + e.Message, e);
        }
    }

    internal static string Settings(string path)
    {
        var text = File.ReadAllText(path);
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new PackException(path + ": settings must be a JSON object");
            // Raw text keeps comments and trailing commas inside the object, so a reader of the
            // stored settings must accept them.
            return doc.RootElement.GetRawText();
        }
        catch (JsonException e)
        {
            throw new PackException(path + ": not valid JSON: " + e.Message, e);
        }
    }

    /// <summary>Every asset path the stored JSON refers to with <c>{"asset": "path"}</c>.</summary>
    internal static IEnumerable<string> References(ContentFile file, byte[] bytes)
    {
        using var doc = ParseJson(file, bytes);
        var found = new List<string>();
        Walk(doc.RootElement, found);
        // The list is complete before the document is disposed, which a lazy iterator would not
        // ensure. A path used twice appears twice.
        return found;

        static void Walk(JsonElement e, List<string> found)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject())
                    {
                        // A string under the reference key counts at any depth; under that key any
                        // other value is searched like the rest.
                        if (p.NameEquals(AssetReferences.Key) && p.Value.ValueKind == JsonValueKind.String) found.Add(p.Value.GetString()!);
                        else Walk(p.Value, found);
                    }
                    break;
                case JsonValueKind.Array:
                    foreach (var item in e.EnumerateArray()) Walk(item, found);
                    break;
            }
        }
    }

    private static void RemoveStale(PackContext context)
    {
        var folder = Path.Combine(context.OutputRoot, OutputFolder);
        if (!Directory.Exists(folder)) return;
        // The pattern needs the archive extension, so the index, which has none, is never a
        // candidate. The list is taken first because files are deleted during the loop.
        foreach (var file in Directory.EnumerateFiles(folder, "*" + AssetPaths.ArchiveExtension, SearchOption.AllDirectories).ToList())
        {
            // Rebuilt in the "/"-separated form that Run passes to WriteFile, so that the two
            // compare equal.
            var relative = OutputFolder + "/" + Path.GetRelativePath(folder, file).Replace('\\', '/');
            if (!context.WasWritten(relative)) File.Delete(file);
        }
        // A child's path is longer than its parent's, so "a/b" goes before "a", and "a" is then
        // seen as empty in the same pass.
        foreach (var dir in Directory.EnumerateDirectories(folder, "*", SearchOption.AllDirectories).OrderByDescending(d => d.Length).ToList())
            if (!Directory.EnumerateFileSystemEntries(dir).Any()) Directory.Delete(dir);
    }

    /// <summary>One asset file: how messages name it, where it is, its name in the archive, its settings file if any.</summary>
    internal sealed record ContentFile(string Display, string Path, string Name, string? SettingsPath);

    private sealed class PlannedArchive(string name, string directory)
    {
        public string Name { get; } = name;

        public string Directory { get; } = directory;

        public List<ContentFile> Files { get; } = new();

        /// <summary>
        /// A set, so repeated references count once, and sorted, so the index lists them in a
        /// stable order.
        /// </summary>
        public SortedSet<string> Dependencies { get; } = new(StringComparer.Ordinal);

        public void Depend(string assetPath, ContentFile from, IReadOnlyDictionary<string, PlannedArchive> known)
        {
            var target = AssetPaths.ArchiveOf(assetPath);
            var assetName = AssetPaths.AssetNameOf(assetPath);
            if (!known.TryGetValue(target, out var archive) || !archive.Files.Any(f => string.Equals(f.Name, assetName, StringComparison.OrdinalIgnoreCase)))
                throw new PackException(from.Display + ": refers to the asset '" + assetPath + "', which the content does not hold");
            // A reference within the same archive is checked above but not recorded, so no archive
            // depends on itself.
            if (target != Name) Dependencies.Add(target);
        }
    }
}
