/*
 * Drives the launch scene frame by frame against a test content server whose versions answer
 * decides the outcome: an empty list lets the game start, while an entry of type 2 or 3 puts up an
 * offer. The answer has to be written before the scene is loaded, because the launcher asks for it
 * from then on. Notices raised by the launcher collect in Styles, and the tests wait on that list
 * with zero-length frames, so waiting for the server uses up no splash time. They then end the
 * splash and check panels, buttons, the hand-over objects and the log.
 */
using Engine;
using Launch;
using Loopback;

namespace Client.Tests.HotUpdate;

/// <summary>The launch screen's splash, its package-update offers and its hand-over to the start-up object.</summary>
public class LaunchScreenTests : LaunchScreenTest
{
    // The check's last answer (the versions file) is held until the given game time, then let through.
    [Theory]
    [InlineData(0.5f, "False", 2f)]
    [InlineData(3f, "True", 3f)]
    public void Without_an_update_the_game_starts_once_the_splash_is_over_and_the_screen_goes_with_the_launcher(float answerAt, string pendingNote, float startAt)
    {
        Site.WriteVersions("""{"versions": []}""");
        // The stall keeps the check open, so the test decides at which game time the answer
        // arrives, either before the splash ends (0.5 s) or after it (3 s).
        Site.Server.SetFault("versions.txt", new ContentFault(FaultKind.Stall));
        Open();
        Assert.True(Shown(Screen.splash));
        Assert.False(Shown(Screen.uiCenter));
        Assert.False(Shown(Screen.barTrans));
        Assert.True(MainThread.IsInitialize());

        // Waits until the server really holds the request; these frames add no game time, so the
        // loop below counts up from an unspent splash.
        WaitUntil(() => Site.Server.Stalled == 1);
        while (Engine.Clock.Time < answerAt) Engine.Step(0.25f);
        // The fault goes first and the held answer second, so a request made after the release is
        // not stalled again.
        Site.Server.ClearFaults();
        Site.Server.Release();
        WaitUntil(() => Styles.Contains(LAUNCH_STYLE.NORMAL));

        Assert.Equal([LAUNCH_STYLE.NORMAL], Styles);
        // The hand-over needs both the answer and the end of the splash, so the later one sets the
        // time: an answer at 0.5 s still starts at 2 s, one at 3 s starts at 3 s. The time check
        // precedes each step, so a missed start fails instead of looping forever.
        while (!HandedOver)
        {
            Assert.True(Engine.Clock.Time < startAt, "nothing started by " + Engine.Clock.Time + " s");
            Engine.Step(0.25f);
        }
        // Exact equality works because quarter seconds add up without rounding in binary floating
        // point.
        Assert.Equal(startAt, Engine.Clock.Time);
        Assert.False(Shown(Screen.splash));
        Assert.False(Shown(Screen.uiCenter));
        var canvas = SceneObject.Find("Canvas")!;
        // The loading view hangs under the canvas, not under the screen, which is why it can
        // outlive the screen one step later.
        Assert.Same(canvas, LaunchProgress.Instance!.SceneObject.Parent);
        Assert.True(LaunchTool.isAllDone);

        Engine.Step(0.25f);
        Assert.False(EngineObject.IsAlive(Screen));
        Assert.Null(LaunchManager.Current);
        Assert.Null(DownLoadManager.Current);
        Assert.True(EngineObject.IsAlive(canvas));
        StepUntil(() => GameRan is not null);
        Assert.Equal("Canvas,start", GameRan);
        var log = LogText();
        // The logged flag tells whether the splash ended with nothing waiting for it: False when
        // the answer came first, True when it was still held.
        Assert.Contains("闪屏结束，splashComplete is null" + pendingNote, log);
        Assert.Contains("加载GameController", log);
        Assert.Single(Reported("ta_app_install"));
        Assert.Single(Reported("ta_app_start"));
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void Without_a_readable_packaged_listing_the_game_still_starts_after_the_splash()
    {
        Pack();
        // The listing has to go after packing and before loading, which is why this test calls
        // Pack and Load separately instead of Open.
        File.Delete(Path.Combine(PackagedDir, "AllRes", "res_list_all.txt"));
        Load();

        EndSplash();
        Engine.Step(0.25f);

        Assert.True(HandedOver);
        Assert.Contains("没找到版本信息文件", Errors.Select(e => e.Text));
    }

    public static TheoryData<string, int, string, string, string[], bool, bool, string?> Offers => new()
    {
        // what, update type, address, button, opened, hand-over, screen stays on the panel, warning
        { "a forced update opens its address", 2, "https://store.example/app?id=7&ch=1", "sure", ["https://store.example/app?id=7&ch=1"], false, true, null },
        { "a forced update with an address on the disk opens nothing", 2, "file:///etc/passwd", "sure", [], false, true, "not an absolute http or https address" },
        { "a forced update without an address opens nothing", 2, "", "sure", [], false, true, null },
        { "an optional update accepted opens its address", 3, "http://store.example/app", "sure", ["http://store.example/app"], false, true, null },
        { "an optional update declined starts the game", 3, "http://store.example/app", "cancel", [], true, false, null },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void A_package_update_is_offered_and_only_a_web_address_is_opened(string what, int updateType, string url, string button, string[] opened, bool handOver, bool stays, string? warning)
    {
        // The address is pasted into the JSON unescaped, so a row's address must not contain
        // quotes or backslashes.
        Site.WriteVersions("{\"versions\": [{\"versionCode\": \"2.0.0\", \"updateType\": " + updateType + ", \"url\": \"" + url + "\"}]}");
        Open();
        WaitUntil(() => Styles.Count > 0);
        EndSplash();
        var expected = updateType == 2 ? LAUNCH_STYLE.FORCE : LAUNCH_STYLE.OPTIONS;
        Assert.Equal([expected], Styles);
        Assert.Equal([updateType == 2 ? "Force" : "Options"], ShownPanels);
        Assert.Equal(updateType == 2, Shown(Screen.oneSureBtn));
        Assert.Equal(updateType == 3, Shown(Screen.btnTrans));

        // A forced update has the single button and an optional one the pair. Click also asserts
        // that the chosen button shows, so a wrong layout fails here.
        Click(button == "cancel" ? Screen.cancelBtn : updateType == 2 ? Screen.oneSureBtn : Screen.sureBtn);
        // The opener is a separate program that writes its file in real time. Rows expecting no
        // address have nothing to wait for and rely on the frames below.
        if (opened.Length > 0) StepUntil(() => Opened.Length >= opened.Length);
        Frames(8);

        Assert.True(opened.SequenceEqual(Opened), what + ": opened " + string.Join(" ", Opened));
        Assert.Equal(handOver, HandedOver);
        Assert.Equal(stays, Shown(Screen.uiCenter) && ShownPanels.Length == 1);
        // The message is logged for each accepted offer, even when the address is empty or
        // refused, so it does not prove that anything was opened.
        Assert.Equal(button == "sure", Messages.Contains("临时处理为打开一个URL，正式效果应该是按照运营要求跳转"));
        if (warning is not null) Assert.Contains(Logged, e => e.Kind == LogKind.Warning && e.Text.Contains(warning));
        // Declining the offer leaves nothing to download: the screen goes once the game has started.
        Assert.Equal(handOver, !EngineObject.IsAlive(Screen));
    }

    [Fact]
    public void Without_the_loading_view_nothing_starts_and_the_screen_stays()
    {
        Site.WriteVersions("""{"versions": []}""");
        // Packs everything but the loading view's prefab, so the hand-over fails after the splash
        // and the launcher stays alive with the screen.
        Open("InitView.prefab");
        WaitUntil(() => Styles.Count > 0);
        EndSplash();
        Frames(8);

        Assert.False(HandedOver);
        Assert.True(EngineObject.IsAlive(Screen));
        Assert.NotNull(LaunchManager.Current);
        Assert.Contains(Errors, e => e.Text.Contains("InitView"));
    }

    public static TheoryData<LAUNCH_STYLE, string[], bool, bool> Panels => new()
    {
        { LAUNCH_STYLE.WAIT, ["Wait"], false, false },
        { LAUNCH_STYLE.RETRY, ["Retry"], true, false },
        { LAUNCH_STYLE.FORCE, ["Force"], true, false },
        { LAUNCH_STYLE.OPTIONS, ["Options"], false, true },
        { LAUNCH_STYLE.NORMAL, [], false, false },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Each_notice_shows_its_own_panel_alone_under_the_panel_root(LAUNCH_STYLE style, string[] panels, bool oneButton, bool twoButtons)
    {
        // An optional offer keeps the launcher waiting for a click, so the screen is still there
        // when the test raises its own notice.
        Site.WriteVersions("""{"versions": [{"versionCode": "2.0.0", "updateType": 3, "url": "http://store.example/app"}]}""");
        Open();
        WaitUntil(() => Styles.Count > 0);
        EndSplash();

        ScreenLauncher.ShowUi!(style);

        // No frame runs between the notice and these checks, so the panels must switch within the
        // call itself. NORMAL has no panel, and the panel root must then be hidden too.
        Assert.Equal(panels, ShownPanels);
        Assert.Equal(panels.Length > 0, Shown(Screen.uiCenter));
        Assert.Equal(oneButton, Shown(Screen.oneSureBtn));
        Assert.Equal(twoButtons, Shown(Screen.btnTrans));
        Assert.False(Shown(Screen.barTrans));
        Assert.Equal(style, Screen.curStyle);
    }
}
