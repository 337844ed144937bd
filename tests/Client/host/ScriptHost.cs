using System.Globalization;
using System.Text;
using AssetLoad;
using Engine;
using Engine.UI;
using LuaRuntime;

namespace Client.Tests.Host;

/// <summary>Stands in for the start-up object: the scripts' waits resume on it, and it forwards every frame to the host.</summary>
public sealed class FrameForwarder : Behaviour
{
    protected override void Update() => MyLuaManager.Instance.ListenToFrameUpdate();
}

/// <summary>
/// A real Lua host over scripts packed by the real packer: the scripts are written to a content folder of the
/// test, packed into the packaged "AllRes", the script archive is loaded, and <see cref="MyLuaManager"/> builds
/// its state on a start-up stand-in. Scripts report what they receive through the global <c>record(...)</c>,
/// one line per call, its arguments joined by ","; texts as they are, numbers in invariant form, host objects
/// by type name.
/// </summary>
public sealed class ScriptHost
{
    /// <summary>An entry file whose four entry functions record every call, and "Startup.Run" records its arguments.</summary>
    public const string RecordingStartup = """
        Startup = {}
        function Startup.Run(canvas, text) record('Run', canvas, text, entryFileRan) end
        function Startup.Update() record('Update') end
        function Startup.CallMethod(...) record('CallMethod', ...) end
        function Startup.Receive(id, data) record('Receive', id, #data, data:byte(1, -1)) end
        function Startup.MsgDispatch(...) record('MsgDispatch', ...) end
        entryFileRan = 'entry file ran'
        """;

    private readonly string content;
    private readonly string packagedAllRes;

    /// <summary>Writes scripts into the content folder <paramref name="contentDir"/> and packs all of it into <paramref name="packagedDir"/>'s "AllRes".</summary>
    public ScriptHost(string contentDir, string packagedDir)
    {
        content = contentDir;
        packagedAllRes = Path.Combine(packagedDir, "AllRes");
    }

    /// <summary>A host over a content folder of its own under <paramref name="tempDir"/>, for tests that pack nothing else.</summary>
    public static ScriptHost InTempDir(string tempDir, string packagedDir) => new(Path.Combine(tempDir, "host-content"), packagedDir);

    /// <summary>What the scripts recorded, one line per call.</summary>
    public List<string> Records { get; } = [];

    /// <summary>The start-up stand-in, once the state is built.</summary>
    public FrameForwarder? Target { get; private set; }

    /// <summary>The host's state, once built.</summary>
    public LuaState State => MyLuaManager.Instance.luaState ?? throw new InvalidOperationException("the host state is not built");

    /// <summary>Adds a script at a "/"-separated path below the content folder "Lua".</summary>
    public ScriptHost Script(string path, string source)
    {
        var file = Path.Combine(content, "Lua", path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, source, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        return this;
    }

    /// <summary>Packs the scripts, loads the script archive and builds the host's state on the stand-in; answers the host.</summary>
    public MyLuaManager Build()
    {
        // The packer writes no script archive for a folder without scripts.
        if (!Directory.Exists(Path.Combine(content, "Lua"))) Script("Game/Fixture.lua", "return true");
        Packing.ContentPacker.Pack(content, packagedAllRes);
        var assets = LoadAssetManager.Instance;
        var load = assets.StartRoutine(assets.InitLuaAsync());
        Assert.True(load.IsDone, "a packaged script archive on disk loads at once");
        Assert.True(assets.isLuaInited);
        Target = new SceneObject("GameController").AddComponent<FrameForwarder>();
        var host = MyLuaManager.Instance;
        Assert.True(host.InitLuaEnvironment(Target));
        host.luaState!.Register("record", Record);
        return host;
    }

    /// <summary>Builds the host with a scene object "Canvas" and starts the scripts.</summary>
    public MyLuaManager Start()
    {
        var host = Build();
        AddCanvas();
        host.StartLua();
        return host;
    }

    /// <summary>The scene object "Canvas" with its rectangle transform, which the entry function receives.</summary>
    public static RectTransform AddCanvas()
    {
        return (RectTransform)new SceneObject("Canvas", new RectTransform()).Transform;
    }

    /// <summary>Runs a chunk in the host's state and answers its first result.</summary>
    public object? Lua(string code) => State.DoString(code) is [var first, ..] ? first : null;

    private int Record(LuaStack L)
    {
        Records.Add(Line(L, static o => o.GetType().Name));
        return 0;
    }

    /// <summary>The arguments of a recording call joined by ",": texts as they are, numbers in invariant form, host objects as <paramref name="describe"/> names them.</summary>
    public static string Line(LuaStack L, Func<object, string> describe)
    {
        var parts = new string[L.Top];
        for (int i = 1; i <= L.Top; i++)
        {
            parts[i - 1] = L.TypeOf(i) switch
            {
                LuaType.Nil => "nil",
                LuaType.Boolean => L.ToBoolean(i) ? "true" : "false",
                LuaType.Number => L.ToNumber(i).ToString(CultureInfo.InvariantCulture),
                LuaType.String => L.ToString(i)!,
                LuaType.Table => "table",
                _ => L.ToObject(i) is { } o ? describe(o) : L.TypeNameOf(i),
            };
        }
        return string.Join(",", parts);
    }
}
