using System.Text.Json;
using Engine;

namespace Config;

/// <summary>
/// The configuration switches of "res_config.txt" (persistent copy first, else the packaged one), read once,
/// at the first use of <see cref="Instance"/>; a copy downloaded later takes effect at the next launch.
/// </summary>
public sealed class ConfigManager
{
    private static ConfigManager? instance;

    /// <summary>The configuration file's name under "AllRes".</summary>
    public string configName;

    /// <summary>The switches read from the file.</summary>
    public ModeTemplate bc;

    /// <summary>Reads the file now; the shared instance is <see cref="Instance"/>.</summary>
    public ConfigManager()
    {
        configName = "res_config.txt";
        var relative = FileTool.ResourceFolder + "/" + configName;
        var folders = GameEngine.Current.Services.Folders;
        var source = folders.PersistentDataPath;
        var text = FileTool.FileReadFormPersistent(relative);
        if (string.IsNullOrEmpty(text))
        {
            // A missing packaged copy is an ordinary case here (every switch off), not a failure to report.
            source = folders.PackagedDataPath;
            text = FileTool.ReadPackaged(relative, reportMissing: false);
        }
        bc = string.IsNullOrEmpty(text) ? new ModeTemplate() : Parse(text, FileTool.FileCombine(source, relative));
    }

    /// <summary>The shared instance; the first use reads the file.</summary>
    public static ConfigManager Instance => instance ??= new ConfigManager();

    /// <summary>The switch "is_debug".</summary>
    public bool IS_DEBUG => bc.is_debug;

    /// <summary>The switch "lua_file_encrypt".</summary>
    public bool IS_ENCRYPT => bc.lua_file_encrypt;

    /// <summary>The switch "report_event"; read by the analytics reporter only.</summary>
    public bool ENABLED_REPORT_EVENT => bc.report_event;

    /// <summary>The switch "print_log".</summary>
    public bool PRINT_LOG => bc.print_log;

    /// <summary>The switch "SDK_login".</summary>
    public bool IS_SDK_LOGIN => bc.SDK_login;

    /// <summary>Always false on this client.</summary>
    public bool IS_EDITOR_DEBUG => false;

    /// <summary>Always false on this client.</summary>
    public bool IS_LOCAL_LUA => false;

    /// <summary>
    /// Reads a JSON object of booleans keyed by the switch names; other keys are skipped. A file that is not
    /// such an object is reported once, naming the file, and gives every switch false rather than failing
    /// every later use of the switches.
    /// </summary>
    private static ModeTemplate Parse(string text, string file)
    {
        if (text[0] == '\uFEFF') text = text[1..];
        var result = new ModeTemplate();
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file holds a " + doc.RootElement.ValueKind + ", not an object");
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                switch (entry.Name)
                {
                    case nameof(ModeTemplate.is_debug): result.is_debug = ReadBool(entry); break;
                    case nameof(ModeTemplate.lua_file_encrypt): result.lua_file_encrypt = ReadBool(entry); break;
                    case nameof(ModeTemplate.report_event): result.report_event = ReadBool(entry); break;
                    case nameof(ModeTemplate.print_log): result.print_log = ReadBool(entry); break;
                    case nameof(ModeTemplate.SDK_login): result.SDK_login = ReadBool(entry); break;
                }
            }
            return result;
        }
        catch (JsonException e)
        {
            GameEngine.CurrentOrNull?.Log.Error("配置文件格式错误 " + file + ": " + e.Message);
            return new ModeTemplate();
        }
    }

    private static bool ReadBool(JsonProperty entry) => entry.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new JsonException("\"" + entry.Name + "\" is " + entry.Value.ValueKind + ", not a boolean"),
    };

    /// <summary>Forgets the shared instance, as a new run would.</summary>
    internal static void ResetForTests() => instance = null;
}
