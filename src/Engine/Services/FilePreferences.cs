using System.Globalization;
using System.Text.Json;

namespace Engine.Services;

/// <summary>
/// Preferences stored as a JSON file in the persistent folder. Every change is written at once, atomically:
/// the new contents go to a temporary file beside it, which then replaces the old file, so a crash leaves
/// either the old or the new contents, never a torn file.
/// </summary>
public sealed class FilePreferences : MemoryPreferences
{
    /// <summary>The file name used in the persistent folder.</summary>
    public const string FileName = "preferences.json";

    private readonly EngineLog? _log;

    /// <summary>Opens (or starts) the store in <paramref name="path"/>; an unreadable file is kept aside as ".bad" and reported.</summary>
    public FilePreferences(string path, EngineLog? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = path;
        _log = log;
        Load();
    }

    /// <summary>The full path of the file.</summary>
    public string FilePath { get; }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            foreach (var entry in doc.RootElement.GetProperty("entries").EnumerateObject())
            {
                // Each entry is one property naming its kind: {"string": "..."}, {"int": 5} or {"float": 0.5}.
                object? value = null;
                foreach (var typed in entry.Value.EnumerateObject())
                {
                    value = typed.Name switch
                    {
                        "string" => typed.Value.GetString() ?? string.Empty,
                        "int" => typed.Value.GetInt32(),
                        "float" => typed.Value.GetSingle(),
                        _ => throw new FormatException("unknown kind '" + typed.Name + "' for key '" + entry.Name + "'"),
                    };
                }
                Values[entry.Name] = value ?? throw new FormatException("no value for key '" + entry.Name + "'");
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or IOException)
        {
            // Keep the unreadable file for whoever wants to look at it, and start afresh instead of failing the run.
            Values.Clear();
            var aside = FilePath + ".bad";
            try { File.Copy(FilePath, aside, overwrite: true); } catch (IOException) { }
            _log?.Error("preferences file " + FilePath + " could not be read (" + e.Message + "); kept as " + aside + ", starting empty");
        }
    }

    /// <inheritdoc />
    protected override void Changed() => Save();

    /// <inheritdoc />
    public override void Save()
    {
        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = FilePath + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteNumber("version", 1);
                w.WriteStartObject("entries");
                foreach (var (key, value) in Values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                {
                    w.WriteStartObject(key);
                    switch (value)
                    {
                        case string s: w.WriteString("string", s); break;
                        case int i: w.WriteNumber("int", i); break;
                        case float f: w.WriteNumber("float", f); break;
                    }
                    w.WriteEndObject();
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, FilePath, overwrite: true);
    }

    /// <inheritdoc />
    public override string ToString() => FilePath + " (" + Values.Count.ToString(CultureInfo.InvariantCulture) + " keys)";
}
