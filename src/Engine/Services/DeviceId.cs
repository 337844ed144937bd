namespace Engine.Services;

/// <summary>
/// The device's unique identifier: made once (32 hex digits) and stored in a file of the persistent folder,
/// then read back on every later run.
/// </summary>
public sealed class DeviceId(string filePath, EngineLog? log = null)
{
    /// <summary>The file name used in the persistent folder.</summary>
    public const string FileName = "device-id";

    private string? _value;

    /// <summary>The full path of the file that keeps the id.</summary>
    public string FilePath { get; } = filePath;

    /// <summary>The id; made and stored on first read when none is stored.</summary>
    public string Value => _value ??= ReadOrMake();

    private string ReadOrMake()
    {
        try
        {
            if (File.Exists(FilePath))
            {
                var stored = File.ReadAllText(FilePath).Trim();
                if (stored.Length > 0) return stored;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error("device id could not be read from " + FilePath + ": " + e.Message);
            // Do not overwrite a file we failed to read; the id lasts for this run only.
            return Guid.NewGuid().ToString("N");
        }
        var made = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var temp = FilePath + ".tmp";
            File.WriteAllText(temp, made);
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error("device id could not be stored in " + FilePath + ": " + e.Message);
        }
        return made;
    }
}
