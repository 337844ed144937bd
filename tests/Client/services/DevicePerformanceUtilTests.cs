/*
 * Checks how a device's vendor, core count and memory sizes map to a performance tier, and which
 * log lines the decision leaves behind. Each case installs a made-up device in the engine's
 * services, asks for the tier twice by different routes and compares the result and the log.
 */
using Engine.Services;

namespace Client.Tests.Services;

public class DevicePerformanceUtilTests : ClientTest
{
    /// <summary>
    /// The values sit on the edges: 6000 graphics with 8000 system memory is High, while 7999 or
    /// 5999 drops to Mid. Below 2000 graphics or 4000 system memory it is Low. Four cores end the
    /// decision before memory is logged.
    /// </summary>
    [Theory]
    [InlineData(0x8086, 16, 16000, 32000, DevicePerformanceLevel.Low, "")]
    [InlineData(0x10DE, 4, 16000, 32000, DevicePerformanceLevel.Low, "CPU核心数：4")]
    [InlineData(0x10DE, 8, 6000, 8000, DevicePerformanceLevel.High, "CPU核心数：8|显存：6000,内存：8000")]
    [InlineData(0x10DE, 8, 6000, 7999, DevicePerformanceLevel.Mid, "CPU核心数：8|显存：6000,内存：7999")]
    [InlineData(0x10DE, 8, 6000, 4000, DevicePerformanceLevel.Mid, "CPU核心数：8|显存：6000,内存：4000")]
    [InlineData(0x10DE, 8, 6000, 3999, DevicePerformanceLevel.Low, "CPU核心数：8|显存：6000,内存：3999")]
    [InlineData(0x10DE, 8, 5999, 16000, DevicePerformanceLevel.Mid, "CPU核心数：8|显存：5999,内存：16000")]
    [InlineData(0x10DE, 5, 2000, 4000, DevicePerformanceLevel.Mid, "CPU核心数：5|显存：2000,内存：4000")]
    [InlineData(0x10DE, 8, 2000, 3999, DevicePerformanceLevel.Low, "CPU核心数：8|显存：2000,内存：3999")]
    [InlineData(0x10DE, 8, 1999, 16000, DevicePerformanceLevel.Low, "CPU核心数：8|显存：1999,内存：16000")]
    [InlineData(0, 8, 8000, 16000, DevicePerformanceLevel.High, "CPU核心数：8|显存：8000,内存：16000")]
    public void The_tier_follows_vendor_cores_and_memory_and_logs_what_it_read(int vendor, int cores, int graphics, int system, DevicePerformanceLevel tier, string lines)
    {
        Engine.Services.Device = new DeviceInfo
        {
            GraphicsDeviceVendorId = vendor,
            ProcessorCount = cores,
            GraphicsMemorySize = graphics,
            SystemMemorySize = system,
        };

        Assert.Equal(tier, DevicePerformanceUtil.GetDevicePerformanceLevel());
        Assert.Equal(lines, string.Join("|", Logged.Select(e => e.Text)));
        Assert.Equal((int)tier, DevicePerformanceUtil.DeviceLevel);
        // An empty text still splits into one part, so the case without log lines needs its own 0.
        Assert.Equal(lines.Length == 0 ? 0 : 2 * lines.Split('|').Length, Logged.Count);   // asked again, logged again
    }
}
