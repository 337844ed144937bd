using System.Text.Json.Nodes;
using Client.Tests.Host;
using Engine.Rendering;
using Loopback;
using Packing;

namespace Client.Tests.HotUpdate;

/// <summary>
/// The real executable through its first launch as ./run.sh runs it: the sample update published by a loopback
/// content server of the test, the splash, the download's progress, then the sample's first screen running the
/// downloaded scripts. The one file the download waits on is held by the server until the progress has been
/// seen, so every stage stays on screen long enough to be looked at.
/// </summary>
public sealed class LaunchWindowTests : IDisposable
{
    private static readonly Color32 LaunchBackground = new(20, 28, 48, 255);
    private static readonly Color32 EmptyTrack = new(31, 36, 56, 255);

    private readonly string temp = Directory.CreateTempSubdirectory("launch-window-test-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_first_launch_shows_the_splash_downloads_the_sample_update_and_reaches_the_first_screen()
    {
        var serve = Path.Combine(temp, "serve");
        Directory.CreateDirectory(serve);
        await using var content = ContentServer.Start(serve);
        UpdateFolder.Make(SampleUpdate(), serve, content.BaseUrl);
        // The index waits until the progress has been seen; the script archive before it is already in by then.
        const string held = "res/1.0.1/assetbundle/assetbundle";
        content.SetFault(held, new ContentFault(FaultKind.Stall));
        var persistent = Path.Combine(temp, "persistent");
        ClientProcess.WriteListingNaming(content.Url("versions.txt"), persistent);
        using var gameServer = new LoopbackGameServer();
        await using var logServer = LogServer.Start();

        using var client = ClientProcess.Start(persistent, "--intranet-test", "http://127.0.0.1:" + gameServer.Port, "--log-server", logServer.BaseUrl);
        var display = client.Display;
        var window = client.Window();

        Color32[,] shown = null!;
        client.WaitFor(() => ShowsSplash(shown = display.Capture(window)), "the splash", () => ClientProcess.Save(shown, "launch-splash-unexpected.png"));
        ClientProcess.Save(shown, "launch-splash.png");

        client.WaitFor(() => content.Stalled == 1 && client.Log.Contains("下载完成 path = Lua/lua.ab"), "the script archive's download");
        client.WaitFor(() => ShowsProgress(shown = display.Capture(window)), "the download's progress", () => ClientProcess.Save(shown, "launch-progress-unexpected.png"));
        ClientProcess.Save(shown, "launch-progress.png");
        Assert.DoesNotContain("加载GameController", client.Log);

        content.ClearFaults();
        content.Release();
        client.WaitFor(() => client.Log.Contains("Startup: first screen shown"), "the first screen");
        client.WaitFor(() => ClientWindowTests.ShowsFirstScreen(shown = display.Capture(window)), "the first screen's pixels", () => ClientProcess.Save(shown, "launch-first-screen-unexpected.png"));
        ClientProcess.Save(shown, "launch-first-screen.png");
        client.WaitFor(() => client.Log.Contains("下载完成:res_list_all.txt"), "the listing, last");

        Assert.Equal(0, client.Terminate());
        var log = client.Log;
        Assert.Contains("Startup: resources 1.0.1", log);
        Assert.True(log.IndexOf("0级资源下载完成", StringComparison.Ordinal) < log.IndexOf("加载GameController", StringComparison.Ordinal));
        Assert.DoesNotContain("Exception", log);
        Assert.Equal("1.0.1", (string?)JsonNode.Parse(File.ReadAllText(Path.Combine(persistent, "AllRes", "res_list_all.txt")))!["version"]);
        Assert.Contains(logServer.Bodies, b => b.Contains("hot_update_success"));
    }

    // The splash picture over the whole window: its purple ground, the yellow disc in the middle and the orange ring.
    private static bool ShowsSplash(Color32[,] p) =>
        p[20, 20] is { R: < 80, B: > 50 } corner && corner.B > corner.G + 30
        && p[340, 640] is { R: > 230, G: > 180 and < 230, B: < 130 }
        && p[340, 840] is { R: > 220, G: > 120 and < 180, B: < 80 };

    // The launch screen's ground, no panel, and the bar along the bottom filled well past its start but not to its end.
    private static bool ShowsProgress(Color32[,] p) =>
        ClientProcess.Near(p[40, 40], LaunchBackground) && ClientProcess.Near(p[360, 640], LaunchBackground)
        && Green(p[606, 200]) && Green(p[606, 900])
        && ClientProcess.Near(p[606, 1070], EmptyTrack);

    private static bool Green(Color32 c) => c.G > c.R + 60 && c.G > c.B + 30;

    // The sample content with the sample update laid over it, as scripts/content-server.sh packs it.
    private string SampleUpdate()
    {
        var folder = Path.Combine(temp, "sample-update");
        var source = Path.Combine(ClientProcess.Repository, "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file);
            if (relative.StartsWith("update" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) relative = relative["update/".Length..];
            else if (File.Exists(Path.Combine(source, "update", relative))) continue;
            if (relative == "README.md") continue;
            var target = Path.Combine(folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        return folder;
    }
}
