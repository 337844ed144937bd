using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Loopback;

namespace Client.Tests.HotUpdate;

/// <summary>
/// A content server on 127.0.0.1 over a folder of the test's own, with one resource update being built:
/// files added with their level land below "res/VERSION/", and <see cref="Publish"/> writes that tree's
/// listing, its switch file and the versions file announcing it.
/// </summary>
public sealed class UpdateSite : IAsyncDisposable
{
    private readonly List<ResFileInfo> _entries = new();

    public UpdateSite(string folder, string version = "1.0.1")
    {
        Folder = folder;
        Directory.CreateDirectory(folder);
        Version = version;
        Server = ContentServer.Start(folder);
    }

    public ContentServer Server { get; }

    public string Folder { get; }

    public string Version { get; }

    /// <summary>The served folder's path of the update's tree, "res/VERSION/".</summary>
    public string TreePath => "res/" + Version + "/";

    /// <summary>The update's base address.</summary>
    public string BaseUrl => Server.Url(TreePath);

    /// <summary>The versions file's address.</summary>
    public string VersionsUrl => Server.Url("versions.txt");

    public IReadOnlyList<ResFileInfo> Entries => _entries;

    /// <summary>Adds a file of <paramref name="size"/> bytes (content made from its path) at the level.</summary>
    public ResFileInfo Add(string path, int level, int size = 64) => Add(path, level, Content(path, size));

    /// <summary>Adds a file with these bytes at the level; the entry carries their digest and length.</summary>
    public ResFileInfo Add(string path, int level, byte[] bytes)
    {
        WriteServed(TreePath + path, bytes);
        var entry = new ResFileInfo { path = path, name = Path.GetFileName(path), md5 = Md5(bytes), length = bytes.Length, res_level = level };
        _entries.Add(entry);
        return entry;
    }

    /// <summary>Writes the tree's listing and switch file, and a versions file announcing a resource update of this version to everyone.</summary>
    public void Publish(int updateType = 1)
    {
        WriteServed(TreePath + "res_list_all.txt", Encoding.UTF8.GetBytes(Listing(Version, VersionsUrl, _entries)));
        WriteServed(TreePath + "res_config.txt", Encoding.UTF8.GetBytes("{\"report_event\": false}"));
        WriteVersions("{\"versions\": [{\"versionCode\": \"" + Version + "\", \"updateType\": " + updateType + ", \"url\": \"" + BaseUrl + "\"}]}");
    }

    public void WriteVersions(string json) => WriteServed("versions.txt", Encoding.UTF8.GetBytes(json));

    /// <summary>Writes a file below the served folder.</summary>
    public void WriteServed(string path, byte[] bytes)
    {
        var full = Path.Combine(Folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>The bytes served for a path of the update's tree.</summary>
    public byte[] Served(string path) => File.ReadAllBytes(Path.Combine(Folder, TreePath + path));

    /// <summary>How many requests reached a path of the update's tree.</summary>
    public int Requests(string path) => Server.CountOf(TreePath + path);

    /// <summary>Content of a given size that differs from path to path.</summary>
    public static byte[] Content(string path, int size)
    {
        var bytes = new byte[size];
        var seed = Encoding.UTF8.GetBytes(path);
        for (var i = 0; i < size; i++) bytes[i] = (byte)(seed[i % seed.Length] + i / seed.Length);
        return bytes;
    }

    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>A listing's JSON text.</summary>
    public static string Listing(string version, string url, IEnumerable<ResFileInfo> entries)
    {
        var list = entries.Select(e => new Dictionary<string, object?>
        {
            ["path"] = e.path, ["name"] = e.name, ["md5"] = e.md5, ["length"] = e.length, ["res_level"] = e.res_level,
        });
        return JsonSerializer.Serialize(new Dictionary<string, object?> { ["version"] = version, ["channel"] = 0, ["url"] = url, ["res_list"] = list });
    }

    public ValueTask DisposeAsync() => Server.DisposeAsync();
}
