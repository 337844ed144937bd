using System.Runtime.InteropServices;
using Engine.Rendering;

namespace Client.Tests.Host;

/// <summary>
/// The X display of the test run, seen from outside a program: finds a process's window by the process id its
/// window library records on it, reads what the window shows, and plays pointer events through the XTest
/// extension. Pictures come back with row 0 at the top, as the window shows them.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private const int ZPixmap = 2;
    private const long XA_CARDINAL = 6;

    // Xlib's default error handler ends the process; a window that is not viewable yet must only make its
    // picture unreadable. Kept in a field so the collector never frees what Xlib calls.
    private static readonly X.ErrorHandler IgnoreErrors = (_, _) => 0;

    private readonly IntPtr _display;

    static XDisplay() => X.XSetErrorHandler(IgnoreErrors);

    /// <summary>Opens the display <paramref name="name"/> (":7"), or the one named by the DISPLAY variable.</summary>
    public XDisplay(string? name = null)
    {
        _display = X.XOpenDisplay(name);
        if (_display == IntPtr.Zero) throw new InvalidOperationException("no X display " + (name ?? "(DISPLAY=" + Environment.GetEnvironmentVariable("DISPLAY") + ")"));
    }

    /// <summary>A top-level window whose _NET_WM_PID is <paramref name="pid"/>, or 0 when there is none yet.</summary>
    public IntPtr FindWindowOf(int pid)
    {
        var atom = X.XInternAtom(_display, "_NET_WM_PID", onlyIfExists: 1);
        if (atom == 0) return IntPtr.Zero;
        return Search(X.XDefaultRootWindow(_display), atom, pid, depth: 2);
    }

    private IntPtr Search(IntPtr window, nuint atom, int pid, int depth)
    {
        if (X.XQueryTree(_display, window, out _, out _, out var children, out var count) == 0) return IntPtr.Zero;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (PidOf(child, atom) == pid) return child;
                if (depth > 0 && Search(child, atom, pid, depth - 1) is var found && found != IntPtr.Zero) return found;
            }
            return IntPtr.Zero;
        }
        finally
        {
            if (children != IntPtr.Zero) X.XFree(children);
        }
    }

    private long PidOf(IntPtr window, nuint atom)
    {
        if (X.XGetWindowProperty(_display, window, atom, 0, 1, 0, (nuint)XA_CARDINAL, out _, out var format, out var items, out _, out var data) != 0) return -1;
        try
        {
            // Format 32 properties arrive as C longs.
            return format == 32 && items == 1 ? Marshal.ReadInt64(data) : -1;
        }
        finally
        {
            if (data != IntPtr.Zero) X.XFree(data);
        }
    }

    /// <summary>Where the window's top-left corner is on the screen.</summary>
    public (int X, int Y) PositionOf(IntPtr window)
    {
        X.XTranslateCoordinates(_display, window, X.XDefaultRootWindow(_display), 0, 0, out var x, out var y, out _);
        return (x, y);
    }

    /// <summary>What the window shows now, top row first.</summary>
    public Color32[,] Capture(IntPtr window) => TryCapture(window) ?? throw new InvalidOperationException("the window's picture cannot be read");

    /// <summary>What the window shows now, top row first; nothing while it cannot be read (not shown on the screen yet).</summary>
    public Color32[,]? TryCapture(IntPtr window)
    {
        if (X.XGetGeometry(_display, window, out _, out _, out _, out var width, out var height, out _, out _) == 0)
            throw new InvalidOperationException("the window is gone");
        var image = X.XGetImage(_display, window, 0, 0, width, height, nuint.MaxValue, ZPixmap);
        if (image == IntPtr.Zero) return null;
        try
        {
            var data = Marshal.ReadIntPtr(image, 16);
            var bytesPerLine = Marshal.ReadInt32(image, 44);
            var bitsPerPixel = Marshal.ReadInt32(image, 48);
            var red = (ulong)Marshal.ReadInt64(image, 56);
            var green = (ulong)Marshal.ReadInt64(image, 64);
            var blue = (ulong)Marshal.ReadInt64(image, 72);
            if (bitsPerPixel != 32) throw new InvalidOperationException("only 32-bit pictures are read, not " + bitsPerPixel);
            var pixels = new Color32[(int)height, (int)width];
            for (var y = 0; y < (int)height; y++)
            for (var x = 0; x < (int)width; x++)
            {
                var value = (uint)Marshal.ReadInt32(data, y * bytesPerLine + x * 4);
                pixels[y, x] = new Color32(Channel(value, red), Channel(value, green), Channel(value, blue), 255);
            }
            return pixels;
        }
        finally
        {
            X.XDestroyImage(image);
        }
    }

    private static byte Channel(uint value, ulong mask) => (byte)((value & mask) >> System.Numerics.BitOperations.TrailingZeroCount(mask));

    /// <summary>Moves the pointer to <paramref name="x"/>, <paramref name="y"/> of the screen.</summary>
    public void MovePointer(int x, int y)
    {
        X.XTestFakeMotionEvent(_display, -1, x, y, 0);
        X.XSync(_display, 0);
    }

    /// <summary>Presses or releases the primary button.</summary>
    public void Button(bool down)
    {
        X.XTestFakeButtonEvent(_display, 1, down ? 1 : 0, 0);
        X.XSync(_display, 0);
    }

    /// <summary>Writes a picture as a PNG file.</summary>
    public static void SavePng(Color32[,] pixels, string path)
    {
        int height = pixels.GetLength(0), width = pixels.GetLength(1);
        var texture = new Texture2D(width, height);
        var rows = new Color32[width * height];
        // Textures keep row 0 at the bottom.
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
            rows[(height - 1 - y) * width + x] = pixels[y, x];
        texture.SetPixels32(rows);
        File.WriteAllBytes(path, texture.EncodeToPng());
    }

    /// <summary>Closes the display.</summary>
    public void Dispose() => X.XCloseDisplay(_display);

    private static class X
    {
        public delegate int ErrorHandler(IntPtr display, IntPtr errorEvent);

        [DllImport("libX11.so.6")] public static extern IntPtr XSetErrorHandler(ErrorHandler handler);
        [DllImport("libX11.so.6")] public static extern IntPtr XOpenDisplay(string? name);
        [DllImport("libX11.so.6")] public static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] public static extern int XSync(IntPtr display, int discard);
        [DllImport("libX11.so.6")] public static extern IntPtr XDefaultRootWindow(IntPtr display);
        [DllImport("libX11.so.6")] public static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
        [DllImport("libX11.so.6")] public static extern int XFree(IntPtr data);
        [DllImport("libX11.so.6")]
        public static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
        [DllImport("libX11.so.6")]
        public static extern int XGetWindowProperty(IntPtr display, IntPtr window, nuint property, nint offset, nint length, int delete, nuint type,
            out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);
        [DllImport("libX11.so.6")]
        public static extern int XGetGeometry(IntPtr display, IntPtr drawable, out IntPtr root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
        [DllImport("libX11.so.6")]
        public static extern int XTranslateCoordinates(IntPtr display, IntPtr source, IntPtr destination, int x, int y, out int destX, out int destY, out IntPtr child);
        [DllImport("libX11.so.6")]
        public static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, nuint planeMask, int format);
        [DllImport("libX11.so.6")] public static extern int XDestroyImage(IntPtr image);
        [DllImport("libXtst.so.6")] public static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
        [DllImport("libXtst.so.6")] public static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
    }
}
