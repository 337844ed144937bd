using System.Runtime.InteropServices;

namespace Engine.Tests.UI;

/// <summary>
/// Mouse and keyboard events made up on the X server (its XTest extension), over a connection of their own. Each
/// call returns once the server has processed the event, so the window library meets it at one of its next polls.
/// Disposing releases whatever is still pressed and moves the pointer off the window, so that a test failing
/// halfway leaves no button or key down and no pointer over the next test's window.
/// </summary>
internal sealed class SyntheticInput : IDisposable
{
    /// <summary>The keysym of the left Control key.</summary>
    public const nuint ControlL = 0xffe3;

    private readonly IntPtr _display;
    private readonly HashSet<uint> _buttonsDown = new();
    private readonly HashSet<nuint> _keysDown = new();

    /// <summary>Connects to the display of <c>DISPLAY</c>; throws when there is none.</summary>
    public SyntheticInput()
    {
        _display = XOpenDisplay(IntPtr.Zero);
        if (_display == IntPtr.Zero) throw new InvalidOperationException("the X display could not be opened for synthetic input");
    }

    /// <summary>Moves the pointer to (<paramref name="x"/>, <paramref name="y"/>) of the screen, from its top left.</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        Sync();
    }

    /// <summary>Presses or releases a mouse button (1 is the left one).</summary>
    public void Button(uint button, bool down)
    {
        XTestFakeButtonEvent(_display, button, down ? 1 : 0, 0);
        if (down) _buttonsDown.Add(button);
        else _buttonsDown.Remove(button);
        Sync();
    }

    /// <summary>Presses or releases the key of a keysym.</summary>
    public void Key(nuint keysym, bool down)
    {
        XTestFakeKeyEvent(_display, XKeysymToKeycode(_display, keysym), down ? 1 : 0, 0);
        if (down) _keysDown.Add(keysym);
        else _keysDown.Remove(keysym);
        Sync();
    }

    // XTest requests are buffered by the client library; the round trip sends them and waits until the server
    // has processed them, which is when it delivers the events they make.
    private void Sync() => XSync(_display, 0);

    /// <summary>Releases what is still pressed, parks the pointer in the screen's top left corner and disconnects.</summary>
    public void Dispose()
    {
        foreach (var key in _keysDown) XTestFakeKeyEvent(_display, XKeysymToKeycode(_display, key), 0, 0);
        foreach (var button in _buttonsDown) XTestFakeButtonEvent(_display, button, 0, 0);
        _keysDown.Clear();
        _buttonsDown.Clear();
        XTestFakeMotionEvent(_display, -1, 0, 0, 0);
        Sync();
        XCloseDisplay(_display);
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, int discard);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);
}
