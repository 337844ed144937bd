namespace Engine.Services;

/// <summary>Facts about the application itself.</summary>
/// <param name="ProductName">The product's name; also the persistent folder's name.</param>
/// <param name="CompanyName">The company's name.</param>
/// <param name="Identifier">The application identifier (reverse domain form).</param>
/// <param name="Version">The application's version text.</param>
public sealed record AppInfo(string ProductName, string CompanyName, string Identifier, string Version)
{
    /// <summary>The values used when the client sets none.</summary>
    public static AppInfo Default { get; } = new("GameClient", "GameClient", "org.gameclient.desktop", "1.0.0");
}
