using System.Numerics;
using Engine;
using Engine.UI;
using Launch;
using Loopback;

namespace Client.Tests.Host;

/// <summary>
/// The sample content of the repository, packed as the build packs it and started as the executable starts it,
/// headless, against a loopback game server and log server: its first screen, its button, its answers to the
/// host's calls and its goodbye.
/// </summary>
public sealed class SampleContentTests : StartUpTest
{
    private readonly LoopbackGameServer gameServer = new();
    private readonly LogServer logServer = LogServer.Start();
    private readonly string developmentServer = ServerAddressSetting.IntranetTest.Value;

    public SampleContentTests()
    {
        ServerAddressSetting.IntranetTest.Value = "http://127.0.0.1:" + gameServer.Port;
        AnalyticsUtil.LogServer = logServer.BaseUrl;
        Engine.Services.Screen.Width = 1280;
        Engine.Services.Screen.Height = 720;
        DesktopSdkActivity.Install(Engine, ["--sdk-login-frames", "2"]);
    }

    public override void Dispose()
    {
        ServerAddressSetting.IntranetTest.Value = developmentServer;
        gameServer.Dispose();
        logServer.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
    }

    private static string TextOf(string path) => SceneObject.Find("SampleView")!.FindChild(path)!.GetComponent<Text>()!.TextValue;

    [Fact]
    public void The_sample_shows_its_first_screen_talks_to_the_servers_answers_a_click_and_says_goodbye()
    {
        Pack(Path.Combine(Repository, "content"));
        HandOver();

        StepUntil(() => LogFile.Contains("Startup: first screen shown"), "the first screen");
        Assert.False(LaunchProgress.Instance!.SceneObject.ActiveSelf);
        Assert.Equal(1f, Bar.progress);
        Assert.Equal("Lumo 示例游戏", TextOf("Header/Title"));
        Assert.Equal("还没有点过按钮", TextOf("Counter"));
        Assert.Same(SceneObject.Find("Canvas"), SceneObject.Find("SampleView")!.Parent);

        StepUntil(() => TextOf("Server").Contains("回复「你好，服务器」") && TextOf("Server").Contains("服务器时间"), "the game server's replies");
        StepUntil(() => TextOf("Account") == "账号：10001（desktop）", "the desktop SDK's login");
        StepUntil(() => logServer.Bodies.Any(b => b.Contains("sample_first_screen")), "the first screen's event");

        // The button's centre on a 1280 x 720 screen, y up.
        var button = new Vector2(640 + 150, 360 - 80);
        Engine.Input.SetPointer(button, true);
        Engine.Step(1f / 60);
        Engine.Input.SetPointer(button, false);
        Engine.Step(1f / 60);
        Assert.Equal("已经点了 1 次", TextOf("Counter"));
        Assert.Equal(new Color(1f, 0.82f, 0.25f), SceneObject.Find("SampleView")!.FindChild("Star1")!.GetComponent<Image>()!.Color);

        var canvas = SceneObject.Find("Canvas")!;
        Assert.Contains("stack traceback:", MyLuaManager.Instance.GetLuaStack());
        Assert.Equal(new object?[] { "127.0.0.1", 1.0, "{\"a\":1}" }, State.DoString("return CommonTool.GetIP(), CommonTool.GetServerId(), json.encode({ a = 1 })"));
        MyLuaManager.Instance.CallFunction("CollisionHandler.OnTriggerEnter2D", canvas, canvas);
        Engine.SetPaused(true);
        Engine.RequestQuit();

        var log = LogFile;
        Assert.Contains("CollisionHandler.OnTriggerEnter2D Canvas Canvas", log);
        Assert.Contains("Startup.CallMethod Method.OnApplicationPause(true)", log);
        Assert.Contains("Startup.CallMethod Method.QuitGame()", log);
        Assert.Contains("Startup: quitting, goodbye", log);
        Assert.Empty(Exceptions);
        Assert.Empty(Errors);
    }
}
