using System.Globalization;
using System.Text;
using Engine;
using Engine.Services;

namespace Logger;

/// <summary>
/// The log files: "log_0" to "log_2" in the log folder, 1024000 bytes each, used in turn. A file is left for
/// the next one (wrapping to "log_0", which is restarted empty) at the first write that finds it over the
/// limit; every file started gets the two-line header first. Each record is one write, flushed at once.
/// </summary>
internal static class LoggerFile
{
    /// <summary>The size limit of one file in bytes.</summary>
    public const int MaxLength = 1024000;

    /// <summary>The number of files.</summary>
    public const int MaxLogFileNum = 3;

    /// <summary>The file name stem; file i is this stem followed by i.</summary>
    public const string BaseName = "log_";

    /// <summary>The folder name under the persistent (or application) folder.</summary>
    public const string FolderName = "Log";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private static readonly List<string> logFilePaths = new();
    private static FileStream? opensw;
    private static bool writing;
    private static char[] chars = new char[512];
    private static byte[] bytes = new byte[1024];

    /// <summary>Full paths of the log files, index 0 to 2; a path whose file could not be created is kept but never becomes current.</summary>
    public static IReadOnlyList<string> LogFilePaths => logFilePaths;

    /// <summary>The file being written; none before <see cref="Init"/>, after closing, and when no file could be opened.</summary>
    public static string? CurrentFilePath { get; private set; }

    /// <summary>The index of the current file.</summary>
    public static int CurrentFileIndex { get; private set; }

    /// <summary>The path chosen by the last rotation.</summary>
    public static string? NextFilePath { get; private set; }

    /// <summary>Makes the three files, picks the current one and writes the line naming it.</summary>
    public static void Init()
    {
        CreateFile();
        GetCurrentFilePath();
        LoggerManager.Print("当前日志路径：" + CurrentFilePath);
    }

    /// <summary>Makes every missing log file, empty, and records the three paths.</summary>
    public static void CreateFile()
    {
        logFilePaths.Clear();
        for (var i = 0; i < MaxLogFileNum; i++)
        {
            string? path = null;
            try
            {
                path = GetLogPath(BaseName + i.ToString(CultureInfo.InvariantCulture));
                if (!File.Exists(path)) File.Create(path).Dispose();
            }
            catch (Exception e)
            {
                // Init must never stop its caller: the file is left out and the others carry on.
                GameEngine.CurrentOrNull?.Log.Error(e.Message);
            }
            logFilePaths.Add(path ?? "");
        }
    }

    /// <summary>Picks the first existing file below the size limit, or file 0 when every file has reached it.</summary>
    public static void GetCurrentFilePath()
    {
        CurrentFilePath = null;
        CurrentFileIndex = 0;
        int? firstExisting = null;
        for (var i = 0; i < logFilePaths.Count; i++)
        {
            if (logFilePaths[i].Length == 0) continue;
            var info = new FileInfo(logFilePaths[i]);
            if (!info.Exists) continue;
            firstExisting ??= i;
            if (info.Length < MaxLength)
            {
                Choose(i);
                return;
            }
        }
        if (firstExisting is { } index) Choose(index);
    }

    private static void Choose(int index)
    {
        CurrentFileIndex = index;
        CurrentFilePath = logFilePaths[index];
    }

    /// <summary>Moves to the next file in turn (after the last, the first) and answers its path.</summary>
    public static string GetNextFilePath()
    {
        CurrentFileIndex = CurrentFileIndex + 1 < logFilePaths.Count ? CurrentFileIndex + 1 : 0;
        return logFilePaths[CurrentFileIndex];
    }

    /// <summary>Writes one record to the current file; dropped when there is none.</summary>
    public static void WriteFile(string fileContext) => WriteFile(fileContext.AsSpan());

    /// <summary>Writes the builder's text as one record to the current file; dropped when there is none.</summary>
    public static void WriteFile(StringBuilder fileContext)
    {
        if (CurrentFilePath is null || writing) return;
        EnsureChars(fileContext.Length);
        fileContext.CopyTo(0, chars, 0, fileContext.Length);
        WriteFile(chars.AsSpan(0, fileContext.Length));
    }

    private static void WriteFile(ReadOnlySpan<char> text)
    {
        // A failure reported to the engine log while the hook is on comes straight back here: drop it.
        if (CurrentFilePath is null || writing) return;
        writing = true;
        try
        {
            if (opensw is null && !OpenCurrent()) return;
            if (opensw!.Position > MaxLength && !Rotate()) return;
            WriteRecord(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The line is lost; the writer stays, so the next line tries again.
        }
        finally
        {
            writing = false;
        }
    }

    private static bool OpenCurrent()
    {
        var stream = Open(CurrentFilePath!, FileMode.Append);
        if (stream is null)
        {
            CurrentFilePath = null;
            return false;
        }
        opensw = stream;
        if (stream.Position == 0) WriteRecord(OutputSystemInfo());
        return true;
    }

    // A file that cannot be opened (one that could not be made at start-up, say) is passed over for the next
    // in turn, so one bad file does not end logging for the run; only when none opens are lines dropped.
    private static bool Rotate()
    {
        CloseWriter();
        for (var tried = 0; tried < logFilePaths.Count; tried++)
        {
            NextFilePath = GetNextFilePath();
            var stream = Open(NextFilePath, FileMode.Create);
            if (stream is null) continue;
            opensw = stream;
            CurrentFilePath = NextFilePath;
            WriteRecord(OutputSystemInfo());
            return true;
        }
        CurrentFilePath = null;
        return false;
    }

    // Unbuffered, so every record reaches the file in the one write that carries it.
    private static FileStream? Open(string path, FileMode mode)
    {
        try
        {
            return new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            GameEngine.CurrentOrNull?.Log.Error(e.Message);
            return null;
        }
    }

    private static void WriteRecord(ReadOnlySpan<char> text)
    {
        var needed = Utf8.GetMaxByteCount(text.Length + 1);
        if (bytes.Length < needed) bytes = new byte[Math.Max(needed, bytes.Length * 2)];
        var count = Utf8.GetBytes(text, bytes);
        bytes[count++] = (byte)'\n';
        opensw!.Write(bytes, 0, count);
    }

    private static void EnsureChars(int length)
    {
        if (chars.Length < length) chars = new char[Math.Max(length, chars.Length * 2)];
    }

    /// <summary>Flushes and closes the writer and forgets the current file; nothing when no writer is open.</summary>
    public static void FlushAndCloseLogWriter()
    {
        if (opensw is null) return;
        CloseWriter();
        CurrentFilePath = null;
    }

    private static void CloseWriter()
    {
        var stream = opensw;
        opensw = null;
        if (stream is null) return;
        try
        {
            stream.Flush();
            stream.Dispose();
        }
        catch (IOException)
        {
            // Closing a file whose last write failed; nothing more can be saved.
        }
    }

    private static string GetLogPath(string logName)
    {
        var folder = LogFolder();
        Directory.CreateDirectory(folder);
        return folder + "/" + logName;
    }

    /// <summary>The log folder of this platform.</summary>
    internal static string LogFolder()
    {
        var services = GameEngine.Current.Services;
        var folders = services.Folders;
        return services.Platform switch
        {
            PlatformId.WindowsDesktop or PlatformId.WindowsEditor => folders.PackagedDataPath + "/../" + FolderName,
            // Android, iOS and the macOS editor, and this desktop client, keep logs beside the other persistent data.
            _ => folders.PersistentDataPath + "/" + FolderName,
        };
    }

    /// <summary>The header record: the start line, then the device line.</summary>
    private static string OutputSystemInfo()
    {
        var device = GameEngine.CurrentOrNull?.Services.Device ?? new DeviceInfo();
        var start = "logger Start, time: " + LogTime.Now() + ", version: " + EngineInfo.Version + ".";
        var inv = CultureInfo.InvariantCulture;
        var deviceLine = device.OperatingSystem
            + " deviceModel：" + device.DeviceModel
            + " processorType：" + device.ProcessorType
            + " " + device.ProcessorCount.ToString(inv)
            + " memorySize:" + device.SystemMemorySize.ToString(inv)
            + " Graphics: " + device.GraphicsDeviceName
            + " vendor: " + device.GraphicsDeviceVendor
            + " memorySize: " + device.GraphicsMemorySize.ToString(inv)
            + " " + device.GraphicsDeviceVersion;
        return string.Format(inv, "{0}\n{1}", start, deviceLine);
    }

    internal static void ResetForTests()
    {
        CloseWriter();
        logFilePaths.Clear();
        CurrentFilePath = null;
        CurrentFileIndex = 0;
        NextFilePath = null;
        writing = false;
        LogTime.ResetForTests();
    }
}
