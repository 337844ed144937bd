using System.Text;
using AssetLoad;
using Engine;
using Engine.Assets;
using Game;

namespace Client.Tests.Assets;

/// <summary>
/// The asset tree of <see cref="AssetTreeTest"/> with scripts under the content folder "Lua", packed by the real
/// packer into the packaged "AllRes"; helpers to load the script archive and to write archives by hand.
/// </summary>
public abstract class LuaArchiveTest : AssetTreeTest
{
    /// <summary>The packaged script archive file.</summary>
    protected string PackagedLuaBundle => Path.Combine(PackagedAllRes, "Lua", "lua.ab");

    /// <summary>Writes a script of the content folder "Lua" at a "/"-separated path below it.</summary>
    protected void PutScript(string relative, string source) =>
        WriteFile(Path.Combine(Content, "Lua"), relative, Encoding.UTF8.GetBytes(source));

    /// <summary>Runs the manager's load routine, with frames for a web read, until it has ended.</summary>
    protected LoadAssetManager LoadLua(string? path = null)
    {
        var manager = Manager;
        var routine = manager.StartRoutine(path is null ? manager.InitLuaAsync() : manager.LoadLuaBundle(path));
        // A web read completes on a worker thread and reaches the routine in a later frame; the deadline only
        // stops a broken load from hanging the run.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!routine.IsDone)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the script archive load did not end");
            Frames(1, 1f / 64);
            Thread.Sleep(1);
        }
        return manager;
    }

    /// <summary>Loads the archive and fills the look-up.</summary>
    protected LoadLuaManager InitLookup()
    {
        Assert.True(LoadLua().isLuaInited);
        var lookup = LoadLuaManager.Instance;
        lookup.Init();
        return lookup;
    }

    /// <summary>Writes a script archive by hand (scrambled with the client's key) at the packaged path: assets by name, text content.</summary>
    protected void WriteLuaBundle(params (string Name, string Text)[] assets)
    {
        var writer = new AssetArchiveWriter("lua/lua.ab");
        foreach (var (name, text) in assets) writer.Add(name, AssetKinds.Text, Encoding.UTF8.GetBytes(text));
        WriteFile(PackagedAllRes, "Lua/lua.ab", FileUtils.EncodeByteStream(writer.ToBytes(), AppConst.LuaSecretKey));
    }

    /// <summary>The texts of the engine's log messages of one kind.</summary>
    protected List<string> EngineLines(LogKind kind) => Logged.Where(e => e.Kind == kind).Select(e => e.Text).ToList();
}
