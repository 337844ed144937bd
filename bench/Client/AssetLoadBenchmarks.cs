using AssetLoad;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.Services;
using Game;
using Logger;

namespace Client.Bench;

/// <summary>
/// The asset loader end to end on a tree packed by the real packer: 50 archives of 40 sprites each, every
/// archive depending on one of 5 shared archives through a template. <see cref="RequestToLastDelivery"/>
/// times 2,000 sprite requests (all in one frame) until the last is delivered, archives opened from files
/// included. <see cref="LoadReleaseSweep"/> also lets every archive go, sweeps and releases unreferenced
/// assets, twice, and records how much managed memory the second round leaves (printed at the end).
/// </summary>
[MemoryDiagnoser]
public class AssetLoadBenchmarks
{
    private const int Archives = 50;
    private const int SpritesPerArchive = 40;
    private const int Shared = 5;
    private const float Step = 0.25f;

    private string _root = null!;
    private GameEngine _engine = null!;
    private readonly List<long> _retained = new();
    private int _delivered;

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("asset-bench-").FullName;
        var assets = Path.Combine(_root, "content", "assets");
        var png = Texture2D.Solid(8, 8, new Color32(200, 100, 50, 255)).EncodeToPng();
        for (var s = 0; s < Shared; s++)
            Write(Path.Combine(assets, "shared" + s, "base.png"), png);
        for (var a = 0; a < Archives; a++)
        {
            var dir = Path.Combine(assets, "group" + a);
            for (var i = 0; i < SpritesPerArchive; i++) Write(Path.Combine(dir, "s" + i + ".png"), png);
            File.WriteAllText(Path.Combine(dir, "Panel.prefab"), "{ \"name\": \"Panel\", \"links\": [ { \"asset\": \"shared" + (a % Shared) + "/base.png\" } ] }");
        }
        Packing.ContentPacker.Pack(Path.Combine(_root, "content"), Path.Combine(_root, "packaged", "AllRes"));
    }

    private static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    [IterationSetup]
    public void StartRun()
    {
        Reset();
        _engine = new GameEngine(new EngineOptions { Folders = new AppFolders(Path.Combine(_root, "persistent"), Path.Combine(_root, "packaged")) });
        LoggerManager.isWriteLog = false;
        LoadAssetManager.Instance.InitSync();
        _delivered = 0;
    }

    [IterationCleanup]
    public void EndRun()
    {
        Reset();
        _engine.Dispose();
    }

    private static void Reset()
    {
        LoadAssetManager.ResetForTests();
        FileTool.ResetForTests();
        LoggerManager.ResetForTests();
        MonoSingletons.ResetForTests();
    }

    private void RequestAll()
    {
        var manager = LoadAssetManager.Instance;
        Action<Sprite> count = _ => _delivered++;
        for (var i = 0; i < Archives * SpritesPerArchive; i++)
            manager.LoadSpriteAsync("group" + (i % Archives) + "/s" + (i / Archives) + ".png", count);
        while (_delivered < Archives * SpritesPerArchive) _engine.Step(Step);
    }

    /// <summary>2,000 sprite requests over 50 archives with their dependencies, from request to last delivery.</summary>
    [Benchmark]
    public int RequestToLastDelivery()
    {
        RequestAll();
        return _delivered;
    }

    /// <summary>
    /// Two rounds of the same loads, each followed by every archive swept away and unreferenced assets
    /// released; records the managed memory the second round leaves beyond the first (tables of the run
    /// keep the size the first round grew them to, so the first round is the baseline).
    /// </summary>
    [Benchmark]
    public long LoadReleaseSweep()
    {
        LoadAndLetGo(until: 125f);
        var baseline = GC.GetTotalMemory(forceFullCollection: true);
        _delivered = 0;
        LoadAndLetGo(until: 250f);
        var after = GC.GetTotalMemory(forceFullCollection: true);
        _retained.Add(after - baseline);
        return after - baseline;
    }

    private void LoadAndLetGo(float until)
    {
        RequestAll();
        // Nothing holds a reference: past the 10 s delay a sweep unloads the requested archives, the next
        // one their shared dependencies; a release runs at most once in 120 s.
        while (_engine.Clock.Time < until) _engine.Step(Step);
        LoadAssetManager.ReleaseMemory();
        var left = AssetArchive.GetAllLoaded().Count(a => a.Name != ArchiveIndex.ArchiveName);
        if (left != 0) throw new InvalidOperationException(left + " archives are still open after the sweeps");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_retained.Count > 0)
            Console.WriteLine("// LoadReleaseSweep: managed memory a second round leaves beyond the first, median " + _retained.Order().ElementAt(_retained.Count / 2) + " bytes over " + _retained.Count + " runs");
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
