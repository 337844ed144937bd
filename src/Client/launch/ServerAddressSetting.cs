using Engine;

namespace Launch;

/// <summary>
/// A server address the deployment chooses: a command-line option (<c>--name URL</c> or <c>--name=URL</c>),
/// else an environment variable, else a default. Always an absolute http or https address, kept without a
/// trailing "/".
/// </summary>
public sealed class ServerAddressSetting(string option, string variable, string fallback)
{
    /// <summary>The content server: its versions files and resource trees.</summary>
    public static ServerAddressSetting ContentServer { get; } = new("--content-server", "GAMECLIENT_CONTENT_SERVER", "http://127.0.0.1:8780");

    /// <summary>The development server on the local network.</summary>
    public static ServerAddressSetting IntranetTest { get; } = new("--intranet-test", "GAMECLIENT_INTRANET_TEST", "http://127.0.0.1:8081");

    /// <summary>The development server on the public network.</summary>
    public static ServerAddressSetting ExtranetTest { get; } = new("--extranet-test", "GAMECLIENT_EXTRANET_TEST", "http://127.0.0.1:8094");

    private string? _value;

    /// <summary>The command-line option.</summary>
    public string Option { get; } = option;

    /// <summary>The environment variable read when the command line does not give the address.</summary>
    public string Variable { get; } = variable;

    /// <summary>The address used when neither gives one.</summary>
    public string Default { get; } = fallback;

    /// <summary>The address: set, else resolved from the environment on first use.</summary>
    /// <exception cref="ArgumentException">The address set or found is not an absolute http or https address.</exception>
    public string Value
    {
        get => _value ??= Resolve([], Environment.GetEnvironmentVariable);
        set => _value = Validate(value);
    }

    /// <summary>The address from the command line, else the environment, else <see cref="Default"/>.</summary>
    /// <exception cref="ArgumentException">The option lacks its value, or the address is not an absolute http or https address.</exception>
    public string Resolve(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var found = CommandLine.OptionValue(args, Option, "an address");
        if (!string.IsNullOrEmpty(found)) return CommandLine.HttpAddress(found, Option);
        found = environment(Variable);
        return CommandLine.HttpAddress(string.IsNullOrEmpty(found) ? Default : found, Variable);
    }

    private string Validate(string address) => CommandLine.HttpAddress(address, Option);
}
