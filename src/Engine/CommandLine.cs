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
}
