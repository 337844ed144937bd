using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Engine.Rendering;
using Loopback;

namespace Client.Tests.Host;

/// <summary>
/// The real executable as ./run.sh starts it, with its shipped "AllRes" and built-in resources, in a window
/// on an X server of the test's own, pointed at a loopback game server and log server of the test. The test
/// only waits on what the client shows: its log file and its window's pixels, each with a generous bound.
/// </summary>
public sealed class ClientWindowTests : IDisposable
{
    // Only a client that hangs comes near these; no check depends on how fast it runs.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private const int Width = 1280;
    private const int Height = 720;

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
        using var screen = new PrivateXServer(Width, Height, Patience);
        using var gameServer = new LoopbackGameServer();
        await using var logServer = LogServer.Start();
        var persistent = Path.Combine(temp, "persistent");
        using var client = StartClient(screen.Name, persistent, gameServer.Port, logServer.BaseUrl);
        try
        {
            var log = Path.Combine(persistent, "Log", "log_0");
            WaitFor(() => LogOf(log).Contains("Startup: first screen shown"), "the first screen", client, log);
            WaitFor(() => LogOf(log).Contains("GameLink: message 1001, 18 bytes: 你好，服务器"), "the game server's echo", client, log);
            WaitFor(() => LogOf(log).Contains("Startup: logged in as 10001"), "the desktop SDK's login", client, log);

            using var display = new XDisplay(screen.Name);
            var window = IntPtr.Zero;
            WaitFor(() => (window = display.FindWindowOf(client.Id)) != IntPtr.Zero, "the client's window", client, log);

            Color32[,] shown = null!;
            WaitFor(() => ShowsFirstScreen(shown = display.Capture(window)), "the first screen's pixels", client, log, () => Save(shown, "client-first-screen-unexpected.png"));
            Save(shown, "client-first-screen.png");
            Assert.True(Grey(shown[210, 700]), "the first star is unlit before any click: " + shown[210, 700]);

            // The button's centre: (150, -80) from the middle of a 1280 x 720 screen, y down.
            var (left, top) = display.PositionOf(window);
            display.MovePointer(left + 790, top + 440);
            Thread.Sleep(200);
            display.Button(down: true);
            Thread.Sleep(200);
            display.Button(down: false);
            WaitFor(() => LogOf(log).Contains("FirstScreen: button clicked, 1 click(s)"), "the click", client, log);
            WaitFor(() => Gold((shown = display.Capture(window))[210, 700]), "the first star lit by the click", client, log);
            Save(shown, "client-first-screen-clicked.png");

            Assert.Equal(0, kill(client.Id, SIGTERM));
            Assert.True(client.WaitForExit((int)Patience.TotalMilliseconds), "the client did not end after the termination signal");
            Assert.Equal(0, client.ExitCode);
            var text = LogOf(log);
            Assert.Contains("GameController Start", text);
            Assert.Contains("Startup.CallMethod Method.QuitGame()", text);
            Assert.Contains("Startup: quitting, goodbye", text);
            Assert.DoesNotContain("Exception", text);
            Assert.Contains(logServer.Bodies, b => b.Contains("sample_first_screen"));
        }
        finally
        {
            if (!client.HasExited) client.Kill(entireProcessTree: true);
        }
    }

    // The sample's background around the screen, white title pixels in the header, the logo's orange ring, the
    // blue button, and nothing left of the loading view.
    private static bool ShowsFirstScreen(Color32[,] p) =>
        p.GetLength(0) == Height && p.GetLength(1) == Width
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

    private static bool Near(Color32 c, Color32 want) =>
        Math.Abs(c.R - want.R) <= 12 && Math.Abs(c.G - want.G) <= 12 && Math.Abs(c.B - want.B) <= 12;

    private static bool Grey(Color32 c) => Math.Abs(c.R - c.B) < 60 && c.R < 180;

    private static bool Gold(Color32 c) => c.R > 200 && c.G > 150 && c.B < 120;

    private static void Save(Color32[,]? picture, string name)
    {
        if (picture is not null) XDisplay.SavePng(picture, Path.Combine(AppContext.BaseDirectory, name));
    }

    // The executable from its own build output beside this assembly's (same configuration and framework).
    private static Process StartClient(string display, string persistent, int gamePort, string logServer)
    {
        var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = framework.Parent!;
        var repository = configuration.Parent!.Parent!.Parent!.Parent!.FullName;
        var client = Path.Combine(repository, "src", "Client", "bin", configuration.Name, framework.Name, "GameClient.dll");
        Assert.True(File.Exists(client), "the client is not built at " + client);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment = { ["DISPLAY"] = display },
        };
        foreach (var arg in new[]
        {
            client, "--size", Width + "x" + Height, "--persistent-dir", persistent,
            "--intranet-test", "http://127.0.0.1:" + gamePort, "--log-server", logServer, "--sdk-login-frames", "5",
        })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        // Drained so that a chatty client never blocks on a full pipe.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (Echo) Echo.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static readonly StringBuilder Echo = new();

    private static string LogOf(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream, Encoding.UTF8).ReadToEnd();
        }
        catch (IOException)
        {
            return "";
        }
    }

    private static void WaitFor(Func<bool> condition, string what, Process client, string log, Action? onGiveUp = null)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (client.HasExited || watch.Elapsed > Patience)
            {
                onGiveUp?.Invoke();
                string echo;
                lock (Echo) echo = Echo.ToString();
                Assert.Fail("waiting for " + what + (client.HasExited ? ": the client exited with " + client.ExitCode : ": gave up")
                    + "\n--- log file ---\n" + LogOf(log) + "\n--- standard error ---\n" + echo);
            }
            Thread.Sleep(50);
        }
    }

    private const int SIGTERM = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
