using Engine;

namespace Analytics;

/// <summary>
/// The log server's base address: the command-line option <c>--log-server URL</c> (or <c>--log-server=URL</c>),
/// else the environment variable <c>GAMECLIENT_LOG_SERVER</c>, else <see cref="Default"/>. An absolute
/// http or https address; the reporter adds the events' path to it.
/// </summary>
public static class LogServerSetting
{
    /// <summary>The command-line option.</summary>
    public const string Option = "--log-server";

    /// <summary>The environment variable read when the command line does not give the address.</summary>
    public const string Variable = "GAMECLIENT_LOG_SERVER";

    /// <summary>The address used when none is given: HTTPS on this machine, so a build that names no server posts nowhere else.</summary>
    public const string Default = "https://127.0.0.1";

    /// <summary>The address from the command line, else the environment, else <see cref="Default"/>.</summary>
    /// <exception cref="ArgumentException">The option lacks its value, or the address is not an absolute http or https address.</exception>
    public static string Resolve(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var found = CommandLine.OptionValue(args, Option, "an address");
        if (!string.IsNullOrEmpty(found)) return CommandLine.HttpAddress(found, Option);
        found = environment(Variable);
        return CommandLine.HttpAddress(string.IsNullOrEmpty(found) ? Default : found, Variable);
    }

    /// <summary>The address without a trailing "/", once it is known to be an absolute http or https address.</summary>
    /// <exception cref="ArgumentException">It is not.</exception>
    public static string Validate(string address) => CommandLine.HttpAddress(address, "the log server address");
}
