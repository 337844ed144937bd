using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Fonts;
using Engine.Rendering;
using Engine.Tests.Rendering;
using Engine.UI;
using Engine.Window;
using RL = Raylib_cs.Raylib;

namespace Engine.Tests.UI;

/// <summary>
/// The mouse of a real window under Xvfb, driven by synthetic X events (the XTest
/// extension of the X server), so that input travels the whole way: X server, window library, window host,
/// input module, controls. Screenshots are kept in the test output's "screenshots" folder.
/// </summary>
public class WindowPointerTests : EngineTest
{
    private static class X
    {
        [DllImport("libX11.so.6")] public static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport("libX11.so.6")] public static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] public static extern int XSync(IntPtr display, int discard);
        [DllImport("libXtst.so.6")] public static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
        [DllImport("libXtst.so.6")] public static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
        [DllImport("libXtst.so.6")] public static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);
        [DllImport("libX11.so.6")] public static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);
        public const nuint ControlL = 0xffe3;
    }

    private const int Width = 400;
    private const int Height = 300;
    private static readonly Color32 Red = new(220, 40, 40, 255);
    private static readonly Color32 Green = new(40, 200, 60, 255);

    /// <summary>The row colour under a window point (x, y from the top left): 'r', 'g' or '?' for anything else.</summary>
    private static char RowAt(Texture2D shot, int x, int yFromTop)
    {
        var c = shot.GetPixel32(x, Height - 1 - yFromTop);
        if (Math.Abs(c.R - Red.R) < 20 && Math.Abs(c.G - Red.G) < 20) return 'r';
        if (Math.Abs(c.R - Green.R) < 20 && Math.Abs(c.G - Green.G) < 20) return 'g';
        return '?';
    }

    private static string Column(Texture2D shot) => new(Enumerable.Range(0, 12).Select(i => RowAt(shot, 300, 10 + 24 * i)).ToArray());

    [Fact]
    public void Dragging_a_scroll_view_of_fifty_buttons_with_the_mouse_moves_its_content()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the window test needs a display; ./test.sh runs it under xvfb-run");
        using var host = new WindowHost(Engine, new WindowOptions { Width = Width, Height = Height, Resizable = false, ClearColor = Color.Black });
        using var renderer = UiRenderer.AttachTo(host, Engine);

        var canvas = new SceneObject("Canvas", new RectTransform()).AddComponent<Canvas>();
        var view = new SceneObject("View", new RectTransform());
        view.SetParent(canvas.SceneObject);
        ((RectTransform)view.Transform).SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        view.AddComponent<Image>().Color = Color.Black;
        view.AddComponent<RectMask2D>();
        var content = new SceneObject("Content", new RectTransform());
        content.SetParent(view);
        var contentRect = (RectTransform)content.Transform;
        contentRect.SetLayout(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 4f;
        column.ChildForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var clicks = 0;
        for (var i = 0; i < 50; i++)
        {
            var button = new SceneObject("Button " + i, new RectTransform());
            button.SetParent(content);
            var c = i % 2 == 0 ? Red : Green;
            button.AddComponent<Image>().Color = Color.FromBytes(c.R, c.G, c.B);
            button.AddComponent<LayoutElement>().PreferredHeight = 20f;
            button.AddComponent<Button>().OnClick.AddListener(() => clicks++);
            var label = new SceneObject("Label", new RectTransform());
            label.SetParent(button);
            ((RectTransform)label.Transform).SetLayout(Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(0f, 0.5f), new Vector2(-8f, 0f), new Vector2(8f, 0f));
            var text = label.AddComponent<Text>();
            text.TextValue = "Button " + i;
            text.FontSize = 14;
            text.Alignment = TextAnchor.MiddleLeft;
            text.Color = Color.White;
        }
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = contentRect;
        scroll.Horizontal = false;
        scroll.Movement = ScrollRect.MovementType.Clamped;
        scroll.Inertia = false;

        for (var i = 0; i < 3; i++) Assert.True(host.RunFrame());
        Assert.Equal(50 * 20 + 49 * 4, contentRect.Rect.Height);
        var before = Screenshots.Shoot(host, renderer, "scroll-view-before");
        // Rows of 24 pixels from the top: red, green, red...
        Assert.Equal("rgrgrgrgrgrg", Column(before));

        var display = X.XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            var origin = RL.GetWindowPosition();
            void MoveTo(int x, int y)
            {
                X.XTestFakeMotionEvent(display, -1, (int)origin.X + x, (int)origin.Y + y, 0);
                X.XSync(display, 0);
                // The window library sees the event in one of the next frames: run frames until the host reports it.
                var want = new Vector2(x, Height - y);
                for (var f = 0; f < 120 && Engine.Input.PointerPosition != want; f++) Assert.True(host.RunFrame());
                Assert.Equal(want, Engine.Input.PointerPosition);
            }
            void Button(bool down)
            {
                X.XTestFakeButtonEvent(display, 1, down ? 1 : 0, 0);
                X.XSync(display, 0);
                for (var f = 0; f < 120 && Engine.Input.PointerHeld != down; f++) Assert.True(host.RunFrame());
                Assert.Equal(down, Engine.Input.PointerHeld);
            }

            MoveTo(200, 250);
            Button(down: true);
            // Upwards in steps of 15 pixels: past the drag threshold at once, then 8 more steps.
            for (var step = 1; step <= 9; step++) MoveTo(200, 250 - 15 * step);
            Button(down: false);
        }
        finally
        {
            X.XCloseDisplay(display);
        }
        for (var i = 0; i < 3; i++) Assert.True(host.RunFrame());

        // The drag begins where it crossed the threshold (15 pixels up), so the content moved by the other 120.
        Assert.Equal(120f, contentRect.AnchoredPosition.Y, 1);
        Assert.Equal(0, clicks);
        var after = Screenshots.Shoot(host, renderer, "scroll-view-after");
        // 120 pixels are 5 rows: row 5 (green) is now the top row.
        Assert.Equal("grgrgrgrgrgr", Column(after));
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void Holding_control_turns_the_mouse_into_two_fingers_mirrored_through_where_the_key_went_down()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the window test needs a display; ./test.sh runs it under xvfb-run");
        using var host = new WindowHost(Engine, new WindowOptions { Width = Width, Height = Height, Resizable = false, ClearColor = Color.Black });
        var display = X.XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        string Touches()
        {
            var input = Engine.Input;
            return string.Join(" ", Enumerable.Range(0, input.TouchCount).Select(i => input.GetTouch(i)).Select(t => t.FingerId + "@" + t.Position.X + "," + t.Position.Y));
        }
        try
        {
            var origin = RL.GetWindowPosition();
            void Until(Func<bool> seen)
            {
                X.XSync(display, 0);
                for (var f = 0; f < 120 && !seen(); f++) Assert.True(host.RunFrame());
                Assert.True(seen());
            }
            X.XTestFakeMotionEvent(display, -1, (int)origin.X + 200, (int)origin.Y + 150, 0);
            Until(() => Engine.Input.PointerPosition == new Vector2(200, 150));
            var control = X.XKeysymToKeycode(display, X.ControlL);
            X.XTestFakeKeyEvent(display, control, 1, 0);
            Until(() => Engine.Input.GetKey(Key.LeftControl));
            X.XTestFakeMotionEvent(display, -1, (int)origin.X + 230, (int)origin.Y + 130, 0);
            X.XTestFakeButtonEvent(display, 1, 1, 0);
            Until(() => Engine.Input.FingersDown == 2);
            Assert.Equal("0@230,170 1@170,130", Touches());
            X.XTestFakeMotionEvent(display, -1, (int)origin.X + 260, (int)origin.Y + 150, 0);
            Until(() => Engine.Input.PointerPosition == new Vector2(260, 150));
            Assert.Equal("0@260,150 1@140,150", Touches());
            X.XTestFakeKeyEvent(display, control, 0, 0);
            Until(() => Engine.Input.FingersDown == 1);
            X.XTestFakeButtonEvent(display, 1, 0, 0);
            Until(() => Engine.Input.FingersDown == 0);
        }
        finally
        {
            X.XCloseDisplay(display);
        }
    }
}
