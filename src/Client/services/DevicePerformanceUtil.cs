using System.Globalization;
using Engine;

/// <summary>The device's performance tier.</summary>
public enum DevicePerformanceLevel
{
    /// <summary>Low-end: integrated graphics, few cores or little memory.</summary>
    Low = 0,

    /// <summary>Middle.</summary>
    Mid = 1,

    /// <summary>High-end.</summary>
    High = 2,
}

/// <summary>Sorts the device into a performance tier from its graphics vendor, processor count, graphics memory and system memory.</summary>
public static class DevicePerformanceUtil
{
    // Integrated graphics of this vendor always count as low-end.
    private const int IntegratedGraphicsVendorId = 0x8086;

    /// <summary>The device's tier, asked of the device anew at every call; the values it decides on go to the engine's log.</summary>
    public static DevicePerformanceLevel GetDevicePerformanceLevel()
    {
        var engine = GameEngine.Current;
        var device = engine.Services.Device;
        if (device.GraphicsDeviceVendorId == IntegratedGraphicsVendorId) return DevicePerformanceLevel.Low;
        engine.Log.Info("CPU核心数：" + device.ProcessorCount.ToString(CultureInfo.InvariantCulture));
        if (device.ProcessorCount < 5) return DevicePerformanceLevel.Low;
        var graphics = device.GraphicsMemorySize;
        var system = device.SystemMemorySize;
        engine.Log.Info("显存：" + graphics.ToString(CultureInfo.InvariantCulture) + ",内存：" + system.ToString(CultureInfo.InvariantCulture));
        if (graphics >= 6000)
            return system >= 8000 ? DevicePerformanceLevel.High : system >= 4000 ? DevicePerformanceLevel.Mid : DevicePerformanceLevel.Low;
        return graphics >= 2000 && system >= 4000 ? DevicePerformanceLevel.Mid : DevicePerformanceLevel.Low;
    }

    /// <summary>The tier as a number, asked of the device anew.</summary>
    public static int DeviceLevel => (int)GetDevicePerformanceLevel();
}
