/// <summary>The five switches of "res_config.txt", named as the file's keys; all false by default.</summary>
public sealed class ModeTemplate
{
    /// <summary>Debug mode for the scripts.</summary>
    public bool is_debug;

    /// <summary>Whether the scripts are stored encrypted.</summary>
    public bool lua_file_encrypt;

    /// <summary>Whether analytics events are posted.</summary>
    public bool report_event;

    /// <summary>Whether the scripts print their log.</summary>
    public bool print_log;

    /// <summary>Whether the login and payment SDK is used.</summary>
    public bool SDK_login;
}
