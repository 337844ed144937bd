/*
 * Runs the launch screen through an update of three files, one per resource level, served by the
 * test's content server. Each test sets the network kind before opening, because it decides the
 * path: on carrier data the update waits for a click, on a local area network it downloads at
 * once. Stalled files freeze the download at a known point so that the panels, bar and hand-over
 * can be checked there. Clearing the faults and then releasing the held answers lets it run on,
 * and the screen's disappearance marks the end of the whole update.
 */
using System.Text.Json;
using Engine;
using Engine.Services;
using Launch;
using Loopback;

namespace Client.Tests.HotUpdate;

/// <summary>The launch screen through a resource update: the offer, the progress, a lost network and the hand-over.</summary>
public class LaunchScreenUpdateTests : LaunchScreenTest
{
    /// <summary>
    /// Bytes in a megabyte as the screen counts them: 1048576 + 262144 + 262144 bytes read as
    /// 1.50MB.
    /// </summary>
    private const int MB = 1048576;

    /// <summary>
    /// The three entries are filled in by InitializeAsync, which runs before each test body, so the
    /// null placeholders are not seen there.
    /// </summary>
    private ResFileInfo level0 = null!;
    private ResFileInfo level1 = null!;
    private ResFileInfo level2 = null!;

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        // 1.50MB in all.
        level0 = Site.Add("extra/level0.bin", 0, MB);
        level1 = Site.Add("extra/level1.bin", 1, MB / 4);
        level2 = Site.Add("extra/level2.bin", 2, MB / 4);
        Site.Publish();
    }

    /// <summary>
    /// Returns as soon as the update notice is recorded, using frames that add no game time. The
    /// splash may therefore still be up, and tests that need it gone call EndSplash afterwards.
    /// </summary>
    private void OpenToUpdate()
    {
        Open();
        WaitUntil(() => Styles.Contains(LAUNCH_STYLE.UPDATE));
    }

    /// <summary>
    /// A file that is missing locally reads as null and counts as not in place; the others must
    /// match the served bytes exactly.
    /// </summary>
    private bool AllInPlace() =>
        Site.Entries.All(e => ReadResource(e.path) is { } bytes && bytes.SequenceEqual(Site.Served(e.path)));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_carrier_data_the_update_is_offered_with_its_size_and_once_accepted_runs_to_the_game_and_the_screen_goes(bool resumed)
    {
        Network.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        if (resumed)
        {
            // An earlier run of the same update got the level-2 file.
            WriteResource(level2.path, Site.Served(level2.path));
            // Resuming takes the file on disk, the stored version and the stored list of finished
            // entries together, all written before the launcher starts and reads them.
            Preferences.SetString(LaunchManager.UPDATE_VERSION_CODE, Site.Version);
            Preferences.SetString(DownLoadManager.DOWN_FINISH_KEY, JsonSerializer.Serialize(new[] { new { level2.path, level2.md5, level2.length, level2.res_level } }));
        }
        OpenToUpdate();
        EndSplash();

        Assert.Equal([LAUNCH_STYLE.WAIT, LAUNCH_STYLE.UPDATE], Styles);
        Assert.Equal(["Update"], ShownPanels);
        Assert.True(Shown(Screen.oneSureBtn));
        Assert.False(Shown(Screen.btnTrans));
        Assert.False(Shown(Screen.barTrans));
        Assert.Equal("发现新版本1.0.1", Screen.versionNameText!.TextValue);
        // The offer names the whole update even when resumed; the 0.25MB already fetched (262144 /
        // 1048576) appears only in the separate line below.
        Assert.Equal("本次版本更新大小为<color=#DD7D00>1.50MB</color>，点击确定下载更新", Screen.showText!.TextValue);
        Assert.Equal(resumed, Shown(Screen.curText));
        if (resumed) Assert.Equal("已经下载：0.25MB", Screen.curText!.TextValue);
        Assert.Equal(0, Site.Requests(level0.path));
        Assert.False(HandedOver);

        Click(Screen.oneSureBtn);

        Assert.Empty(ShownPanels);
        Assert.False(Shown(Screen.uiCenter));
        Assert.True(Shown(Screen.barTrans));
        // The hand-over comes once the level-0 resources are finished, while the screen stays
        // until all levels are done, hence the two separate waits.
        StepUntil(() => HandedOver);
        Assert.True(LaunchTool.finishAllRes0);
        Assert.False(Shown(Screen.barTrans));
        StepUntil(() => !EngineObject.IsAlive(Screen));
        Assert.True(AllInPlace());
        Assert.True(LaunchTool.isAllDone);
        Assert.Null(LaunchManager.Current);
        Assert.Null(DownLoadManager.Current);
        // The resumed run must not ask for the level-2 file at all, and a fresh run asks for it
        // exactly once.
        Assert.Equal(resumed ? 0 : 1, Site.Requests(level2.path));
        Assert.Single(ObjectsNamed("GameController"));
        Assert.Single(Reported("hot_update_success"));
        StepUntil(() => GameRan is not null);
        Assert.Equal("Canvas,start", GameRan);
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void On_a_local_area_network_the_download_starts_without_a_click_and_the_bar_follows_it()
    {
        Network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The level-1 file and the switch file are held, so the download stops at 1.25MB of 1.50MB.
        Site.Server.SetFault(Site.TreePath + level1.path, new ContentFault(FaultKind.Stall));
        Site.Server.SetFault(Site.TreePath + GamePath.RES_CONFIG, new ContentFault(FaultKind.Stall));
        OpenToUpdate();

        Assert.Empty(ShownPanels);
        Assert.False(Shown(Screen.uiCenter));
        Assert.True(Shown(Screen.barTrans));
        Assert.Equal("0%", Screen.proText!.TextValue);
        Assert.True(DownLoadManager.Current!.isDown);
        // Both held requests must have reached the server and the level-0 and level-2 files must
        // be finished before the share is stable: 1.25 / 1.50 = 0.833.
        StepUntil(() => Site.Server.Stalled == 2 && DownLoadManager.Current!.finishItems.Count == 2);
        // The bar moves towards its target over frames, so about 1.3 seconds of game time lets it
        // catch up before its fill is read.
        Frames(40, 1f / 30);

        Assert.Equal("83%", Screen.proText.TextValue);
        Assert.InRange(Screen.bar!.FillAmount, 0.83f, 0.834f);
        Assert.StartsWith("本次下载1.50MB,下载速度", Screen.barText!.TextValue);
        Assert.False(HandedOver);

        Site.Server.ClearFaults();
        Site.Server.Release();
        StepUntil(() => !EngineObject.IsAlive(Screen));
        Assert.True(AllInPlace());
        Assert.True(HandedOver);
    }

    [Fact]
    public void An_update_declined_starts_the_game_and_leaves_the_screen_idle_for_the_run()
    {
        Network.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        OpenToUpdate();
        EndSplash();

        // Where the cancel button sits is the layout's; its click declines whatever offer shows.
        Screen.cancelBtn!.OnClick.Invoke();
        Frames(20);

        Assert.True(HandedOver);
        Assert.False(Shown(Screen.uiCenter));
        Assert.True(EngineObject.IsAlive(Screen));
        Assert.NotNull(LaunchManager.Current);
        Assert.False(LaunchTool.isAllDone);
        Assert.Equal(3, ScreenLauncher.NeedDownloadCount);
        // Declining starts the game without fetching anything: the three files still count as
        // needed and none was requested.
        Assert.All(Site.Entries, e => Assert.Equal(0, Site.Requests(e.path)));
    }

    [Fact]
    public void A_network_lost_during_the_download_shows_the_retry_panel_every_frame_and_its_button_goes_on()
    {
        Network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Holding the level-0 file keeps the download unfinished and prevents the hand-over while
        // the network is taken away.
        Site.Server.SetFault(Site.TreePath + level0.path, new ContentFault(FaultKind.Stall));
        OpenToUpdate();
        WaitUntil(() => Site.Server.Stalled == 1);
        EndSplash();

        Network.Reachability = NetworkReachability.NotReachable;
        var before = Styles.Count;
        StepUntil(() => Styles.Count > before);
        Assert.Equal(LAUNCH_STYLE.RETRY, Styles[^1]);
        Frames(3);
        // The wait stops at the first frame that adds a notice and three more frames follow, so
        // one notice per frame makes 1 + 3 = 4.
        Assert.Equal(Enumerable.Repeat(LAUNCH_STYLE.RETRY, 4), Styles.Skip(before));
        Assert.Equal(["Retry"], ShownPanels);
        Assert.True(Shown(Screen.oneSureBtn));
        Assert.False(Shown(Screen.barTrans));

        // The network has to be back before the click, or the retry notice would be raised again
        // on the following frames.
        Network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Click(Screen.oneSureBtn);
        Assert.Empty(ShownPanels);
        Assert.True(Shown(Screen.barTrans));
        Site.Server.ClearFaults();
        Site.Server.Release();
        StepUntil(() => !EngineObject.IsAlive(Screen));

        Assert.True(AllInPlace());
        Assert.Single(ObjectsNamed("GameController"));
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void A_second_go_ahead_after_the_hand_over_hides_the_panels_and_makes_nothing_more()
    {
        Network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // With the level-2 file held, the game is handed over but the update is not complete, so
        // the screen is still alive to receive the second go-ahead.
        Site.Server.SetFault(Site.TreePath + level2.path, new ContentFault(FaultKind.Stall));
        OpenToUpdate();
        StepUntil(() => HandedOver);

        ScreenLauncher.ShowUi!(LAUNCH_STYLE.RETRY);
        // Raises the go-ahead by hand a second time; it may close the retry panel but must not
        // create another start-up object or loading view.
        ScreenLauncher.UpdateSuccess!();
        Frames(4);

        Assert.Empty(ShownPanels);
        Assert.False(Shown(Screen.uiCenter));
        Assert.Single(ObjectsNamed("GameController"));
        Assert.Single(ObjectsNamed(LaunchUI.InitViewName));
        Assert.True(EngineObject.IsAlive(Screen));
        Site.Server.ClearFaults();
        Site.Server.Release();
        StepUntil(() => !EngineObject.IsAlive(Screen));
    }

    /// <summary>
    /// Hours and minutes are left out when zero, seconds are not: 3605 is 1 hour and 5 seconds with
    /// no minutes, while 7260 is 2 hours, 1 minute and 0 seconds.
    /// </summary>
    [Theory]
    [InlineData(3725, "1小时2分钟5秒")]
    [InlineData(3605, "1小时5秒")]
    [InlineData(59, "59秒")]
    [InlineData(0, "0秒")]
    [InlineData(7260, "2小时1分钟0秒")]
    public void The_speed_line_names_the_size_the_speed_and_the_remaining_hours_minutes_and_seconds(int seconds, string remaining)
    {
        // On carrier data the download waits for a click, so no real progress overwrites the
        // values the test passes in.
        Network.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        OpenToUpdate();

        ScreenLauncher.UpdateSpeedTime!(MB, seconds);

        Assert.Equal("本次下载1.50MB,下载速度1.00MB/s预计剩余时间" + remaining, Screen.barText!.TextValue);
    }

    /// <summary>
    /// The percent is cut, not rounded: 0.999 shows 99%, so 100% appears only for a full share.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.5f, "50%")]
    [InlineData(0.999f, "99%")]
    [InlineData(1f, "100%")]
    public void The_progress_sets_the_bars_target_and_shows_the_whole_percent(float share, string percent)
    {
        Network.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        OpenToUpdate();

        ScreenLauncher.UpdatePorgress!(share);

        Assert.Equal(percent, Screen.proText!.TextValue);
        // Reads the target that the fill component moves towards, not the visible fill, which
        // needs further frames to reach it.
        Assert.Equal(share, Screen.bar!.GetComponent<ImageFillAmount>()!.progress);
    }
}
