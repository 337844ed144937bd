namespace Engine;

/// <summary>The callback types of application-wide notifications.</summary>
public static class Application
{
    /// <summary>Receives the advertising identifier, whether tracking is allowed, and an error text when the request failed.</summary>
    public delegate void AdvertisingIdCallback(string advertisingId, bool trackingEnabled, string errorMessage);

    /// <summary>Called when the device runs low on memory.</summary>
    public delegate void LowMemoryCallback();

    /// <summary>Receives each message of the engine's log: its text, stack trace and kind.</summary>
    public delegate void LogCallback(string message, string stackTrace, LogKind kind);
}
