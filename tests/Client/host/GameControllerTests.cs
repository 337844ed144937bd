/*
 * Steps the start-up routine of GameController frame by frame and checks the order of its effects:
 * progress bar, script state, script start, then the forwarding of engine events. A test writes
 * and packs a small game, calls HandOver to put the controller in charge, and then runs frames.
 * The routine waits on two loads, the script archive and the default icon set, and the tests
 * delay, drop or break one of them to see which steps still happen. Calls holds what reached the
 * scripts, in order.
 */
using System.Runtime.InteropServices;
using AssetLoad;
using Engine;
using Lumo.UI;

namespace Client.Tests.Host;

/// <summary>The start-up routine of the start-up object: its order, its two waits and how it ends when a load fails.</summary>
public sealed class GameControllerTests : StartUpTest
{
    [Fact]
    public void The_bar_takes_its_three_host_values_one_end_of_frame_apart_and_the_scripts_start_once_both_loads_are_in()
    {
        // Started ahead of HandOver so that the scheduler already in place can be recorded; the
        // end of the test checks that the controller kept it.
        ClientStart.StartServices();
        var launcherScheduler = MainThread.mainThread;
        WriteGame();
        Pack();
        HandOver();

        var seen = new List<(float Bar, bool State, bool Started)>();
        for (var frame = 1; frame <= 4; frame++)
        {
            Frames(1);
            seen.Add((Bar.progress, MyLuaManager.Instance.IfLuaStart, Controller.ScriptsStarted));
        }

        // The archive opened in the first frame and the icon set arrived in the second: the third frame's end
        // moves the bar to 0.25, builds the state and starts the scripts in one resumption.
        Assert.Equal([(0.1f, false, false), (0.2f, false, false), (0.25f, true, true), (0.25f, true, true)], seen);
        Assert.True(Controller.StartUpEnded);
        Assert.NotNull(TRichTextUtility.DefaultRichIconDefine);
        // Scripts start in the third frame and get their first Update in the fourth, hence a
        // single Update after four frames.
        Assert.Equal(["Run,Canvas,start", "Update"], Calls);
        Assert.Same(launcherScheduler, MainThread.mainThread);
        Assert.Equal(60, Engine.Clock.TargetFrameRate);
        Assert.True(Engine.RunInBackground);
        Assert.Contains("GameController Start", LogFile);
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void With_the_icon_set_in_before_the_archive_opens_the_scripts_start_in_the_resumption_that_builds_the_state()
    {
        WriteGame();
        Pack();
        // The script archive comes through a pipe that the test fills only once the icon set is in; the start-up
        // object's own load then finds the load already under way.
        var pipe = Path.Combine(TempDir, "lua.pipe");
        // The mode is octal 600, read and write for the owner, written in hex because C# has no
        // octal literals.
        Assert.Equal(0, mkfifo(pipe, 0x180));
        var assets = LoadAssetManager.Instance;
        assets.StartRoutine(assets.LoadLuaBundle("file://" + pipe));
        HandOver();

        Frames(5);
        Assert.NotNull(TRichTextUtility.DefaultRichIconDefine);
        // The bar already stands at its last host value while the archive is pending, so it can't
        // be taken as a sign that the scripts are running.
        Assert.Equal(0.25f, Bar.progress);
        Assert.False(MyLuaManager.Instance.IfLuaStart);

        var archive = File.ReadAllBytes(Path.Combine(PackagedDir, "AllRes", "Lua", "lua.ab"));
        // Opening a named pipe for writing blocks until a reader opens it, and a full pipe blocks
        // the writer, so the feeding runs beside the thread that steps the engine.
        var feed = new Thread(() => File.WriteAllBytes(pipe, archive)) { IsBackground = true };
        feed.Start();
        StepUntil(() =>
        {
            // Asserted at every poll, so a frame with the state built but the scripts not yet
            // started would fail the test.
            Assert.Equal(MyLuaManager.Instance.IfLuaStart, Controller.ScriptsStarted);
            return Controller.ScriptsStarted;
        }, "the script archive through the pipe");
        Assert.True(feed.Join(TimeSpan.FromSeconds(20)));
        Assert.Equal("Run,Canvas,start", Calls[0]);
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void Without_the_icon_set_the_state_is_built_and_the_scripts_start_without_it_ten_seconds_of_real_time_after_its_request()
    {
        WriteGame(iconSet: false);
        Pack();
        HandOver();

        Frames(3);
        // The archive is in and the state is built, so from here the icon set alone holds the
        // scripts back.
        Assert.True(MyLuaManager.Instance.IfLuaStart);
        // 9.5 seconds leave the wait just short of its 10 second limit; the further 0.5 below
        // reaches it.
        Time.Advance(TimeSpan.FromSeconds(9.5));
        Frames(2);
        Assert.False(Controller.ScriptsStarted);

        Time.Advance(TimeSpan.FromSeconds(0.5));
        Frames(1);
        Assert.True(Controller.ScriptsStarted);
        Assert.Null(TRichTextUtility.DefaultRichIconDefine);
        Assert.Contains("[LOG_ERROR]", LogFile);
        Assert.Contains("GameController: the default icon set rich_text/richicon_itemicon.asset did not arrive within 10 s; the scripts start without it", LogFile);
        Assert.Equal("Run,Canvas,start", Calls[0]);
    }

    [Fact]
    public void A_script_archive_that_fails_to_load_ends_start_up_with_an_error_and_leaves_the_forwards_idle()
    {
        // No scripts: the packer writes no script archive.
        WriteGame();
        File.Delete(Path.Combine(Content, "Lua", "Run", "Startup.lua"));
        Pack();
        HandOver();

        Frames(5);
        // Pause and quit are sent after the failed start to show that forwarding them without a
        // script state throws nothing.
        Engine.SetPaused(true);
        Engine.RequestQuit();

        Assert.True(Controller.StartUpEnded);
        Assert.False(Controller.ScriptsStarted);
        Assert.False(MyLuaManager.Instance.IfLuaStart);
        Assert.Contains("GameController: the script archive did not load; the scripts cannot start", LogFile);
        Assert.Equal(0.25f, Bar.progress);
        Assert.Empty(Exceptions);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_SDK_bridge_is_made_exactly_when_SDK_login_is_on(bool sdkLogin)
    {
        // Installs the desktop SDK in both cases, so the bridge's absence in the second one
        // follows from the login setting and not from a missing SDK.
        DesktopSdkActivity.Install(Engine, []);
        WriteGame(sdkLogin: sdkLogin);
        Pack();
        HandOver();

        Frames(4);

        Assert.True(Controller.ScriptsStarted);
        Assert.Equal(sdkLogin, SceneObject.Find("SDKManager") is not null);
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_SDK_class_that_fails_at_Init_ends_start_up_with_the_error_before_the_state_is_built()
    {
        var sdk = new Client.Tests.Services.RecordingAndroidClass(SDKManager.DefaultSdkClassName);
        // The failure is tied to reading CurrentActivity, which makes the bridge's Init throw
        // inside the start-up routine.
        sdk.Failures["CurrentActivity"] = "java.lang.IllegalStateException: sdk not ready";
        Engine.Services.Android.Register(sdk);
        WriteGame(sdkLogin: true);
        Pack();
        HandOver();

        Frames(5);

        Assert.True(Controller.StartUpEnded);
        Assert.False(Controller.ScriptsStarted);
        Assert.False(MyLuaManager.Instance.IfLuaStart);
        Assert.Contains(Exceptions, e => e.Text.Contains("sdk not ready"));
    }

    [Fact]
    public void Frames_pause_focus_and_quit_reach_the_scripts_only_once_they_have_started()
    {
        WriteGame();
        Pack();
        HandOver();

        // This pause and the loss of focus below both come before the third frame, in which the
        // scripts start, so neither is forwarded or replayed later. Of the five frames, the fourth
        // and fifth give the two Updates.
        Engine.SetPaused(true);
        Frames(2);
        Engine.SetFocused(false);
        Frames(3);
        Engine.SetPaused(false);
        Engine.SetFocused(true);
        Engine.RequestQuit();

        Assert.Equal(
            ["Run,Canvas,start", "Update", "Update", "CallMethod,Method.OnApplicationPause,false", "CallMethod,Method.OnApplicationFocus,true", "CallMethod,Method.QuitGame"],
            Calls);
    }

    [Fact]
    public void Without_a_loading_view_start_up_goes_on_and_says_so()
    {
        WriteGame();
        Pack();
        ClientStart.StartServices();
        ClientStart.BuildStartScene();
        // Creates the controller directly on a bare start scene, in place of HandOver, so that it
        // finds no loading view.
        Controller = GameController.Create();

        Frames(3);

        Assert.True(Controller.ScriptsStarted);
        Assert.Contains(Logged, e => e.Text.Contains("GameController: there is no loading view"));
        Assert.Empty(Exceptions);
    }

    /// <summary>
    /// Answers 0 on success, which the caller asserts before using the pipe.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);
}
