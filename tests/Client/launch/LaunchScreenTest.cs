using System.Numerics;
using System.Text;
using Engine;
using Engine.Assets;
using Engine.Services;
using Engine.UI;
using Client.Tests.Host;
using Launch;

namespace Client.Tests.HotUpdate;

/// <summary>
/// The launch screen as the executable opens it: a small game packed with the real packer into the packaged
/// "AllRes" (its listing naming the test's content server), the real built-in resources beside it, the launch
/// scene loaded from them, and the real URL opener starting a program of the test's own that writes down what
/// it was given. Frames are driven by the test; clicks are pointer presses on the screen.
/// </summary>
public abstract class LaunchScreenTest : LaunchTest
{
    /// <summary>The game's entry file: notes the canvas and text "Startup.Run" got, and every notification.</summary>
    private const string GameStartup = """
        notices = {}
        Startup = {}
        function Startup.Run(canvas, text) ran = canvas.Name .. ',' .. text end
        function Startup.MsgDispatch(name) notices[#notices + 1] = name end
        """;

    private readonly string openedFile;

    protected LaunchScreenTest()
    {
        openedFile = Path.Combine(TempDir, "opened.txt");
        var opener = Path.Combine(TempDir, "open-url");
        // Written beside and renamed, so the test never reads a half-written list.
        File.WriteAllText(opener, "#!/bin/sh\nprintf '%s\\n' \"$@\" > '" + openedFile + ".part' && mv '" + openedFile + ".part' '" + openedFile + "'\n");
        if (OperatingSystem.IsLinux()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Engine.Services.UrlOpener = new DesktopUrlOpener(Engine.Log) { Opener = opener };
    }

    /// <summary>The folder of the client's built-in resources.</summary>
    protected static string BuiltInFolder => Path.Combine(ClientProcess.Repository, "src", "Client", "launch", "BuiltIn");

    /// <summary>The launch screen, once <see cref="Open"/> loaded the scene.</summary>
    protected LaunchUI Screen { get; private set; } = null!;

    /// <summary>The launcher the screen made.</summary>
    protected static LaunchManager ScreenLauncher => LaunchManager.Current ?? throw new InvalidOperationException("there is no launcher");

    /// <summary>Packs the game and the built-in resources (without the files named in <paramref name="leaveOut"/>), then loads the launch scene.</summary>
    protected LaunchUI Open(params string[] leaveOut)
    {
        Pack(leaveOut);
        return Load();
    }

    /// <summary>Packs the game, its listing naming the test's content server, and the built-in resources without the files named in <paramref name="leaveOut"/>.</summary>
    protected void Pack(params string[] leaveOut)
    {
        var content = Path.Combine(TempDir, "game");
        WriteFile(content, "Lua/Run/Startup.lua", Encoding.UTF8.GetBytes(GameStartup));
        WriteFile(content, "res_config.txt", "{}"u8.ToArray());
        WriteFile(content, "listing.json", """{"version": "1.0.0"}"""u8.ToArray());
        var icons = Path.Combine(ClientProcess.Repository, "content", "assets", "rich_text");
        foreach (var file in Directory.GetFiles(icons)) WriteFile(content, "assets/rich_text/" + Path.GetFileName(file), File.ReadAllBytes(file));
        Packing.ContentPacker.Pack(content, Path.Combine(PackagedDir, "AllRes"), contentServer: Site.Server.BaseUrl);

        var builtIn = Path.Combine(TempDir, "builtin");
        foreach (var file in Directory.GetFiles(BuiltInFolder))
            if (!leaveOut.Contains(Path.GetFileName(file))) WriteFile(builtIn, Path.GetFileName(file), File.ReadAllBytes(file));
        Packing.BuiltInArchive.Pack(builtIn, Path.Combine(PackagedDir, BuiltInResources.ArchiveName));
    }

    /// <summary>Loads the launch scene as the executable does; the notices the launcher gives are recorded from then on.</summary>
    protected LaunchUI Load()
    {
        Screen = LaunchScene.Load(Engine) ?? throw new InvalidOperationException("the launch scene has no launch screen");
        ScreenLauncher.ShowUi += Styles.Add;
        return Screen;
    }

    /// <summary>Runs frames without moving game time until the condition holds (answers from the server arrive in real time).</summary>
    protected void WaitUntil(Func<bool> done) => StepUntil(done, dt: 0f);

    /// <summary>Runs frames of a quarter second until the splash is over.</summary>
    protected void EndSplash() => StepUntil(() => Engine.Clock.Time >= LaunchUI.SplashSeconds && !Shown(Screen.splash));

    /// <summary>Whether a part of the screen shows (it and every node above it active).</summary>
    protected static bool Shown(SceneObject? node) => node is not null && node.ActiveInHierarchy;

    /// <inheritdoc cref="Shown(SceneObject?)"/>
    protected static bool Shown(Component? part) => part is not null && part.SceneObject.ActiveInHierarchy;

    /// <summary>The names of the panels of <see cref="LaunchUI.styles"/> that show.</summary>
    protected string[] ShownPanels => Screen.styles.Where(Shown).Select(p => p.Name).ToArray();

    /// <summary>Presses and releases the pointer at the middle of <paramref name="button"/>, one frame each.</summary>
    protected void Click(Button? button)
    {
        Assert.True(Shown(button), "the button does not show");
        var corners = ((RectTransform)button!.SceneObject.Transform).GetWorldCorners();
        var middle = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        Engine.Input.SetPointer(middle, true);
        Engine.Step(0f);
        Engine.Input.SetPointer(middle, false);
        Engine.Step(0f);
    }

    /// <summary>Every scene object of that name.</summary>
    protected List<SceneObject> ObjectsNamed(string name)
    {
        var found = new List<SceneObject>();
        Engine.Scenes.ForEachObject(o => { if (o.Name == name) found.Add(o); });
        return found;
    }

    /// <summary>Whether the screen handed over: the loading view under the canvas and the start-up object.</summary>
    protected bool HandedOver => SceneObject.Find("GameController") is not null;

    /// <summary>What the game's "Startup.Run" got ("Canvas,start"), once the scripts run.</summary>
    protected static string? GameRan =>
        MyLuaManager.Instance.IfLuaStart ? MyLuaManager.Instance.luaState!.DoString("return ran")[0] as string : null;

    /// <summary>The addresses the URL opener's program was given, one per line, once it wrote them.</summary>
    protected string[] Opened => File.Exists(openedFile) ? File.ReadAllLines(openedFile) : [];
}
