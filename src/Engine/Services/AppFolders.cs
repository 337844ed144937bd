namespace Engine.Services;

/// <summary>
/// The application's folders. The persistent folder is writable and survives restarts; the packaged
/// folder holds the read-only files shipped with the program (the "AllRes" tree beside the executable).
/// Folders are created when something is first written into them, not here.
/// </summary>
public sealed class AppFolders
{
    /// <summary>The command-line option that sets the persistent folder: <c>--persistent-dir PATH</c> or <c>--persistent-dir=PATH</c>.</summary>
    public const string PersistentOption = "--persistent-dir";

    /// <summary>The environment variable that sets the persistent folder when the command line does not.</summary>
    public const string PersistentVariable = "GAMECLIENT_PERSISTENT_DIR";

    /// <summary>Makes folders from explicit paths (tests, tools).</summary>
    public AppFolders(string persistentDataPath, string packagedDataPath, string? temporaryCachePath = null)
    {
        PersistentDataPath = Normalize(persistentDataPath);
        PackagedDataPath = Normalize(packagedDataPath);
        TemporaryCachePath = Normalize(temporaryCachePath ?? Path.Combine(Path.GetTempPath(), "gameclient-cache"));
    }

    /// <summary>The writable folder kept across runs, with "/" separators and no trailing "/".</summary>
    public string PersistentDataPath { get; }

    /// <summary>The read-only folder of packaged files (it holds "AllRes"), with "/" separators and no trailing "/".</summary>
    public string PackagedDataPath { get; }

    /// <summary>A writable folder for files that may be thrown away.</summary>
    public string TemporaryCachePath { get; }

    /// <summary>
    /// The desktop folders: persistent from <see cref="PersistentOption"/>, else <see cref="PersistentVariable"/>,
    /// else $XDG_DATA_HOME (or ~/.local/share) + "/" + <paramref name="appFolderName"/>; packaged = the executable's folder.
    /// </summary>
    /// <exception cref="ArgumentException">The option lacks its value, or the option or the variable names a file.</exception>
    public static AppFolders ForDesktop(string appFolderName, IReadOnlyList<string>? args = null, Func<string, string?>? environment = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(appFolderName);
        environment ??= Environment.GetEnvironmentVariable;
        var persistent = Chosen(NonEmpty(CommandLine.OptionValue(args ?? [], PersistentOption, "a folder")), PersistentOption)
            ?? Chosen(NonEmpty(environment(PersistentVariable)), PersistentVariable)
            ?? DefaultPersistent(appFolderName, environment);
        var cache = Path.Combine(NonEmpty(environment("XDG_CACHE_HOME")) ?? Path.Combine(Home(environment), ".cache"), appFolderName);
        return new AppFolders(persistent, AppContext.BaseDirectory, cache);
    }

    // A folder the user names that is a file would only fail at the first write, long after the start.
    private static string? Chosen(string? path, string setting) =>
        path is not null && File.Exists(path) ? throw new ArgumentException(setting + " names a file, not a folder: " + path) : path;

    private static string DefaultPersistent(string appFolderName, Func<string, string?> environment)
    {
        // Per the XDG base directory rules, a relative XDG_DATA_HOME is invalid and is ignored.
        var dataHome = NonEmpty(environment("XDG_DATA_HOME"));
        if (dataHome is null || !Path.IsPathRooted(dataHome)) dataHome = Path.Combine(Home(environment), ".local", "share");
        return Path.Combine(dataHome, appFolderName);
    }

    private static string Home(Func<string, string?> environment) =>
        NonEmpty(environment("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    private static string? NonEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;

    private static string Normalize(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path).Replace('\\', '/');
        return full.Length > 1 ? full.TrimEnd('/') : full;
    }
}
