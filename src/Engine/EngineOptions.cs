namespace Engine;

/// <summary>Settings for a new <see cref="GameEngine"/>.</summary>
public sealed class EngineOptions
{
    /// <summary>The name of the scene that is active when the engine starts.</summary>
    public string InitialScene { get; init; } = "Main";

    /// <summary>The wall clock, time zone and real-time source; the system's by default.</summary>
    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;

    /// <summary>Where log messages are also written as lines; none by default.</summary>
    public TextWriter? LogEcho { get; init; }
}
