using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using Engine.Rendering;
using Engine.Services;

namespace Lumo.Units;

public static partial class EngineUnits
{
    private const long Megabyte = 1048576;

    /// <summary>The names from the root down to <paramref name="target"/>, joined by <paramref name="separator"/>; none for anything but a scene object or component.</summary>
    public static string? GetFullName(EngineObject? target, string separator) => GetFullName(target, null, separator);

    /// <summary>
    /// The names of the objects from just below <paramref name="parent"/> down to <paramref name="target"/> (a scene
    /// object, a transform or another component), joined by <paramref name="separator"/>; from the root when
    /// <paramref name="parent"/> is none or not an ancestor. None for anything else.
    /// </summary>
    public static string? GetFullName(EngineObject? target, Transform? parent, string separator)
    {
        var transform = target switch
        {
            SceneObject obj => obj.Transform,
            Component component => component.Transform,
            _ => null,
        };
        if (transform is null) return null;
        var text = transform.SceneObject.Name;
        for (var current = transform.Parent; current is not null && !ReferenceEquals(current, parent); current = current.Parent)
            text = current.SceneObject.Name + separator + text;
        return text;
    }

    /// <summary>The first IPv4 address of the device's own host name as the name service resolves it; none when there is none. Raises when the name does not resolve.</summary>
    public static IPAddress? GetSelfIp() =>
        Dns.GetHostAddresses(Dns.GetHostName()).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);

    /// <summary>The multi-line report on the device and the app, one labelled value per line, the groups apart by an empty line.</summary>
    public static string SysInfo()
    {
        var engine = GameEngine.Current;
        var services = engine.Services;
        var device = services.Device;
        var quality = QualitySettings.Of(engine);
        var reserved = EngineMemory.ReservedBytes;
        var allocated = EngineMemory.AllocatedBytes;
        var sb = new StringBuilder(1024);
        sb.Append("操作系统：\t").Append(device.OperatingSystem);
        Line(sb, "CPU类型：\t", device.ProcessorType);
        Line(sb, "CPU处理核数：\t", device.ProcessorCount);
        Line(sb, "显卡设备名称：\t", device.GraphicsDeviceName);
        Line(sb, "显卡类型：\t", device.GraphicsDeviceType);
        Line(sb, "显存（M）：\t", device.GraphicsMemorySize);
        Line(sb, "显卡厂商：\t", device.GraphicsDeviceVendor);
        Line(sb, "显卡支持版本：\t", device.GraphicsDeviceVersion);
        Line(sb, "支持Shader层级：\t", device.GraphicsShaderLevel);
        Line(sb, "支持最大图片尺寸：\t", device.MaxTextureSize).Append('\n');
        Line(sb, "内存大小（M）：\t", device.SystemMemorySize);
        Line(sb, "保留内存（M）：\t", reserved / Megabyte);
        Line(sb, "已使用内存（M）：\t", allocated / Megabyte);
        Line(sb, "剩余内存（M）：\t", Math.Max(0, reserved - allocated) / Megabyte);
        Line(sb, "托管堆内存（M）：\t", EngineMemory.ManagedHeapSize / Megabyte);
        Line(sb, "托管堆已用内存（M）：\t", EngineMemory.ManagedHeapUsed / Megabyte).Append('\n');
        Line(sb, "分辨率：   \t", services.Screen.Width).Append(" x ").Append(services.Screen.Height.ToString(CultureInfo.InvariantCulture));
        Line(sb, "DPI：            \t", services.Screen.Dpi.ToString(CultureInfo.InvariantCulture));
        Line(sb, "图像质量：\t(0-", quality.Names.Count - 1).Append(")  ").Append(quality.Level.ToString(CultureInfo.InvariantCulture));
        Line(sb, "Platform：\t", services.Platform.ToString());
        Line(sb, "项目名称：\t", services.App.ProductName);
        Line(sb, "公司名称：\t", services.App.CompanyName);
        Line(sb, "项目 I D ：\t", services.App.Identifier);
        Line(sb, "项目版本：\t", services.App.Version);
        Line(sb, "网络类型：\t", services.Network.Reachability.ToString());
        Line(sb, "网络地址：\t", SelfIpText());
        Line(sb, "语言类型：\t", device.SystemLanguage);
        Line(sb, "引擎版本：\t", EngineVersion.Text).Append('\n');
        Line(sb, "设备模式：\t", device.DeviceModel);
        Line(sb, "设备名称：\t", device.DeviceName);
        Line(sb, "设备类型：\t", device.DeviceType.ToString());
        Line(sb, "设备标识：\t", services.DeviceUniqueIdentifier);
        return sb.ToString();
    }

    // A report is still wanted on a device whose own name does not resolve: the address is then left empty.
    private static string SelfIpText()
    {
        try { return GetSelfIp()?.ToString() ?? ""; }
        catch (SocketException) { return ""; }
    }

    private static StringBuilder Line(StringBuilder sb, string label, string value) => sb.Append('\n').Append(label).Append(value);

    private static StringBuilder Line(StringBuilder sb, string label, long value) => Line(sb, label, value.ToString(CultureInfo.InvariantCulture));
}
