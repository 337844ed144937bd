using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Rendering;

namespace Client.Tests.Host;

/// <summary>
/// The real executable as ./run.sh starts it, from its own build output beside this assembly's (same
/// configuration and framework), with its shipped "AllRes" and built-in resources, in a window alone on an X
/// server of its own. Tests only wait on what it shows: its log file and its window's pixels, each with a
/// generous bound.
/// </summary>
public sealed class ClientProcess : IDisposable
{
    /// <summary>Only a client that hangs comes near this; no check depends on how fast it runs.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>The window's drawing area.</summary>
    public const int Width = 1280;

    /// <summary>The window's drawing area.</summary>
    public const int Height = 720;

    private const int SIGTERM = 15;

    private readonly StringBuilder echo = new();
    private readonly PrivateXServer screen;

    private ClientProcess(PrivateXServer screen, Process process, string persistentDir)
    {
        this.screen = screen;
        Process = process;
        PersistentDir = persistentDir;
        Display = new XDisplay(screen.Name);
    }

    /// <summary>The client's X server, as the test sees it.</summary>
    public XDisplay Display { get; }

    /// <summary>The client's process.</summary>
    public Process Process { get; }

    /// <summary>The client's persistent folder.</summary>
    public string PersistentDir { get; }

    /// <summary>The client's first log file.</summary>
    public string LogPath => Path.Combine(PersistentDir, "Log", "log_0");

    /// <summary>The repository's folder, found from this assembly's build output (tests/Client/bin/CONFIG/FRAMEWORK).</summary>
    public static string Repository => BuildOutput.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;

    /// <summary>The client's build output folder, holding the executable and what it ships.</summary>
    public static string ClientFolder => Path.Combine(Repository, "src", "Client", "bin", BuildOutput.Parent!.Name, BuildOutput.Name);

    private static DirectoryInfo BuildOutput => new(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));

    /// <summary>Starts the client over <paramref name="persistentDir"/> with a 1280 x 720 window and the options given.</summary>
    public static ClientProcess Start(string persistentDir, params string[] options)
    {
        var client = Path.Combine(ClientFolder, "GameClient.dll");
        Assert.True(File.Exists(client), "the client is not built at " + client);
        var screen = new PrivateXServer(Width, Height, Patience);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment = { ["DISPLAY"] = screen.Name },
        };
        // The client's own settings come from the test alone: a developer's shell may name other servers.
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("GAMECLIENT_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(name);
        foreach (var arg in new[] { client, "--size", Width + "x" + Height, "--persistent-dir", persistentDir }.Concat(options))
            start.ArgumentList.Add(arg);
        var process = new ClientProcess(screen, Process.Start(start)!, persistentDir);
        // Drained so that a chatty client never blocks on a full pipe.
        process.Process.OutputDataReceived += (_, _) => { };
        process.Process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (process.echo) process.echo.AppendLine(e.Data); };
        process.Process.BeginOutputReadLine();
        process.Process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Installs in <paramref name="persistentDir"/> the packaged listing as if downloaded once before with its
    /// versions file at <paramref name="versionsUrl"/>: the client keeps the packaged version and asks there.
    /// </summary>
    public static void WriteListingNaming(string versionsUrl, string persistentDir)
    {
        var listing = JsonNode.Parse(File.ReadAllText(Path.Combine(ClientFolder, "AllRes", "res_list_all.txt")))!;
        listing["url"] = versionsUrl;
        var path = Path.Combine(persistentDir, "AllRes", "res_list_all.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, listing.ToJsonString());
    }

    /// <summary>The client's first log file as it stands.</summary>
    public string Log
    {
        get
        {
            try
            {
                using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                return new StreamReader(stream, Encoding.UTF8).ReadToEnd();
            }
            catch (IOException)
            {
                return "";
            }
        }
    }

    /// <summary>Waits until <paramref name="condition"/> holds; fails with the log and the standard error when the client exits or hangs.</summary>
    public void WaitFor(Func<bool> condition, string what, Action? onGiveUp = null)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (Process.HasExited || watch.Elapsed > Patience)
            {
                onGiveUp?.Invoke();
                string errors;
                lock (echo) errors = echo.ToString();
                Assert.Fail("waiting for " + what + (Process.HasExited ? ": the client exited with " + Process.ExitCode : ": gave up")
                    + "\n--- log file ---\n" + Log + "\n--- standard error ---\n" + errors);
            }
            Thread.Sleep(50);
        }
    }

    /// <summary>Waits until the client's window shows on its screen.</summary>
    public IntPtr Window()
    {
        var window = IntPtr.Zero;
        WaitFor(() => (window = Display.FindWindowOf(Process.Id)) != IntPtr.Zero, "the client's window");
        WaitFor(() => Display.TryCapture(window) is not null, "the client's window on the screen");
        return window;
    }

    /// <summary>Asks the client to quit as a polite kill does and waits for it to end; answers its exit code.</summary>
    public int Terminate()
    {
        Assert.Equal(0, kill(Process.Id, SIGTERM));
        Assert.True(Process.WaitForExit((int)Patience.TotalMilliseconds), "the client did not end after the termination signal");
        return Process.ExitCode;
    }

    /// <summary>Keeps a picture as a PNG file in the test run's "screenshots" folder.</summary>
    public static void Save(Color32[,]? picture, string name)
    {
        if (picture is null) return;
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        XDisplay.SavePng(picture, Path.Combine(folder, name));
    }

    /// <summary>Whether two colours are within 12 of each other in every channel.</summary>
    public static bool Near(Color32 c, Color32 want) =>
        Math.Abs(c.R - want.R) <= 12 && Math.Abs(c.G - want.G) <= 12 && Math.Abs(c.B - want.B) <= 12;

    /// <summary>Ends the client if it still runs, then its X server.</summary>
    public void Dispose()
    {
        if (!Process.HasExited) Process.Kill(entireProcessTree: true);
        Process.Dispose();
        Display.Dispose();
        screen.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
