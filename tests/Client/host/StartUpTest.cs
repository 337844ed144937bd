using System.Text;
using Engine;
using Engine.Assets;
using LuaRuntime;

namespace Client.Tests.Host;

/// <summary>
/// A client started as the executable starts it, headless: content written by the test (or the sample content)
/// packed with the real packer into the packaged "AllRes", the real built-in resources packed beside it, the
/// start scene's canvas, the loading view and the start-up object made by <see cref="ClientStart"/>, and frames
/// driven by the test.
/// </summary>
public abstract class StartUpTest : ClientTest
{
    /// <summary>An entry file whose functions note every call in the global list "calls", arguments joined by ",".</summary>
    protected const string NotingStartup = """
        calls = {}
        local function note(...)
            local parts = {}
            for i = 1, select('#', ...) do parts[i] = tostring((select(i, ...))) end
            calls[#calls + 1] = table.concat(parts, ',')
        end
        Startup = {}
        function Startup.Run(canvas, text) note('Run', canvas.Name, text) end
        function Startup.Update() note('Update') end
        function Startup.CallMethod(...) note('CallMethod', ...) end
        """;

    protected StartUpTest()
    {
        Content = Path.Combine(TempDir, "content");
    }

    /// <summary>The content folder the test writes; packed by <see cref="Pack"/>.</summary>
    protected string Content { get; }

    /// <summary>The repository's folder, found from this assembly's build output (tests/Client/bin/CONFIG/FRAMEWORK).</summary>
    protected static string Repository { get; } = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Parent!.Parent!.Parent!.Parent!.FullName;

    /// <summary>The start-up object, once <see cref="HandOver"/> made it.</summary>
    protected GameController Controller { get; set; } = null!;

    /// <summary>Writes a text file into the content folder.</summary>
    protected void Write(string relative, string text) =>
        WriteFile(Content, relative, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text));

    /// <summary>Copies a folder of the repository's sample content into the test's content folder.</summary>
    protected void CopySample(string relative)
    {
        var source = Path.Combine(Repository, "content", relative);
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            WriteFile(Path.Combine(Content, relative), Path.GetRelativePath(source, file), File.ReadAllBytes(file));
    }

    /// <summary>The entry file, the default icon set and the switch file with "SDK_login" as given.</summary>
    protected void WriteGame(string startup = NotingStartup, bool iconSet = true, bool sdkLogin = false)
    {
        Write("Lua/Run/Startup.lua", startup);
        if (iconSet) CopySample("assets/rich_text");
        Write("res_config.txt", "{\"SDK_login\": " + (sdkLogin ? "true" : "false") + "}");
    }

    /// <summary>Packs <paramref name="content"/> (the test's content folder by default) and the built-in resources into the packaged folder.</summary>
    protected void Pack(string? content = null)
    {
        if (!Directory.Exists(content ?? Content)) Directory.CreateDirectory(content ?? Content);
        Packing.ContentPacker.Pack(content ?? Content, Path.Combine(PackagedDir, "AllRes"));
        Packing.BuiltInArchive.Pack(Path.Combine(Repository, "src", "Client", "launch", "BuiltIn"), Path.Combine(PackagedDir, BuiltInResources.ArchiveName));
    }

    /// <summary>What the executable does before its first frame: the scheduler and the logger, the start scene, the loading view and the start-up object.</summary>
    protected GameController HandOver()
    {
        ClientStart.StartServices();
        ClientStart.BuildStartScene();
        Controller = ClientStart.HandOver();
        return Controller;
    }

    /// <summary>The loading view's bar easing, from the copy of "InitView".</summary>
    protected static ImageFillAmount Bar => LaunchProgress.Instance!.GetComponentInChildren<ImageFillAmount>(includeInactive: true)!;

    /// <summary>The host's Lua state, once built.</summary>
    protected static LuaState State => MyLuaManager.Instance.luaState ?? throw new InvalidOperationException("the Lua state is not built");

    /// <summary>What <see cref="NotingStartup"/> noted, in order.</summary>
    protected static string[] Calls =>
        ((string)State.DoString("return table.concat(calls, ';')")[0]!).Split(';', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The client's first log file as it stands.</summary>
    protected string LogFile
    {
        get
        {
            var path = Path.Combine(PersistentDir, "Log", "log_0");
            if (!File.Exists(path)) return "";
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream, Encoding.UTF8).ReadToEnd();
        }
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="done"/> holds; for waits on the network or a worker thread, bounded by 20 s of real time.</summary>
    protected void StepUntil(Func<bool> done, string what, float dt = 1f / 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("still waiting for " + what + " after 20 s");
            Engine.Step(dt);
            Thread.Sleep(1);
        }
    }
}
