using System.Security.Cryptography;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Services;
using Launch;
using Loopback;

namespace Client.Bench;

/// <summary>
/// 200 files of 256 KB from the loopback content server into an empty resource folder: through the hot-update
/// downloader (ten at once, each body checked against its length and MD5, written beside its target and moved
/// over it, frames run back to back), and through a plain <see cref="HttpClient"/> loop copying the same files
/// with the same parallelism. One operation is the whole set of files. The downloader also stores its resume
/// list every five files in the preferences store, which writes its file through to the disk each time; the
/// third case keeps the preferences in memory to show what that costs.
/// </summary>
[MemoryDiagnoser]
public class DownloadBenchmarks
{
    private const int Files = 200;
    private const int FileSize = 256 * 1024;
    private const int Parallel = 10;

    private static readonly HttpClient Http = new(new SocketsHttpHandler { MaxConnectionsPerServer = 64 });

    private string _folder = null!;
    private string _persistent = null!;
    private ContentServer _server = null!;
    private GameEngine _engine = null!;
    private string _base = null!;
    private string _listing = null!;
    private List<string> _paths = null!;
    private IPreferences _filePreferences = null!;
    private readonly MemoryPreferences _memoryPreferences = new();

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("download-bench-").FullName;
        var tree = Path.Combine(_folder, "serve", "res", "1.0.1");
        var entries = new List<object>();
        _paths = new List<string>();
        for (var i = 0; i < Files; i++)
        {
            var path = "assetbundle/bench/f" + i.ToString("000") + ".ab";
            var bytes = new byte[FileSize];
            new Random(i).NextBytes(bytes);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(tree, path))!);
            File.WriteAllBytes(Path.Combine(tree, path), bytes);
            _paths.Add(path);
            entries.Add(new { path, name = Path.GetFileName(path), md5 = Convert.ToHexStringLower(MD5.HashData(bytes)), length = (long)FileSize, res_level = 2 });
        }
        _server = ContentServer.Start(Path.Combine(_folder, "serve"));
        _base = _server.Url("res/1.0.1/");
        _listing = JsonSerializer.Serialize(new { version = "1.0.1", url = _server.Url("versions.txt"), res_list = entries });
        File.WriteAllText(Path.Combine(tree, "res_list_all.txt"), _listing);
        File.WriteAllText(Path.Combine(tree, "res_config.txt"), "{}");
        _persistent = Path.Combine(_folder, "persistent");
        _engine = new GameEngine(new EngineOptions
        {
            Folders = new AppFolders(_persistent, Path.Combine(_folder, "packaged")),
        });
        _filePreferences = _engine.Services.Preferences;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }

    [IterationSetup]
    public void EmptyTheResourceFolder()
    {
        var root = Path.Combine(_persistent, "AllRes");
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        DownLoadManager.Dispose();
        LaunchManager.ResetForTests();
        DownLoadManager.ResetForTests();
        LaunchTool.ResetForTests();
        _engine.Step(0f);
    }

    /// <summary>The plain loop: each file fetched whole and written, ten at a time.</summary>
    [Benchmark(Baseline = true)]
    public void HttpClientLoop()
    {
        var root = Path.Combine(_persistent, "AllRes");
        System.Threading.Tasks.Parallel.ForEachAsync(_paths, new ParallelOptions { MaxDegreeOfParallelism = Parallel }, async (path, token) =>
        {
            var bytes = await Http.GetByteArrayAsync(_base + path, token);
            var target = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            await File.WriteAllBytesAsync(target, bytes, token);
        }).GetAwaiter().GetResult();
    }

    /// <summary>The downloader, from its start to its end (the switch file and the listing included).</summary>
    [Benchmark]
    public void Downloader() => Download(_filePreferences);

    /// <summary>The same with the preferences store in memory: the resume list is stored without touching the disk.</summary>
    [Benchmark]
    public void DownloaderPreferencesInMemory() => Download(_memoryPreferences);

    private void Download(IPreferences preferences)
    {
        _engine.Services.Preferences = preferences;
        if (!LaunchJson.TryReadListing(_listing, out var listing, out var error)) throw new InvalidOperationException(error);
        DownLoadManager.Instance.Init(_base, listing.res_list!);
        while (!LaunchTool.isAllDone) _engine.Step(1f / 60f);
    }
}
