namespace Engine;

/// <summary>Facts about this build of the engine.</summary>
public static class EngineInfo
{
    /// <summary>The engine's version text, as device reports show it.</summary>
    public const string Version = "0.1.0";
}
