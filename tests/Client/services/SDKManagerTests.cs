/*
 * Tests the SDK bridge in both directions. Outgoing calls go from the bridge to a recording class
 * registered under the default SDK class name, whose call list is then compared. Incoming answers
 * are sent to the bridge's scene object by name, or called on it directly, and are read back from
 * what the Lua dispatcher recorded. The bridge passes calls on only after Init has opened the
 * class, so most tests differ in what they do before, during or instead of Init. Several also
 * check that user, order and role texts stay out of the log.
 */
using Client.Tests.Host;
using Engine;
using Engine.Android;

namespace Client.Tests.Services;

/// <summary>The SDK bridge: its calls on the SDK class through a recording double, and the SDK's answers reaching real Scripts.</summary>
public class SDKManagerTests : HostTest
{
    // Texts as the scripts and the SDK agree on them: JSON with quotes, Chinese and a backslash.
    private const string Order = """{"order_id":"A-1001","amount":"6.00","title":"月卡 \"金\"\\礼包"}""";
    private const string Role = """{"role_id":"77","role_name":"小明","level":12}""";
    private const string User = """{"uid":"10086","token":"t0k3n","nick":"测试 \"用户\""}""";

    private readonly RecordingAndroidClass sdk = new(SDKManager.DefaultSdkClassName);

    /// <summary>
    /// The activity is non-null so that a normal Init logs nothing, and the state is 3 so that a
    /// value read from the SDK can be told from the uninitialized 0. Registering comes first
    /// because Init looks the class up by name.
    /// </summary>
    public SDKManagerTests()
    {
        sdk.Answers["CurrentActivity"] = new object();
        sdk.Answers["sdkState"] = 3;
        Engine.Services.Android.Register(sdk);
    }

    // No line of any log may carry the texts of users, orders or roles.
    private void AssertNoTextLogged()
    {
        // The short fragments catch a log line that carries only a part of a text, such as the uid
        // without its JSON. Stacks are searched as well as messages.
        foreach (var text in new[] { Order, Role, User, "10086", "A-1001", "小明" })
            Assert.DoesNotContain(Logged, e => e.Text.Contains(text) || e.Stack.Contains(text));
    }

    [Fact]
    public void The_bridge_is_one_object_named_for_the_answers_kept_across_scene_loads_and_made_again_once_destroyed()
    {
        var bridge = SDKManager.Instance;

        Assert.Same(bridge, SDKManager.Instance);
        // The name matters because the SDK's answers are addressed to the scene object called
        // "SDKManager".
        Assert.Equal("SDKManager", bridge.SceneObject.Name);
        Assert.Same(Engine.Scenes.KeptScene, bridge.SceneObject.Scene);

        EngineObject.Destroy(bridge.SceneObject);
        Frames(1);

        var again = SDKManager.Instance;
        // A different reference alone would not prove a usable bridge, so the new one must also be
        // alive.
        Assert.NotSame(bridge, again);
        Assert.True(EngineObject.IsAlive(again));
    }

    /// <summary>
    /// A closed bridge ignores calls silently: nothing reaches the class, nothing is logged and
    /// nothing is thrown.
    /// </summary>
    [Fact]
    public void Before_Init_the_state_is_0_and_no_call_reaches_the_SDK()
    {
        var bridge = SDKManager.Instance;

        Assert.Equal(SDKManager.UNINITIALIZED, bridge.SDK_STATE);
        bridge.login();
        bridge.logout();
        bridge.pay(Order);
        bridge.roleCreate(Role);
        bridge.roleLogin(Role);
        bridge.roleLevelUp(Role);

        Assert.Empty(sdk.Calls);
        Assert.Empty(Logged);
    }

    /// <summary>
    /// Each case holds a label, the operation and the expected record, which is the method name
    /// followed by its arguments. The state case asserts inside its own delegate, because reading a
    /// property gives no result to compare later.
    /// </summary>
    public static TheoryData<string, Action<SDKManager>, object?[]> Calls => new()
    {
        { "login", b => b.login(), ["login"] },
        { "logout", b => b.logout(), ["logout"] },
        { "pay", b => b.pay(Order), ["pay", Order] },
        { "roleCreate", b => b.roleCreate(Role), ["roleCreate", Role] },
        { "roleLogin", b => b.roleLogin(Role), ["roleLogin", Role] },
        { "roleLevelUp", b => b.roleLevelUp(Role), ["roleLevelUp", Role] },
        { "state", b => Assert.Equal(3, b.SDK_STATE), ["sdkState"] },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void After_Init_each_operation_is_the_static_call_of_its_name_with_the_text_unchanged(string what, Action<SDKManager> operation, object?[] expected)
    {
        // The label only tells the cases apart in the test results; the discard marks it as used.
        _ = what;
        var bridge = SDKManager.Instance;
        bridge.Init();

        operation(bridge);

        // Init itself makes the first call, asking for the activity; the operation must add
        // exactly one more.
        Assert.Equal([["CurrentActivity"], expected], sdk.Calls);
        Assert.Empty(Logged);
    }

    [Fact]
    public void A_class_that_cannot_be_opened_is_one_engine_error_and_the_bridge_stays_closed_until_an_Init_finds_it()
    {
        // With the class unregistered, Init has nothing to open.
        Engine.Services.Android.Unregister(SDKManager.DefaultSdkClassName);
        var bridge = SDKManager.Instance;

        bridge.Init();
        bridge.login();

        // One entry for two calls: the failed Init reports, and the login on the closed bridge
        // adds nothing.
        var error = Assert.Single(Logged);
        Assert.Equal(LogKind.Error, error.Kind);
        Assert.Contains(SDKManager.DefaultSdkClassName, error.Text);
        Assert.Equal(0, bridge.SDK_STATE);
        Assert.Empty(sdk.Calls);

        // A failed Init is not final; once the class can be found, the same bridge object opens
        // it.
        Engine.Services.Android.Register(sdk);
        bridge.Init();
        bridge.login();
        Assert.Equal(["CurrentActivity()", "login()"], sdk.CallTexts);
    }

    /// <summary>
    /// A null activity is reported but does not close the bridge, so the logout after it still
    /// reaches the class.
    /// </summary>
    [Fact]
    public void A_missing_activity_is_reported_and_the_class_stays_open()
    {
        sdk.Answers["CurrentActivity"] = null;
        var bridge = SDKManager.Instance;

        bridge.Init();
        bridge.logout();

        Assert.Equal(["activity is null"], Errors.Select(e => e.Text));
        Assert.Equal(["CurrentActivity()", "logout()"], sdk.CallTexts);
    }

    [Fact]
    public void A_second_Init_opens_the_class_anew_under_the_configured_name()
    {
        var other = new RecordingAndroidClass("org.example.OtherActivity");
        other.Answers["CurrentActivity"] = "activity";
        Engine.Services.Android.Register(other);
        var bridge = SDKManager.Instance;
        bridge.Init();

        // The name is read at each Init, so the change takes effect with the next one. The first
        // class therefore keeps its single activity call, and the login goes to the second.
        SDKManager.SdkClassName = other.ClassName;
        bridge.Init();
        bridge.login();

        Assert.Equal(["CurrentActivity()"], sdk.CallTexts);
        Assert.Equal(["CurrentActivity()", "login()"], other.CallTexts);
    }

    [Theory]
    [InlineData("CurrentActivity")]
    [InlineData("pay")]
    [InlineData("sdkState")]
    public void A_failure_on_the_Android_side_reaches_the_caller(string method)
    {
        sdk.Failures[method] = "java.lang.IllegalStateException: sdk not ready";
        var bridge = SDKManager.Instance;

        // The three calls each touch one of the failing methods: Init asks for the activity, then
        // pay, then the state. Whichever is set to fail throws at its own call, and the bridge
        // must neither swallow nor reword the message.
        var error = Assert.Throws<AndroidException>(() =>
        {
            bridge.Init();
            bridge.pay(Order);
            _ = bridge.SDK_STATE;
        });

        Assert.Equal("java.lang.IllegalStateException: sdk not ready", error.Message);
    }

    /// <summary>
    /// A login passes its text on even when empty, which leaves the trailing comma in the record. A
    /// logout drops whatever text came with it.
    /// </summary>
    public static TheoryData<string, string, string> Answers => new()
    {
        { "LoginSuccess", User, "MsgDispatch,SDK_LOGIN_SUCCESS," + User },
        { "LoginSuccess", "", "MsgDispatch,SDK_LOGIN_SUCCESS," },
        { "logoutSuccess", "", "MsgDispatch,SDK_LOGOUT_SUCCESS" },
        { "logoutSuccess", User, "MsgDispatch,SDK_LOGOUT_SUCCESS" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void An_answer_of_the_SDK_reaches_the_scripts_dispatcher_as_its_notification(string method, string text, string expected)
    {
        // Asking for the instance creates the scene object; without it the message below would
        // find no receiver.
        _ = SDKManager.Instance;
        Scripts.Script("Run/Startup.lua", ScriptHost.RecordingStartup).Start();
        Scripts.Records.Clear();
        Logged.Clear();

        Assert.True(Engine.Scenes.SendMessage("SDKManager", method, text));

        Assert.Equal([expected], Scripts.Records);
        Assert.Empty(Logged);
    }

    /// <summary>
    /// Here the dispatcher is a plain Lua global. Its record holds only the arguments, so the
    /// "MsgDispatch" prefix of the other tests is missing.
    /// </summary>
    [Fact]
    public void An_answer_reaches_a_dispatcher_the_scripts_define_by_name_without_the_scripts_being_started()
    {
        Scripts.Build();
        Scripts.Lua("Startup = { MsgDispatch = function(...) record(...) end }");

        SDKManager.Instance.LoginSuccess(User);

        Assert.Equal(["SDK_LOGIN_SUCCESS," + User], Scripts.Records);
    }

    [Fact]
    public void An_answer_before_the_Lua_state_exists_is_dropped_without_a_report()
    {
        _ = SDKManager.Instance;

        // True means the message found its receiver, not that the scripts got it: there is no Lua
        // state yet to pass it to.
        Assert.True(Engine.Scenes.SendMessage("SDKManager", "LoginSuccess", User));
        Assert.True(Engine.Scenes.SendMessage("SDKManager", "logoutSuccess", ""));

        Assert.Empty(Logged);
    }

    [Fact]
    public void Scripts_without_a_dispatcher_get_the_look_up_line_and_nothing_else()
    {
        _ = SDKManager.Instance;
        Scripts.Build();
        // Cleared after the build, so that the single line expected below can come only from the
        // answer.
        Logged.Clear();

        Engine.Scenes.SendMessage("SDKManager", "LoginSuccess", User);

        Assert.Equal([MissLine("Startup.MsgDispatch")], Logged.Select(e => e.Text));
        AssertNoTextLogged();
    }

    [Fact]
    public void A_whole_round_of_calls_and_answers_logs_no_user_order_or_role_text()
    {
        var bridge = SDKManager.Instance;
        Scripts.Script("Run/Startup.lua", ScriptHost.RecordingStartup).Start();
        bridge.Init();

        bridge.login();
        bridge.LoginSuccess(User);
        bridge.pay(Order);
        bridge.roleCreate(Role);
        bridge.roleLogin(Role);
        bridge.roleLevelUp(Role);
        bridge.logoutSuccess(User);

        // The answers sent in between make no call on the SDK class, so the list holds the
        // outgoing operations alone.
        Assert.Equal(["CurrentActivity", "login", "pay", "roleCreate", "roleLogin", "roleLevelUp"], sdk.Calls.Select(c => c[0]));
        // The first record comes from the start-up script, which this test skips instead of
        // clearing.
        Assert.Equal(["MsgDispatch,SDK_LOGIN_SUCCESS," + User, "MsgDispatch,SDK_LOGOUT_SUCCESS"], Scripts.Records.Skip(1));
        AssertNoTextLogged();
    }

    [Fact]
    public void Scripts_drive_the_bridge_through_the_binding_surface_and_may_answer_a_login_themselves()
    {
        Scripts.Script("Run/Startup.lua", ScriptHost.RecordingStartup).Start();
        Scripts.Records.Clear();
        var state = Scripts.State;
        state.SetGlobal("order", Order);
        state.SetGlobal("role", Role);
        state.SetGlobal("user", User);

        // The first state read and the first login come before Init, so neither may appear among
        // the recorded calls. The answers at the end are called by the script itself and must
        // reach the dispatcher just as the SDK's own would.
        Scripts.Lua("""
            local sdk = SDKManager.Instance
            before = sdk.SDK_STATE
            sdk:login()
            sdk:Init()
            after = sdk.SDK_STATE
            sdk:login()
            sdk:pay(order)
            sdk:roleCreate(role)
            sdk:roleLogin(role)
            sdk:roleLevelUp(role)
            sdk:logout()
            sdk:LoginSuccess(user)
            sdk:logoutSuccess('ignored')
            same = SDKManager.Instance == sdk
            """);

        // Lua numbers arrive as doubles, hence 0.0 and 3.0 for the integer states.
        Assert.Equal(0.0, Scripts.Lua("return before"));
        Assert.Equal(3.0, Scripts.Lua("return after"));
        Assert.Equal(true, Scripts.Lua("return same"));
        Assert.Equal(
            ["CurrentActivity()", "sdkState()", "login()", "pay(" + Order + ")", "roleCreate(" + Role + ")", "roleLogin(" + Role + ")", "roleLevelUp(" + Role + ")", "logout()"],
            sdk.CallTexts);
        Assert.Equal(["MsgDispatch,SDK_LOGIN_SUCCESS," + User, "MsgDispatch,SDK_LOGOUT_SUCCESS"], Scripts.Records);
        AssertNoTextLogged();
    }
}
