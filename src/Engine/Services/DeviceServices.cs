namespace Engine.Services;

/// <summary>
/// The device and application services of one engine. Every service sits behind a small interface with
/// a desktop default; tests swap in the doubles (<see cref="MemoryPreferences"/>, <see cref="FixedNetworkReachability"/>, ...).
/// </summary>
public sealed class DeviceServices
{
    private IPreferences? _preferences;
    private DeviceId? _deviceId;
    private DeviceInfo? _device;

    /// <summary>Makes the desktop services over the given folders; nothing is read or written until first used.</summary>
    public DeviceServices(AppFolders folders, AppInfo? app = null, EngineLog? log = null)
    {
        Folders = folders ?? throw new ArgumentNullException(nameof(folders));
        App = app ?? AppInfo.Default;
        Log = log;
        UrlOpener = new DesktopUrlOpener(log);
    }

    private EngineLog? Log { get; }

    /// <summary>The persistent, packaged and cache folders.</summary>
    public AppFolders Folders { get; }

    /// <summary>Facts about the application.</summary>
    public AppInfo App { get; }

    /// <summary>The platform this runs on.</summary>
    public PlatformId Platform { get; set; } = PlatformId.LinuxDesktop;

    /// <summary>The preferences store; by default a file in the persistent folder, opened on first use.</summary>
    public IPreferences Preferences
    {
        get => _preferences ??= new FilePreferences(Path.Combine(Folders.PersistentDataPath, FilePreferences.FileName), Log);
        set => _preferences = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The device's unique identifier, made once and stored in the persistent folder.</summary>
    public string DeviceUniqueIdentifier => (_deviceId ??= new DeviceId(Path.Combine(Folders.PersistentDataPath, DeviceId.FileName), Log)).Value;

    /// <summary>What the device is; read from the system on first use, and updated by the window host.</summary>
    public DeviceInfo Device
    {
        get => _device ??= DeviceInfo.ReadDesktop();
        set => _device = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The screen's size and density.</summary>
    public ScreenInfo Screen { get; } = new();

    /// <summary>The network reachability.</summary>
    public INetworkReachability Network { get; set; } = new DesktopNetworkReachability();

    /// <summary>The clipboard; in memory until a window host puts the system clipboard here.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>The accelerometer; zero on a desktop.</summary>
    public IAccelerometer Accelerometer { get; set; } = new FixedAccelerometer();

    /// <summary>The classes of the app's Android side, opened by name; empty until the program registers its platform's.</summary>
    public global::Engine.Android.AndroidClasses Android { get; } = new();

    /// <summary>Opens addresses in the browser.</summary>
    public IUrlOpener UrlOpener { get; set; }

    /// <summary>Opens an absolute http or https address; answers whether it was opened.</summary>
    public bool OpenUrl(string url) => UrlOpener.OpenUrl(url);
}
