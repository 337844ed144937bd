namespace Engine;

/// <summary>Reads options of the form <c>--name VALUE</c> or <c>--name=VALUE</c> from a command line.</summary>
public static class CommandLine
{
    /// <summary>
    /// The value of the last occurrence of <paramref name="option"/>, or none when it is absent;
    /// <paramref name="what"/> names the value in the error for an option given last without one.
    /// </summary>
    /// <exception cref="ArgumentException">The option is the last argument and has no value after it.</exception>
    public static string? OptionValue(IReadOnlyList<string> args, string option, string what)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? found = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == option)
            {
                if (i + 1 >= args.Count) throw new ArgumentException(option + " needs " + what + " after it");
                found = args[++i];
            }
            else if (arg.StartsWith(option + "=", StringComparison.Ordinal))
            {
                found = arg[(option.Length + 1)..];
            }
        }
        return found;
    }

    /// <summary>
    /// A server address of a setting without its trailing "/", once it is known to be an absolute http or https
    /// address without query or fragment; <paramref name="setting"/> names where it came from in the error.
    /// </summary>
    /// <exception cref="ArgumentException">It is not.</exception>
    public static string HttpAddress(string address, string setting)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.Query.Length > 0 || uri.Fragment.Length > 0)
            throw new ArgumentException(setting + " must be an absolute http or https address without query or fragment: " + address);
        return address.TrimEnd('/');
    }
}
