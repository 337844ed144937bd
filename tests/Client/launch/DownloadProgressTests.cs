/*
 * Checks the progress, speed and remaining time an update reports to its listeners. Listen must
 * run before StartUpdate, since the first report comes with the first frame. The tests then move
 * the frame clock by hand, so the five-second window holds known byte counts.
 */
using Launch;
using Loopback;

namespace Client.Tests.HotUpdate;

public class DownloadProgressTests : LaunchTest
{
    private readonly List<float> _progress = new();
    private readonly List<(int Speed, int Seconds)> _speeds = new();

    private void Listen()
    {
        Launcher.UpdatePorgress += _progress.Add;
        Launcher.UpdateSpeedTime += (speed, seconds) => _speeds.Add((speed, seconds));
    }

    [Fact]
    public void Speed_and_remaining_time_are_reported_every_five_seconds_of_the_frame_clock()
    {
        var first = Site.Add("assetbundle/big.ab", 2, 1_000_000);
        Site.Add("assetbundle/held.ab", 3, 600_000);
        // Holds 600,000 of the 1,600,000 bytes back, so the remaining amount is known when the
        // speed is worked out.
        Site.Server.SetFault(Site.TreePath + "assetbundle/held.ab", new ContentFault(FaultKind.Stall));
        Site.Publish();
        WritePackagedListing("1.0.0", []);
        RunCheck();
        Listen();

        Launcher.StartUpdate();
        Engine.Step(0.001f); // the first report comes at once: nothing written yet
        Assert.Equal([(0, 0)], _speeds);
        StepUntil(() => Downloader.finishItems.Count == 1, dt: 0f); // the clock stands still meanwhile
        Assert.Equal([(0, 0)], _speeds);
        while ((int)Engine.Clock.Time % 5 != 4) Engine.Step(1f);
        Assert.Single(_speeds);

        Engine.Step(1f); // a multiple of five: 1,000,000 bytes in the window, 600,000 to go
        // 1,000,000 bytes over 5 s is 200,000 a second, and the 600,000 left at that speed take 3
        // s.
        Assert.Equal((200_000, 3), _speeds[^1]);
        Assert.Equal(1_000_000f / 1_600_000f, _progress[^1]);
        for (var i = 0; i < 5; i++) Engine.Step(1f);
        Assert.Equal([(0, 0), (200_000, 3), (0, 0)], _speeds); // nothing in the window: no remaining time either

        Site.Server.ClearFaults();
        Site.Server.Release();
        StepUntil(() => LaunchTool.isAllDone);
        Assert.Equal(1f, _progress[^1]);
        Assert.Equal(first.length + 600_000, Downloader.curProgress);
    }

    [Fact]
    public void Progress_of_an_update_whose_files_list_no_length_is_whole()
    {
        var file = Site.Add("assetbundle/a.ab", 2);
        // Must precede Publish, so that the listing carries the zero.
        file.length = 0;
        Site.Publish();
        WritePackagedListing("1.0.0", []);
        RunCheck();
        Listen();

        Launcher.StartUpdate();
        Frames(1);

        Assert.Equal(0, Downloader.maxLength);
        // Zero of zero bytes counts as finished, not as NaN or 0.
        Assert.Equal(1f, _progress[0]);
        Assert.Equal("0.01MB", LaunchTool.LengthToStrMB(Downloader.maxLength));
        StepUntil(() => LaunchTool.isAllDone);
        Assert.All(_progress, p => Assert.Equal(1f, p));
    }
}
