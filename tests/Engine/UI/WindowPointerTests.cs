using System.Numerics;
using Engine.Fonts;
using Engine.Rendering;
using Engine.Tests.Rendering;
using Engine.UI;
using Engine.Window;
using TestSupport;
using RL = Raylib_cs.Raylib;

namespace Engine.Tests.UI;

/// <summary>
/// The mouse of a real window under Xvfb, driven by synthetic X events (the XTest
/// extension of the X server), so that input travels the whole way: X server, window library, window host,
/// input module, controls. Screenshots are kept in the test output's "screenshots" folder.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowPointerTests : EngineTest
{
    // Frames a window may take to report an event that the X server has processed: it shows at the next poll or
    // the one after, so the bound only ends a test whose event never comes.
    private const int FramesToSeeAnEvent = 1000;

    /// <summary>Runs frames until <paramref name="seen"/> holds, at most <see cref="FramesToSeeAnEvent"/>.</summary>
    private static void RunUntil(WindowHost host, Func<bool> seen)
    {
        for (var f = 0; f < FramesToSeeAnEvent && !seen(); f++) Assert.True(host.RunFrame());
        Assert.True(seen());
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

        using var input = new SyntheticInput();
        var origin = RL.GetWindowPosition();
        void MoveTo(int x, int y)
        {
            input.MoveTo((int)origin.X + x, (int)origin.Y + y);
            var want = new Vector2(x, Height - y);
            RunUntil(host, () => Engine.Input.PointerPosition == want);
            Assert.Equal(want, Engine.Input.PointerPosition);
        }
        void Button(bool down)
        {
            input.Button(1, down);
            RunUntil(host, () => Engine.Input.PointerHeld == down);
            Assert.Equal(down, Engine.Input.PointerHeld);
        }

        MoveTo(200, 250);
        Button(down: true);
        // Upwards in steps of 15 pixels: past the drag threshold at once, then 8 more steps.
        for (var step = 1; step <= 9; step++) MoveTo(200, 250 - 15 * step);
        Button(down: false);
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
        using var input = new SyntheticInput();
        string Touches()
        {
            var touches = Engine.Input;
            return string.Join(" ", Enumerable.Range(0, touches.TouchCount).Select(i => touches.GetTouch(i)).Select(t => t.FingerId + "@" + t.Position.X + "," + t.Position.Y));
        }
        var origin = RL.GetWindowPosition();
        void Until(Func<bool> seen) => RunUntil(host, seen);
        input.MoveTo((int)origin.X + 200, (int)origin.Y + 150);
        Until(() => Engine.Input.PointerPosition == new Vector2(200, 150));
        input.Key(SyntheticInput.ControlL, down: true);
        Until(() => Engine.Input.GetKey(Key.LeftControl));
        input.MoveTo((int)origin.X + 230, (int)origin.Y + 130);
        input.Button(1, down: true);
        Until(() => Engine.Input.FingersDown == 2);
        Assert.Equal("0@230,170 1@170,130", Touches());
        input.MoveTo((int)origin.X + 260, (int)origin.Y + 150);
        Until(() => Engine.Input.PointerPosition == new Vector2(260, 150));
        Assert.Equal("0@260,150 1@140,150", Touches());
        input.Key(SyntheticInput.ControlL, down: false);
        Until(() => Engine.Input.FingersDown == 1);
        input.Button(1, down: false);
        Until(() => Engine.Input.FingersDown == 0);
    }
}
