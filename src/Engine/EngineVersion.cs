using System.Reflection;

namespace Engine;

/// <summary>The engine's own version.</summary>
public static class EngineVersion
{
    /// <summary>The version text of the engine assembly (major.minor.build).</summary>
    public static string Text { get; } = typeof(GameEngine).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
}
