/*
 * Binds the system OpenGL library directly, so each call acts on the GL context current on the
 * calling thread. UiRenderer counts mask nesting with it: a mask's shape raises pixels equal to
 * the current depth by one, its children draw only where the new depth matches, and a second
 * drawing lowers them again.
 */
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// The OpenGL stencil calls Raylib does not wrap, made on Raylib's own context. Callers flush Raylib's
/// batch first, since the stencil state applies to whatever is drawn next.
/// </summary>
internal static partial class GlStencil
{
    /// <summary>
    /// A Linux library name, resolved at the first call; where it cannot be loaded, that call
    /// throws DllNotFoundException.
    /// </summary>
    private const string Gl = "libGL.so.1";
    public const uint StencilTest = 0x0B90;
    public const uint StencilBufferBit = 0x00000400;
    public const uint StencilBits = 0x0D57;
    public const uint Never = 0x0200;
    public const uint Equal = 0x0202;
    public const uint Always = 0x0207;
    public const uint Keep = 0x1E00;
    /// <summary>
    /// Stops at the buffer's maximum instead of wrapping. For a mask inside one other, pixels
    /// holding 1 become 2.
    /// </summary>
    public const uint Incr = 0x1E02;
    public const uint Decr = 0x1E03;

    [LibraryImport(Gl, EntryPoint = "glEnable")]
    public static partial void Enable(uint cap);

    [LibraryImport(Gl, EntryPoint = "glDisable")]
    public static partial void Disable(uint cap);

    [LibraryImport(Gl, EntryPoint = "glStencilFunc")]
    public static partial void StencilFunc(uint func, int reference, uint mask);

    [LibraryImport(Gl, EntryPoint = "glStencilOp")]
    public static partial void StencilOp(uint fail, uint depthFail, uint pass);

    /// <summary>
    /// Also limits which bits Clear can reset.
    /// </summary>
    [LibraryImport(Gl, EntryPoint = "glStencilMask")]
    public static partial void StencilMask(uint mask);

    /// <summary>
    /// GLboolean is one byte, hence U1.
    /// </summary>
    [LibraryImport(Gl, EntryPoint = "glColorMask")]
    public static partial void ColorMask([MarshalAs(UnmanagedType.U1)] bool r, [MarshalAs(UnmanagedType.U1)] bool g, [MarshalAs(UnmanagedType.U1)] bool b, [MarshalAs(UnmanagedType.U1)] bool a);

    [LibraryImport(Gl, EntryPoint = "glClearStencil")]
    public static partial void ClearStencil(int s);

    /// <summary>
    /// The scissor box limits this too, so DrawEntry resets the clip first.
    /// </summary>
    [LibraryImport(Gl, EntryPoint = "glClear")]
    public static partial void Clear(uint mask);

    /// <summary>
    /// Has room for one integer, so pass only names that yield a single value.
    /// </summary>
    [LibraryImport(Gl, EntryPoint = "glGetIntegerv")]
    public static partial void GetIntegerv(uint name, out int value);
}
