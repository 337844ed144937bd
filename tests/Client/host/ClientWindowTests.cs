using Engine.Rendering;
using Loopback;

namespace Client.Tests.Host;

/// <summary>
/// The real executable as ./run.sh starts it, on an X server of the test's own, pointed at a loopback game
/// server, log server and content server of the test. The content server publishes no update, so the game
/// starts with what is installed whatever else runs on the machine (./run.sh's content server included).
/// </summary>
public sealed class ClientWindowTests : IDisposable
{
    private static readonly Color32 Background = new(28, 84, 112, 255);
    private static readonly Color32 LoadingBackground = new(18, 23, 41, 255);

    private readonly string temp = Directory.CreateTempSubdirectory("client-window-test-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task The_executable_reaches_the_samples_first_screen_answers_a_click_and_quits_cleanly()
    {
        var serve = Directory.CreateDirectory(Path.Combine(temp, "serve")).FullName;
        File.WriteAllText(Path.Combine(serve, "versions.txt"), """{"serialcode_list": [], "versions": []}""");
        await using var content = ContentServer.Start(serve);
        var persistent = Path.Combine(temp, "persistent");
        ClientProcess.WriteListingNaming(content.Url("versions.txt"), persistent);
        using var gameServer = new LoopbackGameServer();
        await using var logServer = LogServer.Start();
        using var client = ClientProcess.Start(persistent, "--content-server", content.BaseUrl,
            "--intranet-test", "http://127.0.0.1:" + gameServer.Port, "--log-server", logServer.BaseUrl, "--sdk-login-frames", "5");
        client.WaitFor(() => client.Log.Contains("Startup: first screen shown"), "the first screen");
        client.WaitFor(() => client.Log.Contains("GameLink: message 1001, 18 bytes: 你好，服务器"), "the game server's echo");
        client.WaitFor(() => client.Log.Contains("Startup: logged in as 10001"), "the desktop SDK's login");

        var display = client.Display;
        var window = client.Window();

        Color32[,] shown = null!;
        client.WaitFor(() => ShowsFirstScreen(shown = display.Capture(window)), "the first screen's pixels", () => ClientProcess.Save(shown, "client-first-screen-unexpected.png"));
        ClientProcess.Save(shown, "client-first-screen.png");
        Assert.True(Grey(shown[210, 700]), "the first star is unlit before any click: " + shown[210, 700]);

        // The button's centre: (150, -80) from the middle of a 1280 x 720 screen, y down.
        var (left, top) = display.PositionOf(window);
        display.MovePointer(left + 790, top + 440);
        Thread.Sleep(200);
        display.Button(down: true);
        Thread.Sleep(200);
        display.Button(down: false);
        client.WaitFor(() => client.Log.Contains("FirstScreen: button clicked, 1 click(s)"), "the click");
        client.WaitFor(() => Gold((shown = display.Capture(window))[210, 700]), "the first star lit by the click");
        ClientProcess.Save(shown, "client-first-screen-clicked.png");

        Assert.Equal(0, client.Terminate());
        var text = client.Log;
        Assert.Contains("没有发布更新版本", text);
        Assert.Equal(1, content.CountOf("versions.txt"));
        Assert.Contains("GameController Start", text);
        Assert.Contains("Startup.CallMethod Method.QuitGame()", text);
        Assert.Contains("Startup: quitting, goodbye", text);
        Assert.DoesNotContain("Exception", text);
        Assert.Contains(logServer.Bodies, b => b.Contains("sample_first_screen"));
    }

    /// <summary>
    /// The sample's first screen: its background around the screen, white title pixels in the header, the
    /// logo's orange ring, the blue button, and nothing left of the loading view.
    /// </summary>
    internal static bool ShowsFirstScreen(Color32[,] p) =>
        p.GetLength(0) == ClientProcess.Height && p.GetLength(1) == ClientProcess.Width
        && Near(p[200, 60], Background) && Near(p[450, 1230], Background) && Near(p[560, 1000], Background)
        && CountWhite(p, 20, 120, 400, 880) > 500
        && p[370, 332].R > 200 && p[370, 332].G is > 90 and < 150 && p[370, 332].B < 80
        && p[440, 680].B > p[440, 680].R + 40
        && !Near(p[200, 60], LoadingBackground);

    private static int CountWhite(Color32[,] p, int top, int bottom, int left, int right)
    {
        var count = 0;
        for (var y = top; y < bottom; y++)
        for (var x = left; x < right; x++)
            if (p[y, x] is { R: > 230, G: > 230, B: > 230 }) count++;
        return count;
    }

    private static bool Near(Color32 c, Color32 want) => ClientProcess.Near(c, want);

    private static bool Grey(Color32 c) => Math.Abs(c.R - c.B) < 60 && c.R < 180;

    private static bool Gold(Color32 c) => c.R > 200 && c.G > 150 && c.B < 120;
}
