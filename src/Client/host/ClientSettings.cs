using Analytics;
using Engine.Services;
using Engine.Window;
using Launch;

namespace Game;

/// <summary>
/// What the client takes from its command line and environment, all read and checked before anything starts:
/// the servers, the persistent folder, the desktop SDK stand-in and the window. A setting that is malformed
/// stops the start rather than being replaced by its default, which would hide the mistake behind a client that
/// talks to another server or keeps its files elsewhere than the one asked for.
/// </summary>
public sealed record ClientSettings(
    string LogServer,
    string ContentServer,
    string IntranetTest,
    string ExtranetTest,
    AppFolders Folders,
    DesktopSdkSettings Sdk,
    WindowOptions Window)
{
    /// <summary>Reads every setting, the command line first and the environment after it.</summary>
    /// <exception cref="ArgumentException">A setting is malformed; the message names it and its value.</exception>
    public static ClientSettings Read(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);
        return new(
            LogServerSetting.Resolve(args, environment),
            ServerAddressSetting.ContentServer.Resolve(args, environment),
            ServerAddressSetting.IntranetTest.Resolve(args, environment),
            ServerAddressSetting.ExtranetTest.Resolve(args, environment),
            AppFolders.ForDesktop(AppInfo.Default.ProductName, args, environment),
            DesktopSdkSettings.FromCommandLine(args),
            WindowOptions.FromCommandLine(args));
    }

    /// <summary>Makes the server addresses the ones the client talks to.</summary>
    public void ApplyAddresses()
    {
        AnalyticsUtil.LogServer = LogServer;
        ServerAddressSetting.ContentServer.Value = ContentServer;
        ServerAddressSetting.IntranetTest.Value = IntranetTest;
        ServerAddressSetting.ExtranetTest.Value = ExtranetTest;
    }
}
