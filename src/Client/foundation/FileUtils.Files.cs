using System.Globalization;
using System.Text;
using Engine;
using Lumo.Game;

namespace Game;

public sealed partial class FileUtils
{
    /// <summary>The line the runtime's error log gets, followed by the path, when a file write fails.</summary>
    public const string WriteFailMessage = "writeFIle fail. ";

    private static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes the text as the whole file in UTF-8 without byte-order mark, making its folder; raises after logging on failure.</summary>
    public static bool writeString(string filepath, string data) => writeFileWithCode(filepath, data, Utf8NoMark);

    /// <summary>
    /// Writes the text as the whole file in <paramref name="code"/> (its preamble first; UTF-8 without mark when
    /// none is given), making the file's folder with missing parents; raises after logging on failure.
    /// </summary>
    public static bool writeFileWithCode(string filepath, string data, Encoding? code = null)
    {
        try
        {
            MakeFolderOf(filepath);
            File.WriteAllText(filepath, data, code ?? Utf8NoMark);
            return true;
        }
        catch (Exception)
        {
            LuaRuntimeLog.LogError(WriteFailMessage + filepath);
            throw;
        }
    }

    /// <summary>The whole file as text (encoding from a byte-order mark, else UTF-8); none when no file is there.</summary>
    public static string? getString(string fileName) => File.Exists(fileName) ? File.ReadAllText(fileName) : null;

    /// <summary>The whole file; none when no file is there.</summary>
    public static byte[]? getBytes(string fileName) => File.Exists(fileName) ? File.ReadAllBytes(fileName) : null;

    /// <summary>
    /// Writes the bytes as the whole file, making its folder; input/output failures are logged and raised again,
    /// other failures (a refused access, a malformed path) are raised without the line.
    /// </summary>
    public static bool writeBytes(string filePath, byte[] bytes)
    {
        try
        {
            MakeFolderOf(filePath);
            File.WriteAllBytes(filePath, bytes);
            return true;
        }
        catch (IOException)
        {
            LuaRuntimeLog.LogError(WriteFailMessage + filePath);
            throw;
        }
    }

    /// <summary>Whether a file exists at the path.</summary>
    public static bool isFileExist(string filePath) => File.Exists(filePath);

    /// <summary>Whether a folder exists at the path.</summary>
    public static bool isDirectoryExist(string dir) => Directory.Exists(dir);

    /// <summary>Deletes the file and answers true; false when there is no file.</summary>
    public static bool removeFile(string file)
    {
        if (!File.Exists(file)) return false;
        File.Delete(file);
        return true;
    }

    /// <summary>Puts the text on the system clipboard.</summary>
    public static void CopyStringToClipBoard(string content) => GameEngine.Current.Services.Clipboard.SetText(content);

    /// <summary>
    /// Creates a folder: the folder part of the path when its last component has an extension, else the path
    /// itself. True only when it created one; false for an empty folder or one that exists.
    /// </summary>
    public static bool CreateDirectory(string fileName)
    {
        var folder = Path.HasExtension(fileName) ? Path.GetDirectoryName(fileName) : fileName;
        if (string.IsNullOrEmpty(folder) || Directory.Exists(folder)) return false;
        Directory.CreateDirectory(folder);
        return true;
    }

    /// <summary>
    /// Writes the text (UTF-8 without mark) as the whole file, keeping the old contents first as
    /// <paramref name="copyType"/> says when the file exists. True only when the file did not exist before.
    /// </summary>
    public static bool SaveFileAndCopy(string fileName, string text, FileCoypType copyType = FileCoypType.Overwrite)
    {
        if (!File.Exists(fileName))
        {
            var folder = Path.GetDirectoryName(fileName);
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) Directory.CreateDirectory(folder);
            File.WriteAllText(fileName, text, Utf8NoMark);
            return true;
        }
        switch (copyType)
        {
            case FileCoypType.None:
                return false;
            case FileCoypType.One:
            case FileCoypType.More:
                // The old file is kept byte for byte: read back as text it could lose bytes that are not UTF-8.
                File.Copy(fileName, BackupName(fileName, copyType), overwrite: true);
                break;
        }
        File.WriteAllText(fileName, text, Utf8NoMark);
        return false;
    }

    private static string BackupName(string fileName, FileCoypType copyType)
    {
        if (copyType == FileCoypType.One) return fileName + "_copy";
        var now = GameEngine.CurrentOrNull?.Clock.Now.DateTime ?? DateTime.Now;
        return fileName + now.ToString("MM-dd HH-mm-ss", CultureInfo.InvariantCulture);
    }

    // A path without a folder part fails here, as a missing path does: the writers report both.
    private static void MakeFolderOf(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (!Directory.Exists(folder)) Directory.CreateDirectory(folder!);
    }
}
