using Engine;
using Engine.Assets;
using Engine.Services;

namespace Tools.Tests.Packer;

/// <summary>A content folder and an output "AllRes" in a temporary folder, and an engine to read what was packed.</summary>
public abstract class ContentTree : IDisposable
{
    protected ContentTree()
    {
        Root = Directory.CreateTempSubdirectory("packer-test-").FullName;
        Content = Path.Combine(Root, "content");
        AllRes = Path.Combine(Root, "AllRes");
        Engine = new GameEngine(new EngineOptions { Folders = new AppFolders(Path.Combine(Root, "p"), Path.Combine(Root, "k")) });
    }

    protected string Root { get; }

    protected string Content { get; }

    protected string AllRes { get; }

    protected GameEngine Engine { get; }

    /// <summary>Writes a content file at a "/"-separated path under the content folder.</summary>
    protected void Put(string relative, string text) => Put(relative, System.Text.Encoding.UTF8.GetBytes(text));

    protected void Put(string relative, byte[] bytes)
    {
        var full = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    protected Packing.PackResult Pack() => Packing.ContentPacker.Pack(Content, AllRes);

    /// <summary>Opens a packed archive by its name, as a file of the output tree.</summary>
    protected AssetArchive Open(string archiveName) => AssetArchive.LoadFromFile(Path.Combine(AllRes, "assetbundle", archiveName));

    protected ArchiveIndex ReadIndex()
    {
        var archive = Open(ArchiveIndex.ArchiveName);
        try { return archive.LoadAsset<ArchiveIndex>(ArchiveIndex.AssetName)!; }
        finally { archive.Unload(true); }
    }

    public void Dispose()
    {
        foreach (var a in AssetArchive.GetAllLoaded()) a.Unload(true);
        Engine.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
