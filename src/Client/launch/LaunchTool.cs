using System.Globalization;
using Engine;

namespace Launch;

/// <summary>The flags of the hot update and two helpers, for the host and the scripts.</summary>
public sealed class LaunchTool
{
    /// <summary>The update is finished and the downloader cleared (or there was nothing to download).</summary>
    public static bool isAllDone;

    /// <summary>Every level-0 file of the update is in place.</summary>
    public static bool finishAllRes0;

    /// <summary>Every level-1 file of the update is in place.</summary>
    public static bool finishAllRes1;

    /// <summary>Makes an instance; every member is static (the scripts construct one).</summary>
    public LaunchTool()
    {
    }

    /// <summary>The device's unique identifier, the value the versions file's white list holds.</summary>
    public static string SerialCode() => GameEngine.Current.Services.DeviceUniqueIdentifier;

    /// <summary>The length in megabytes (1048576 bytes), at least 0.01, with two decimals and "MB": "1.50MB".</summary>
    public static string LengthToStrMB(long length)
    {
        var mb = length / 1048576f;
        if (mb < 0.01f) mb = 0.01f;
        return mb.ToString("F2", CultureInfo.InvariantCulture) + "MB";
    }

    /// <summary>Clears the three flags, as a new run would.</summary>
    internal static void ResetForTests()
    {
        isAllDone = false;
        finishAllRes0 = false;
        finishAllRes1 = false;
    }
}
