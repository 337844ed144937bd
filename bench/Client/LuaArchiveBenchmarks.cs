using AssetLoad;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Services;
using Game;
using Logger;

namespace Client.Bench;

/// <summary>
/// The script archive: <see cref="Unscramble"/> decodes a 4 MB archive-sized buffer in place (it must allocate
/// nothing but the key's bytes); <see cref="ReadScripts"/> reads 300 scripts packed by the real packer through
/// the look-up, one per head in turn, as the runtime's require does once each script is loaded.
/// </summary>
[MemoryDiagnoser]
public class LuaArchiveBenchmarks
{
    private static readonly string[] Heads = ["", "Framework/", "Game/"];

    private readonly byte[] _buffer = new byte[4 * 1024 * 1024];
    private readonly List<string> _modules = new();
    private string _root = null!;
    private GameEngine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        new Random(8).NextBytes(_buffer);
        _root = Directory.CreateTempSubdirectory("lua-archive-bench-").FullName;
        var scripts = Path.Combine(_root, "content", "Lua");
        var body = "local t = {}\n" + string.Concat(Enumerable.Range(0, 200).Select(i => "t[" + i + "] = 'line " + i + "'\n")) + "return t\n";
        for (var i = 0; i < 300; i++)
        {
            var module = "mod" + i + "/Script" + i;
            var path = Path.Combine(scripts, Heads[i % Heads.Length] + module + ".lua");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, body);
            _modules.Add(module);
        }
        Packing.ContentPacker.Pack(Path.Combine(_root, "content"), Path.Combine(_root, "packaged", "AllRes"));
        _engine = new GameEngine(new EngineOptions { Folders = new AppFolders(Path.Combine(_root, "persistent"), Path.Combine(_root, "packaged")) });
        LoggerManager.isWriteLog = false;
        var manager = LoadAssetManager.Instance;
        manager.StartRoutine(manager.InitLuaAsync());
        if (!manager.isLuaInited) throw new InvalidOperationException("the script archive did not open");
        LoadLuaManager.Instance.Init();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        LoadAssetManager.ResetForTests();
        LoadLuaManager.ResetForTests();
        FileTool.ResetForTests();
        LoggerManager.ResetForTests();
        _engine.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>One in-place unscramble of 4 MB with a 30-byte key.</summary>
    [Benchmark]
    public byte[] Unscramble() => FileUtils.DecodeByteStream(_buffer, AppConst.LuaSecretKey);

    /// <summary>300 script reads by module name (about 4 KB each), through the heads.</summary>
    [Benchmark]
    public int ReadScripts()
    {
        var total = 0;
        var lookup = LoadLuaManager.Instance;
        foreach (var module in _modules) total += lookup.ReadLuaFile(module)!.Length;
        return total;
    }
}
