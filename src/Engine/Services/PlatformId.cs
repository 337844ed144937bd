namespace Engine.Services;

/// <summary>Which platform the program runs on. This client always runs as <see cref="LinuxDesktop"/>; the others exist so code can compare.</summary>
public enum PlatformId
{
    /// <summary>A Linux desktop build.</summary>
    LinuxDesktop,
    /// <summary>An Android phone build.</summary>
    Android,
    /// <summary>An iOS build.</summary>
    IPhone,
    /// <summary>A Windows desktop build.</summary>
    WindowsDesktop,
    /// <summary>The Windows editor.</summary>
    WindowsEditor,
    /// <summary>The macOS editor.</summary>
    MacEditor,
}

/// <summary>The kind of device.</summary>
public enum DeviceKind
{
    /// <summary>Unknown.</summary>
    Unknown,
    /// <summary>A phone or tablet.</summary>
    Handheld,
    /// <summary>A game console.</summary>
    Console,
    /// <summary>A desktop or laptop computer.</summary>
    Desktop,
}
