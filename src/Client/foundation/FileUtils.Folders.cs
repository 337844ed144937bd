using System.Buffers.Binary;
using System.Text;
using Engine;

namespace Game;

public sealed partial class FileUtils
{
    /// <summary>
    /// Copies the folder tree under <paramref name="sourcePath"/> into <paramref name="targetPath"/>, making folders
    /// as needed and replacing files of the same names; files whose extension is exactly ".meta" are skipped.
    /// A failure writes its message and the copy's two folders to the engine's error log at each folder level on
    /// the way out, innermost first, and is raised again.
    /// </summary>
    public static void CopyAllFile(string sourcePath, string targetPath)
    {
        try
        {
            if (!Directory.Exists(targetPath)) Directory.CreateDirectory(targetPath);
            foreach (var entry in new DirectoryInfo(sourcePath).EnumerateFileSystemInfos())
            {
                var target = targetPath + "/" + entry.Name;
                if (entry is DirectoryInfo folder)
                {
                    // A link into another folder is not followed: it could lead out of the tree or round in a circle.
                    if (folder.LinkTarget is not null) continue;
                    if (!Directory.Exists(target)) Directory.CreateDirectory(target);
                    CopyAllFile(folder.FullName, target);
                }
                else if (!string.Equals(entry.Extension, ".meta", StringComparison.Ordinal))
                {
                    File.Copy(entry.FullName, target, overwrite: true);
                }
            }
        }
        catch (Exception e)
        {
            var log = GameEngine.CurrentOrNull?.Log;
            log?.Error(e.Message);
            log?.Error("Error!! copy files from " + sourcePath + " to " + targetPath);
            throw;
        }
    }

    /// <summary>
    /// The folder pack of the tree under <paramref name="directory"/>: one record per file, laid end to end, in
    /// the order the platform lists them (the files of a folder, then its subfolders in turn). A record is
    /// "F", "N", the name's UTF-8 byte length (signed 32-bit, little-endian), the name (the path relative to the
    /// folder, "/" between levels), "C", the contents' length (signed 64-bit, little-endian), the contents, "E".
    /// Links into other folders are not followed. Raises for an empty path or a folder that does not exist.
    /// </summary>
    public static List<byte> FilesToBytes(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        directory = directory.Replace('\\', '/');
        var prefix = directory.EndsWith('/') ? directory : directory + "/";
        var pack = new List<byte>();
        Span<byte> number = stackalloc byte[8];
        foreach (var file in ListFiles(prefix))
        {
            var path = file.Replace('\\', '/');
            var name = Encoding.UTF8.GetBytes(path.StartsWith(prefix, StringComparison.Ordinal) ? path[prefix.Length..] : path);
            var contents = File.ReadAllBytes(file);
            pack.Add((byte)'F');
            pack.Add((byte)'N');
            BinaryPrimitives.WriteInt32LittleEndian(number, name.Length);
            pack.AddRange(number[..4]);
            pack.AddRange(name);
            pack.Add((byte)'C');
            BinaryPrimitives.WriteInt64LittleEndian(number, contents.LongLength);
            pack.AddRange(number);
            pack.AddRange(contents);
            pack.Add((byte)'E');
        }
        return pack;
    }

    // Breadth first, as the platform's recursive search lists: each folder's files as they come, its subfolders after.
    private static IEnumerable<string> ListFiles(string root)
    {
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException("Could not find a part of the path '" + root + "'.");
        var pending = new Queue<string>();
        pending.Enqueue(root);
        while (pending.Count > 0)
        {
            var folder = pending.Dequeue();
            foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos())
            {
                var path = folder + entry.Name;
                if (entry is not DirectoryInfo) yield return path;
                else if (entry.LinkTarget is null) pending.Enqueue(path + "/");
            }
        }
    }
}
