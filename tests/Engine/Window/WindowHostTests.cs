/*
 * Opens a real window through WindowHost, draws into it, reads the pixels back from a screenshot,
 * and checks how the window size is parsed from command-line arguments. The drawing test runs in
 * one sequence: register a drawer, run three frames, save and reload the picture, then request a
 * quit and see the next frame refused. The parsing tests need no display of their own, as they
 * only call WindowOptions.FromCommandLine.
 */
using Engine.Window;
using TestSupport;
using RL = Raylib_cs.Raylib;

namespace Engine.Tests.Window;

[Collection(WindowCollection.Name)]
public class WindowHostTests : EngineTest
{
    [Fact]
    public void The_window_draws_a_known_rectangle_that_a_screenshot_shows()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the window test needs a display; ./test.sh runs it under xvfb-run");
        var background = Color.FromBytes(10, 20, 30);
        var fill = Color.FromBytes(220, 40, 60);
        var drawnFrames = 0;
        var quitSeen = false;
        var app = new SceneObject("app").AddComponent<QuitProbe>();
        app.Quit = () => quitSeen = true;

        using (var host = new WindowHost(Engine, new WindowOptions { Width = 320, Height = 240, ClearColor = background, Resizable = false }))
        {
            // Declared inside the host's block, so the drawer is disposed before the host it
            // belongs to.
            using var drawer = host.AddDrawer(d =>
            {
                drawnFrames++;
                d.FillRectangle(40, 50, 100, 80, fill);
            });
            for (var i = 0; i < 3; i++) Assert.True(host.RunFrame());
            Assert.Equal((320, 240), (Engine.Services.Screen.Width, Engine.Services.Screen.Height));

            var png = Path.Combine(AppContext.BaseDirectory, "window-test.png");
            // Removes a picture left by an earlier run, which could otherwise satisfy the checks
            // below. File.Delete accepts a missing file.
            File.Delete(png);
            Assert.True(host.SaveScreenshot(png));
            Assert.True(new FileInfo(png).Length > 0);

            var image = RL.LoadImage(png);
            try
            {
                Assert.Equal((320, 240), (image.Width, image.Height));
                // Inside the rectangle (corners and centre), then outside it on every side.
                foreach (var (x, y) in new[] { (41, 51), (139, 129), (90, 90) })
                    Assert.Equal(fill.ToBytes(), Bytes(RL.GetImageColor(image, x, y)));
                // The rectangle covers x 40 to 139 and y 50 to 129, so (139, 129) above is its
                // last pixel, while x 39 and y 49 lie just outside.
                foreach (var (x, y) in new[] { (39, 90), (141, 90), (90, 49), (90, 131), (300, 220) })
                    Assert.Equal(background.ToBytes(), Bytes(RL.GetImageColor(image, x, y)));
            }
            finally
            {
                // The image's pixels are native memory that the garbage collector does not free,
                // so they are released even when an assertion fails.
                RL.UnloadImage(image);
            }

            Engine.RequestQuit();
            Assert.False(host.RunFrame());
        }
        // Still three after four RunFrame calls: the frame that answers the quit request must not
        // call the drawer.
        Assert.Equal(3, drawnFrames);
        Assert.True(quitSeen);
        Assert.Empty(Exceptions);
    }

    private static (byte, byte, byte, byte) Bytes(Raylib_cs.Color c) => (c.R, c.G, c.B, c.A);

    private sealed class QuitProbe : Behaviour
    {
        public Action? Quit;
        protected override void OnApplicationQuit() => Quit?.Invoke();
    }

    [Theory]
    [InlineData(new string[0], 1280, 720)]
    [InlineData(new[] { "--width", "800", "--height", "600" }, 800, 600)]
    [InlineData(new[] { "--size", "1024x768" }, 1024, 768)]
    public void Window_size_comes_from_the_command_line(string[] args, int width, int height)
    {
        var options = WindowOptions.FromCommandLine(args);
        Assert.Equal((width, height), (options.Width, options.Height));
    }

    /// <summary>
    /// Zero, a word and a size without its second number each fail. Assert.Throws wants exactly
    /// ArgumentException, so a derived exception type would fail the test.
    /// </summary>
    [Theory]
    [InlineData("--width", "0")]
    [InlineData("--width", "wide")]
    [InlineData("--size", "800")]
    public void Bad_window_sizes_are_refused(string option, string value) =>
        Assert.Throws<ArgumentException>(() => WindowOptions.FromCommandLine([option, value]));
}
