/*
 * Drives the real SDK bridge against the desktop SDK class and checks when and how that class
 * answers. Most tests go through one helper that installs the class, starts the recording scripts
 * and opens the bridge; they then call the bridge, step frames and read what the scripts'
 * dispatcher recorded. Answers arrive only while frames run, so the number of frames stepped is
 * part of each expectation. The last two tests skip the bridge and check refused calls and refused
 * settings directly.
 */
using Client.Tests.Host;
using Engine.Android;

namespace Client.Tests.Services;

/// <summary>The desktop stand-in of the SDK class behind the real bridge: answers by its settings, in frames.</summary>
public class DesktopSdkActivityTests : HostTest
{
    // What reached the scripts' dispatcher (the start-up stand-in also forwards every frame).
    private List<string> Notifications => Scripts.Records.Where(r => r.StartsWith("MsgDispatch", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The class is installed before Init, which is the call that opens it. Records are cleared
    /// after the scripts start, so a test sees just what its own calls cause.
    /// </summary>
    private SDKManager Bridge(params string[] args)
    {
        DesktopSdkActivity.Install(Engine, args);
        Scripts.Script("Run/Startup.lua", ScriptHost.RecordingStartup).Start();
        Scripts.Records.Clear();
        var bridge = SDKManager.Instance;
        bridge.Init();
        return bridge;
    }

    /// <summary>
    /// The answer comes in the frame after the configured count: with 3, three frames pass silently
    /// and the fourth logs in; with 0, the first frame does.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 30, DesktopSdkSettings.DefaultTestUser)]
    [InlineData(new[] { "--sdk-login-frames", "0" }, 0, DesktopSdkSettings.DefaultTestUser)]
    [InlineData(new[] { "--sdk-login-frames=3", "--sdk-test-user", "{\"uid\":\"甲\"}" }, 3, "{\"uid\":\"甲\"}")]
    public void A_login_is_answered_with_the_test_user_once_its_frames_have_passed(string[] args, int frames, string user)
    {
        var bridge = Bridge(args);
        Assert.Equal(DesktopSdkActivity.LoggedOut, bridge.SDK_STATE);

        bridge.login();
        Frames(frames);
        Assert.Empty(Notifications);
        Assert.Equal(DesktopSdkActivity.LoggedOut, bridge.SDK_STATE);
        Frames(1);

        Assert.Equal(["MsgDispatch,SDK_LOGIN_SUCCESS," + user], Notifications);
        Assert.Equal(DesktopSdkActivity.LoggedIn, bridge.SDK_STATE);
        // Forty more frames exceed even the default wait of 30, so a repeated answer would show
        // here.
        Frames(40);
        Assert.Single(Notifications);
        Assert.DoesNotContain(Logged, e => e.Text.Contains(user));
    }

    [Fact]
    public void A_logout_is_answered_in_the_next_frame_and_payments_and_role_reports_answer_nothing()
    {
        var bridge = Bridge("--sdk-login-frames", "0");
        bridge.login();
        Frames(1);
        Scripts.Records.Clear();

        bridge.pay("{\"order\":1}");
        bridge.roleCreate("{}");
        bridge.roleLogin("{}");
        bridge.roleLevelUp("{}");
        bridge.logout();
        // Nothing is notified inside the logout call itself; the answer needs a frame.
        Assert.Empty(Notifications);
        Frames(1);

        Assert.Equal(["MsgDispatch,SDK_LOGOUT_SUCCESS"], Notifications);
        Assert.Equal(DesktopSdkActivity.LoggedOut, bridge.SDK_STATE);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The cases cover an unknown name, one argument too many, one too few, and a number where pay
    /// takes a text.
    /// </summary>
    [Theory]
    [InlineData("exit", new object?[0])]
    [InlineData("login", new object?[] { "extra" })]
    [InlineData("pay", new object?[0])]
    [InlineData("pay", new object?[] { 5 })]
    public void A_method_the_class_lacks_or_arguments_it_does_not_take_fail_as_on_Android(string method, object?[] args)
    {
        var activity = new DesktopSdkActivity(Engine, new DesktopSdkSettings());

        var error = Assert.Throws<AndroidException>(() => activity.CallStatic(method, args));

        Assert.StartsWith("NoSuchMethodError: ", error.Message);
    }

    /// <summary>
    /// Refused are a negative count, a count that is no number, and an option with its value
    /// missing.
    /// </summary>
    [Theory]
    [InlineData("--sdk-login-frames", "-1")]
    [InlineData("--sdk-login-frames", "soon")]
    [InlineData("--sdk-test-user")]
    public void Malformed_settings_are_refused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => DesktopSdkSettings.FromCommandLine(args));
}
