using System.Security.Cryptography;
using System.Text;
using Config;
using Engine;
using Engine.Services;

/// <summary>
/// Resource paths, text reads and file facts. A path relative to the resource tree "AllRes" resolves to the
/// persistent copy when one exists, else to the packaged copy, and the answer is kept for the whole run.
/// Every failure is one message to the engine's error log and a neutral result; nothing is raised.
/// </summary>
public static class FileTool
{
    /// <summary>The resource tree in both the persistent and the packaged folder.</summary>
    public const string ResourceFolder = "AllRes";

    // The names the read messages give the two folders.
    private const string PackagedFolderName = "streamingAssetsPath";
    private const string PersistentFolderName = "persistentDataPath";

    private static readonly UTF8Encoding Utf8KeepingMark = new(encoderShouldEmitUTF8Identifier: false);

    private static readonly Dictionary<string, string> poolPath = new(StringComparer.Ordinal);

    /// <summary>The last component of the path (name with extension); the path itself on failure.</summary>
    public static string? FileName(string? file)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(file);
            return Path.GetFileName(file);
        }
        catch (Exception e)
        {
            Report("FileName: " + e.Message);
            return file;
        }
    }

    /// <summary>The file's size in bytes; 0 on failure (a missing file is one).</summary>
    public static long FileLength(string? file)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(file);
            return new FileInfo(file).Length;
        }
        catch (Exception e)
        {
            Report("FileLength: " + e.Message);
            return 0;
        }
    }

    /// <summary>The MD5 digest of the file's whole content as 32 lower-case hexadecimal digits; empty on failure.</summary>
    public static string FileMD5(string? file)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(file);
            using var stream = File.OpenRead(file);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e)
        {
            Report("FileMD5: " + e.Message);
            return "";
        }
    }

    /// <summary>The file's last write time in local time; the local time now on failure.</summary>
    public static DateTime FileLastWriteTime(string? file)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(file);
            return File.GetLastWriteTime(file);
        }
        catch (Exception e)
        {
            Report("FileLastWriteTime: " + e.Message);
            return GameEngine.CurrentOrNull?.Clock.Now.DateTime ?? DateTime.Now;
        }
    }

    /// <summary>The MD5 digest of the text's UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string StrMd5(string source) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(source)));

    /// <summary>The platform's join of the two paths (an absolute second part stands alone), with every backslash turned into "/".</summary>
    public static string FileCombine(string path1, string path2) => Path.Combine(path1, path2).Replace('\\', '/');

    /// <summary>Both parts with backslashes turned into "/", joined by one "/" unless the first already ends with "/".</summary>
    public static string PathCombine(string path1, string path2)
    {
        path1 = path1.Replace('\\', '/');
        path2 = path2.Replace('\\', '/');
        return path1.EndsWith('/') ? path1 + path2 : path1 + "/" + path2;
    }

    /// <summary>Turns every backslash of the path into "/".</summary>
    public static void fixedPath(ref string path) => path = path.Replace('\\', '/');

    /// <summary>The text of a packaged file (the same as <see cref="FileReadFormStream"/>).</summary>
    public static string? GetTextFile(string path) =>
        ConfigManager.Instance.IS_EDITOR_DEBUG ? FileReadFormLoacl(path) : FileReadFormStream(path);

    /// <summary>The text of the file at the application's folder joined with the path; none when no file is there.</summary>
    public static string? FileReadFormLoacl(string path)
    {
        try
        {
            var full = FileCombine(Folders.PackagedDataPath, path);
            return File.Exists(full) ? File.ReadAllText(full, Encoding.UTF8) : null;
        }
        catch (Exception e)
        {
            Report("读取本地文件失败" + e);
            return null;
        }
    }

    /// <summary>The text of the packaged file at the packaged folder joined with the path, decoded as UTF-8 (a byte-order mark stays); none on failure.</summary>
    public static string? FileReadFormStream(string path) => ReadPackaged(path, reportMissing: true);

    /// <summary>
    /// Reads a packaged file. The packaged folder is a plain folder on this platform, so the file is read
    /// directly rather than through a web request that could wait without bound; the messages stay those
    /// of a failed request (a missing or unreadable file) and of any other failure.
    /// </summary>
    internal static string? ReadPackaged(string path, bool reportMissing)
    {
        string? full = null;
        try
        {
            full = FileCombine(Folders.PackagedDataPath, path);
            if (!reportMissing && !File.Exists(full)) return null;
            return Utf8KeepingMark.GetString(File.ReadAllBytes(full));
        }
        catch (IOException e)
        {
            Report("读取" + PackagedFolderName + "下文件失败,eror:" + e.Message + ", path:" + full);
            return null;
        }
        catch (Exception e)
        {
            Report("读取" + PackagedFolderName + "下文件失败" + e);
            return null;
        }
    }

    /// <summary>The text of the file at the persistent folder joined with the path, as UTF-8; none when no file is there or on failure.</summary>
    public static string? FileReadFormPersistent(string path)
    {
        try
        {
            var full = FileCombine(Folders.PersistentDataPath, path);
            return File.Exists(full) ? File.ReadAllText(full, Encoding.UTF8) : null;
        }
        catch (Exception e)
        {
            Report("读取" + PersistentFolderName + "下文件失败" + e);
            return null;
        }
    }

    /// <summary>
    /// The full path of a resource relative to "AllRes": the persistent copy when it exists at the first look-up
    /// of this path, else the packaged one (unchecked). The answer is kept for the rest of the run.
    /// </summary>
    public static string FileAbsolutePath(string path, bool isAsset = false)
    {
        _ = isAsset;
        if (poolPath.TryGetValue(path, out var known)) return known;
        var folders = Folders;
        var answer = FileCombine(folders.PersistentDataPath + "/" + ResourceFolder, path);
        if (!File.Exists(answer)) answer = FileCombine(folders.PackagedDataPath + "/" + ResourceFolder, path);
        poolPath[path] = answer;
        return answer;
    }

    private static AppFolders Folders => GameEngine.Current.Services.Folders;

    private static void Report(string message) => GameEngine.CurrentOrNull?.Log.Error(message);

    /// <summary>Forgets the resolved paths, as a new run would.</summary>
    internal static void ResetForTests() => poolPath.Clear();
}
