namespace Engine;

/// <summary>Settings for a new <see cref="GameEngine"/>.</summary>
public sealed class EngineOptions
{
    /// <summary>The name of the scene that is active when the engine starts.</summary>
    public string InitialScene { get; init; } = "Main";

    /// <summary>The wall clock, time zone and real-time source; the system's by default.</summary>
    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;

    /// <summary>The application's folders; by default the desktop ones for <see cref="App"/>, from <see cref="CommandLine"/> and the environment.</summary>
    public Services.AppFolders? Folders { get; init; }

    /// <summary>Facts about the application; <see cref="Services.AppInfo.Default"/> when not set.</summary>
    public Services.AppInfo? App { get; init; }

    /// <summary>The program's command-line arguments (for the persistent-folder option).</summary>
    public IReadOnlyList<string> CommandLine { get; init; } = [];

    /// <summary>Where log messages are also written as lines; none by default.</summary>
    public TextWriter? LogEcho { get; init; }
}
