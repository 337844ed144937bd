using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine.Services;

/// <summary>What the device is: system, processor, memory and graphics. Graphics values are filled by the window host once it has a device.</summary>
public sealed record DeviceInfo
{
    /// <summary>Operating system text, with version and word size.</summary>
    public string OperatingSystem { get; init; } = "";

    /// <summary>The device model.</summary>
    public string DeviceModel { get; init; } = "";

    /// <summary>The device's name (host name).</summary>
    public string DeviceName { get; init; } = "";

    /// <summary>The kind of device.</summary>
    public DeviceKind DeviceType { get; init; } = DeviceKind.Desktop;

    /// <summary>The processor's model text.</summary>
    public string ProcessorType { get; init; } = "";

    /// <summary>The number of logical processors.</summary>
    public int ProcessorCount { get; init; }

    /// <summary>System memory in megabytes.</summary>
    public int SystemMemorySize { get; init; }

    /// <summary>The graphics device's name.</summary>
    public string GraphicsDeviceName { get; init; } = "Null Device";

    /// <summary>The graphics device's vendor name.</summary>
    public string GraphicsDeviceVendor { get; init; } = "";

    /// <summary>The graphics device's vendor id (PCI), 0 when unknown.</summary>
    public int GraphicsDeviceVendorId { get; init; }

    /// <summary>Graphics memory in megabytes.</summary>
    public int GraphicsMemorySize { get; init; }

    /// <summary>The graphics interface and driver version text.</summary>
    public string GraphicsDeviceVersion { get; init; } = "";

    /// <summary>The graphics interface's name.</summary>
    public string GraphicsDeviceType { get; init; } = "Null";

    /// <summary>The supported shader level (for example 30 for shader model 3.0).</summary>
    public int GraphicsShaderLevel { get; init; }

    /// <summary>The largest texture side in pixels.</summary>
    public int MaxTextureSize { get; init; }

    /// <summary>The system's language, as an English name ("Chinese", "English", ...).</summary>
    public string SystemLanguage { get; init; } = "";

    /// <summary>Reads this machine's values (graphics values stay at their no-device defaults).</summary>
    public static DeviceInfo ReadDesktop()
    {
        var osName = ReadKeyValue("/etc/os-release", "PRETTY_NAME") ?? RuntimeInformation.OSDescription;
        return new DeviceInfo
        {
            OperatingSystem = osName + " (" + RuntimeInformation.OSDescription + ") " + (Environment.Is64BitOperatingSystem ? "64bit" : "32bit"),
            DeviceModel = ReadFirstLine("/sys/class/dmi/id/product_name") ?? "PC",
            DeviceName = Environment.MachineName,
            DeviceType = DeviceKind.Desktop,
            ProcessorType = ReadCpuModel() ?? RuntimeInformation.ProcessArchitecture.ToString(),
            ProcessorCount = Environment.ProcessorCount,
            SystemMemorySize = ReadMemoryMegabytes(),
            SystemLanguage = LanguageName(CultureInfo.CurrentUICulture),
        };
    }

    private static string LanguageName(CultureInfo culture)
    {
        while (!culture.IsNeutralCulture && !Equals(culture.Parent, CultureInfo.InvariantCulture)) culture = culture.Parent;
        var name = Equals(culture, CultureInfo.InvariantCulture) ? "English" : culture.EnglishName;
        var paren = name.IndexOf(" (", StringComparison.Ordinal);
        return paren > 0 ? name[..paren] : name;
    }

    private static string? ReadCpuModel()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
                if (line.StartsWith("model name", StringComparison.Ordinal) && line.IndexOf(':') is var i and > 0)
                    return line[(i + 1)..].Trim();
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    private static int ReadMemoryMegabytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                var digits = new string(line.Where(char.IsAsciiDigit).ToArray());
                if (long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var kb)) return (int)(kb / 1024);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    private static string? ReadFirstLine(string path)
    {
        try { return File.Exists(path) ? File.ReadLines(path).FirstOrDefault()?.Trim() is { Length: > 0 } s ? s : null : null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    private static string? ReadKeyValue(string path, string key)
    {
        try
        {
            if (!File.Exists(path)) return null;
            foreach (var line in File.ReadLines(path))
                if (line.StartsWith(key + "=", StringComparison.Ordinal)) return line[(key.Length + 1)..].Trim('"');
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}
