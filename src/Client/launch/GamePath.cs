using Launch;

/// <summary>
/// Path and address constants for the scripts; the host reads none of them. The addresses come from the
/// deployment's settings (<see cref="ServerAddressSetting"/>, and the log server's setting).
/// </summary>
public sealed class GamePath
{
    /// <summary>The resource root.</summary>
    public const string RES_ROOT = "AllRes";

    /// <summary>The temporary resource root.</summary>
    public const string RES_TEMP = "Temp/AllRes";

    /// <summary>The folder of the asset archives below the resource root.</summary>
    public const string RES_ASSETBUNDLE_ROOT = "assetbundle";

    /// <summary>The folder of loose UI pictures.</summary>
    public const string UI_PIC_ROOT = "UITexture";

    /// <summary>The resource listing's file name.</summary>
    public const string RES_LIST_FILE = "res_list_all.txt";

    /// <summary>The switch file's name.</summary>
    public const string RES_CONFIG = "res_config.txt";

    /// <summary>The scripts' folder.</summary>
    public const string RES_LUA_ROOT = "Lua";

    /// <summary>The scripts' framework folder.</summary>
    public const string LUA_PATH_FRAME = "Lua/Framework";

    /// <summary>The game scripts' folder.</summary>
    public const string LUA_PATH_GAME = "Lua/Game";

    /// <summary>The folder of the binding runtime's own scripts.</summary>
    public const string LUA_PATH_RUNTIME = AssetLoad.LoadLuaManager.RuntimeHead;

    /// <summary>Makes an instance; every member is static (the scripts construct one).</summary>
    public GamePath()
    {
    }

    /// <summary>Format of the versions file's address, with three placeholders the scripts fill.</summary>
    public static string cdn_versions => ServerAddressSetting.ContentServer.Value + "/client/brantwoodley/{0}/channel_{1}/{2}/versions.txt";

    /// <summary>The development server on the local network.</summary>
    public static string intranet_test => ServerAddressSetting.IntranetTest.Value;

    /// <summary>The development server on the public network.</summary>
    public static string extranet_test => ServerAddressSetting.ExtranetTest.Value;

    /// <summary>The log server's address followed by "/sorrelby".</summary>
    public static string extranet_release => AnalyticsUtil.LogServer + "/sorrelby";
}
