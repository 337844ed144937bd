using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Services;
using Logger;
using Serilog;

namespace Client.Bench;

/// <summary>
/// 1,000,000 log lines through <see cref="LoggerManager"/>, beside Serilog's file sink writing the same lines
/// with the same policy: every line flushed to the file at once (unbuffered), files of 1024000 bytes, three kept.
/// The figure per operation is one line.
/// </summary>
[MemoryDiagnoser]
public class LoggerBenchmarks
{
    private const int Lines = 1_000_000;
    private const string Message = "player 10086 entered stage 12, gold 4500, 当前关卡开始";

    private string _folder = null!;
    private GameEngine _engine = null!;
    private Serilog.Core.Logger _serilog = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("logger-bench-").FullName;
        LoggerManager.ResetForTests();
        _engine = new GameEngine(new EngineOptions
        {
            Folders = new AppFolders(Path.Combine(_folder, "persistent"), Path.Combine(_folder, "packaged")),
        });
        LoggerManager.Init();
        _serilog = new LoggerConfiguration()
            .WriteTo.File(Path.Combine(_folder, "serilog", "log_.txt"),
                outputTemplate: "[LOG_NORMAL][{Timestamp:G}]{Message:l}{NewLine}",
                buffered: false,
                fileSizeLimitBytes: 1024000,
                rollOnFileSizeLimit: true,
                retainedFileCountLimit: 3)
            .CreateLogger();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        LoggerManager.ResetForTests();
        _serilog.Dispose();
        _engine.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>One line through the client's log writer.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Lines)]
    public void LoggerManagerLines()
    {
        for (var i = 0; i < Lines; i++) LoggerManager.Print(Message);
    }

    /// <summary>The same line through Serilog's file sink.</summary>
    [Benchmark(OperationsPerInvoke = Lines)]
    public void SerilogFileLines()
    {
        for (var i = 0; i < Lines; i++) _serilog.Information(Message);
    }
}
