/*
 * Queries the OpenGL driver through libGL.so.1 and returns the answers in a copy of the given
 * device description. WindowHost calls Describe after its window has opened, because the queries
 * need a context current on the calling thread.
 */
using System.Runtime.InteropServices;
using Engine.Services;

namespace Engine.Window;

/// <summary>Reads the graphics device's names from the OpenGL context the window made current.</summary>
internal static partial class GraphicsDevice
{
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;
    private const uint GlMaxTextureSize = 0x0D33;

    /// <summary>
    /// Returns a raw pointer because the driver owns the string; marshalling it as a string would
    /// try to free that memory.
    /// </summary>
    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GetIntegerv(uint name, out int value);

    public static DeviceInfo Describe(DeviceInfo device)
    {
        // The library and its entry points are resolved at the first call, so a missing one throws
        // here.
        try
        {
            // A null pointer from the driver becomes an empty string.
            var vendor = Marshal.PtrToStringUTF8(GetString(GlVendor)) ?? "";
            var renderer = Marshal.PtrToStringUTF8(GetString(GlRenderer)) ?? "";
            var version = Marshal.PtrToStringUTF8(GetString(GlVersion)) ?? "";
            GetIntegerv(GlMaxTextureSize, out var maxTexture);
            return device with
            {
                GraphicsDeviceName = renderer,
                GraphicsDeviceVendor = vendor,
                GraphicsDeviceVersion = "OpenGL " + version,
                GraphicsDeviceType = "OpenGLCore",
                GraphicsShaderLevel = 35,
                MaxTextureSize = maxTexture,
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the GL library the device stays described as unknown; nothing else depends on it.
            return device with { GraphicsDeviceType = "OpenGLCore" };
        }
    }
}
