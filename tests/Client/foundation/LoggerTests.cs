/*
 * Runs the static logger against real files in a temporary folder and compares what is left on
 * disk, character for character, with text rebuilt here. The constructor installs a known device,
 * Prepare can lay out old log files of chosen sizes, and LoggerManager.Init then picks a file by
 * those sizes and writes a path line. Prepare therefore has to come before Init. Later lines go
 * through Print or Log, or arrive from Engine.Log through a hook, and ReadLog fetches the result.
 * Expected text is put together from Header, PathLine and Stamp, so a change in the log format has
 * to be repeated in those three.
 */
using System.Globalization;
using System.Text;
using Engine;
using Engine.Services;
using Logger;

namespace Client.Tests.Foundation;

/// <summary>The log writer against a temporary persistent folder, with a fixed clock and device.</summary>
public class LoggerTests : ClientTest
{
    /// <summary>
    /// Size in bytes that two different tests use: at start-up a file is chosen when its size is
    /// below this, while a write moves on only when the size is above it. A file of exactly 1024000
    /// bytes is thus not chosen ahead of a smaller one, yet is not left either.
    /// </summary>
    private const int Limit = 1024000;

    /// <summary>
    /// Header spells these values out again as literal text, so changing one here means changing it
    /// there too.
    /// </summary>
    private static readonly DeviceInfo Device = new()
    {
        OperatingSystem = "TestOS 1",
        DeviceModel = "Model X",
        ProcessorType = "CPU Y",
        ProcessorCount = 8,
        SystemMemorySize = 16000,
        GraphicsDeviceName = "GPU Z",
        GraphicsDeviceVendor = "Vendor",
        GraphicsMemorySize = 2048,
        GraphicsDeviceVersion = "GL 3.3",
    };

    public LoggerTests()
    {
        // Has to be in place before Init, because the header written at the first opening is built
        // from it.
        Engine.Services.Device = Device;
    }

    private string LogDir => Path.Combine(PersistentDir, "Log");

    /// <summary>
    /// Uses forward slashes on every platform, since the result is compared as a string with
    /// LoggerFile.CurrentFilePath and with the path inside the log, where a backslash would make
    /// equal paths differ.
    /// </summary>
    private string LogPath(int i) => PersistentDir.Replace('\\', '/') + "/Log/log_" + i;

    private string ReadLog(int i) => File.ReadAllText(LogPath(i), Encoding.UTF8);

    /// <summary>
    /// Worked out at each use, so it takes the culture in force at that moment, as the log lines
    /// do.
    /// </summary>
    private static string Stamp => new DateTime(2024, 5, 6, 7, 8, 9).ToString("G", CultureInfo.CurrentCulture);

    /// <summary>
    /// Two lines that open a new or restarted file. The colons after deviceModel and processorType
    /// are full-width and the others are ASCII; the comparison is exact, so the mixture has to
    /// stay.
    /// </summary>
    private static string Header =>
        "logger Start, time: " + Stamp + ", version: " + EngineInfo.Version + ".\n" +
        "TestOS 1 deviceModel：Model X processorType：CPU Y 8 memorySize:16000 Graphics: GPU Z vendor: Vendor memorySize: 2048 GL 3.3\n";

    /// <summary>
    /// The line Init itself writes. It names the file chosen at start-up, which can differ from the
    /// file it lands in when that write rotates.
    /// </summary>
    private string PathLine(int i) => "[LOG_NORMAL][" + Stamp + "]当前日志路径：" + LogPath(i) + "\n";

    /// <summary>Makes the log files with the given sizes before the run; -1 leaves a file out.</summary>
    private void Prepare(params int[] sizes)
    {
        // Needed before the loop, as File.WriteAllBytes does not create a missing folder.
        Directory.CreateDirectory(LogDir);
        for (var i = 0; i < sizes.Length; i++)
            if (sizes[i] >= 0) File.WriteAllBytes(LogPath(i), Enumerable.Repeat((byte)'x', sizes[i]).ToArray());
    }

    [Fact]
    public void The_first_run_makes_three_files_and_starts_file_0_with_the_header_and_its_path()
    {
        var console = new StringWriter();
        var saved = Console.Out;
        // Console output is captured to show that the logger writes nothing there; the finally
        // block puts the real writer back even when Init throws, so other tests keep their output.
        Console.SetOut(console);
        try
        {
            LoggerManager.Init();
            LoggerManager.Print("hello 中文");
        }
        finally
        {
            Console.SetOut(saved);
        }

        Assert.Equal(Header + PathLine(0) + "[LOG_NORMAL][" + Stamp + "]hello 中文\n", ReadLog(0));
        // The other two files exist already but stay empty: a header is written when a file is
        // opened for writing, not when it is made.
        Assert.Equal(["", ""], new[] { ReadLog(1), ReadLog(2) });
        // 0xEF is the first byte of a UTF-8 byte order mark. ReadAllText strips such a mark, so
        // its absence can be seen only in the raw bytes.
        Assert.NotEqual(0xEF, File.ReadAllBytes(LogPath(0))[0]);
        Assert.Equal("", console.ToString());
    }

    // Sizes of log_0..log_2 before the run (-1: missing). Expected: the file the path line went to, whether it
    // was started with a header, and the file the line names (the one chosen at start-up, before its own write
    // moved on). Every other file keeps its size.
    [Theory]
    [InlineData(new[] { Limit, 10, -1 }, 1, false, 1)]                  // the choice needs strictly less than the limit
    [InlineData(new[] { Limit + 1, Limit + 1, Limit + 1 }, 1, true, 0)] // file 0 is current; the first write moves on and restarts file 1
    [InlineData(new[] { Limit, Limit, Limit }, 0, false, 0)]            // at the limit exactly: no rotation (it needs more than the limit)
    [InlineData(new[] { Limit + 1, Limit + 1, 5 }, 2, false, 2)]
    [InlineData(new[] { 0, Limit + 1, -1 }, 0, true, 0)]                // an empty file gets the header when opened
    public void The_run_appends_to_the_first_file_below_the_limit(int[] sizes, int expectedFile, bool header, int namedFile)
    {
        Prepare(sizes);

        LoggerManager.Init();

        // A header means the file started empty, so none of the old x bytes may remain; without
        // one, the old bytes must still stand in front of the new line. Rows without a header need
        // a size of 0 or more for the expected file, or the string constructor throws.
        var kept = header ? "" : new string('x', sizes[expectedFile]);
        Assert.Equal(kept + (header ? Header : "") + PathLine(namedFile), ReadLog(expectedFile));
        // Files given as -1 are skipped, having had no earlier size to keep.
        for (var i = 0; i < 3; i++)
            if (i != expectedFile && sizes[i] >= 0) Assert.Equal(sizes[i], new FileInfo(LogPath(i)).Length);
    }

    [Fact]
    public void Rotation_goes_from_file_2_back_to_file_0_which_restarts_empty()
    {
        // File 2 is the only one strictly below the limit, so Init has to choose it.
        Prepare(Limit, Limit, Limit - 10);
        LoggerManager.Init();      // the path line takes file 2 over the limit
        LoggerManager.Print("next");

        Assert.Equal(Header + "[LOG_NORMAL][" + Stamp + "]next\n", ReadLog(0));
        // Counts bytes rather than characters, because the Chinese text in the path line takes
        // three bytes a character in UTF-8. The old file keeps its path line and gets nothing
        // more.
        Assert.Equal(Limit - 10 + Encoding.UTF8.GetByteCount(PathLine(2)), new FileInfo(LogPath(2)).Length);
        Assert.Equal(LogPath(0), LoggerFile.CurrentFilePath);
        Assert.Equal(LogPath(0), LoggerFile.NextFilePath);
    }

    [Fact]
    public void Rotation_passes_over_a_file_that_cannot_be_opened_and_goes_on_with_the_next()
    {
        // File 1 sits at the limit, so it is not chosen at start-up, but rotation may still take
        // it and wipes its old content.
        Prepare(-1, Limit, Limit - 10);
        Directory.CreateDirectory(LogPath(0)); // log_0 cannot be made: a folder stands in its place
        LoggerManager.Init();      // the path line takes file 2 over the limit
        LoggerManager.Print("next");

        Assert.Equal(Header + "[LOG_NORMAL][" + Stamp + "]next\n", ReadLog(1));
        Assert.Equal(LogPath(1), LoggerFile.CurrentFilePath);
        Assert.True(Directory.Exists(LogPath(0)));
    }

    [Fact]
    public void A_file_is_left_at_the_first_write_that_finds_it_over_the_limit()
    {
        LoggerManager.Init();
        // Each line is a little over 1000 bytes with its prefix. The loop below makes a new
        // FileInfo each time because an existing one caches its length, and it ends only if Print
        // has reached the disk by the time it returns.
        var line = new string('a', 1000);
        while (new FileInfo(LogPath(0)).Length <= Limit) LoggerManager.Print(line);
        var size = new FileInfo(LogPath(0)).Length;

        LoggerManager.Print("moved");

        // The last line was added while the file was still at or below the limit, so the excess is
        // at most one line: 1000 letters plus the level, time and line break, under 1100 bytes.
        Assert.InRange(size, Limit + 1, Limit + 1100);
        Assert.Equal(size, new FileInfo(LogPath(0)).Length);
        Assert.Equal(Header + "[LOG_NORMAL][" + Stamp + "]moved\n", ReadLog(1));
    }

    [Theory]
    [InlineData(LOG_TYPE.LOG_NORMAL, "x", "[LOG_NORMAL][{t}]x")]
    [InlineData(LOG_TYPE.LOG_ERROR, "x", "[LOG_ERROR][{t}]x")]
    [InlineData(LOG_TYPE.LOG_EXCEPTION, "x", "[LOG_EXCEPTION][{t}]x")]
    [InlineData(LOG_TYPE.LOG_WARNING, "x", "[LOG_WARNING][{t}]x")]
    [InlineData(LOG_TYPE.LOG_WARNING, null, "[LOG_WARNING][{t}]")]
    [InlineData(LOG_TYPE.LOG_NORMAL, "two\nlines", "[LOG_NORMAL][{t}]two\nlines")]
    public void Each_line_is_level_time_and_message(LOG_TYPE level, string? message, string expected)
    {
        LoggerManager.Init();
        var before = ReadLog(0);

        // The same message goes out through the general method and then through the shortcut for
        // its level; the two lines must be identical, which is why the expected line is added
        // twice.
        LoggerManager.Log(message, level);
        switch (level)
        {
            case LOG_TYPE.LOG_NORMAL: LoggerManager.Print(message); break;
            case LOG_TYPE.LOG_ERROR: LoggerManager.PrintError(message); break;
            case LOG_TYPE.LOG_EXCEPTION: LoggerManager.PrintException(message); break;
            default: LoggerManager.PrintWarning(message); break;
        }

        var line = expected.Replace("{t}", Stamp) + "\n";
        Assert.Equal(before + line + line, ReadLog(0));
    }

    [Fact]
    public void The_time_follows_the_current_culture_and_the_engine_clock()
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("zh-CN");
        try
        {
            LoggerManager.Init();
            // Moves the engine clock from 07:08:09 to 07:08:11 after the header is written, so
            // header and line must show different times.
            Time.Advance(TimeSpan.FromSeconds(2));
            LoggerManager.Print("x");
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }

        Assert.EndsWith("[LOG_NORMAL][2024/5/6 07:08:11]x\n", ReadLog(0));
        Assert.StartsWith("logger Start, time: 2024/5/6 07:08:09, version: ", ReadLog(0));
    }

    [Fact]
    public void Engine_messages_of_the_main_thread_are_copied_bare()
    {
        LoggerManager.Init();
        var before = ReadLog(0);
        Exception thrown;
        // Thrown and caught rather than just constructed, because an exception has no stack trace
        // until it is thrown.
        try { throw new InvalidOperationException("boom"); }
        catch (InvalidOperationException e) { thrown = e; }

        Engine.Log.Info("info");
        Engine.Log.Warning("w");
        Engine.Log.Error("err");
        Engine.Log.Assert(false, "assert");
        Engine.Log.Exception(thrown);
        var worker = new Thread(() => Engine.Log.Error("from a worker"));
        worker.Start();
        // Waits for the worker, so its message has been issued before the file is read and its
        // absence there means it was dropped.
        worker.Join();

        var expected = "info\nw\nerr\nassert\nSystem.InvalidOperationException: boom\nstack:" + thrown.StackTrace + "\n";
        Assert.Equal(before + expected, ReadLog(0));
    }

    [Theory]
    [InlineData(false, true, false)]  // off at Init: the hook is never put on, even when switched on later
    [InlineData(true, false, false)]  // off later: neither lines nor engine messages are written
    [InlineData(true, true, true)]
    public void isWriteLog_governs_lines_and_the_hook(bool atInit, bool afterInit, bool engineMessageWritten)
    {
        LoggerManager.isWriteLog = atInit;
        LoggerManager.Init();
        LoggerManager.isWriteLog = afterInit;
        var before = ReadLog(0);

        Engine.Log.Warning("engine");
        LoggerManager.Print("line");

        // With writing off at Init the file exists but is empty. Switching it on lets Print open
        // it, which gives the header followed by the line, with no path line because Init's chance
        // to write it has passed.
        var opensNow = before.Length == 0 && afterInit; // nothing was written at Init, so the writer opens now
        var expected = before + (opensNow ? Header : "") + (engineMessageWritten ? "engine\n" : "") + (afterInit ? "[LOG_NORMAL][" + Stamp + "]line\n" : "");
        Assert.Equal(expected, ReadLog(0));
    }

    [Fact]
    public void Lines_before_Init_and_after_OnDestroy_are_dropped_and_a_later_Init_does_nothing()
    {
        LoggerManager.Print("too early");
        // An early line does not even create the folder.
        Assert.False(Directory.Exists(LogDir));

        LoggerManager.Init();
        LoggerManager.Print("kept");
        LoggerManager.OnDestroy();
        LoggerManager.Print("too late");
        Engine.Log.Info("engine too late");
        // OnDestroy is final for the logger: this Init neither reopens a file nor puts the hook
        // back, so the file still ends with the line "kept".
        LoggerManager.Init();
        LoggerManager.Print("still too late");

        Assert.Equal(Header + PathLine(0) + "[LOG_NORMAL][" + Stamp + "]kept\n", ReadLog(0));
        Assert.Null(LoggerFile.CurrentFilePath);
    }

    /// <summary>
    /// In the first row a plain file has the folder's name, so no log file can be made at all; in
    /// the second just log_0 is blocked and the next file takes over.
    /// </summary>
    public static TheoryData<string, string?> BrokenFolders => new()
    {
        // What stands in the way, and the file that becomes current (none: lines are dropped).
        { "log folder is a file", null },
        { "log_0 is a folder", "log_1" },
    };

    [Theory]
    [MemberData(nameof(BrokenFolders))]
    public void A_file_that_cannot_be_made_never_becomes_current_and_Init_does_not_throw(string obstacle, string? current)
    {
        Directory.CreateDirectory(PersistentDir);
        if (obstacle == "log folder is a file") File.WriteAllText(LogDir, "");
        else Directory.CreateDirectory(Path.Combine(LogDir, "log_0"));

        LoggerManager.Init();
        LoggerManager.Print("line");

        // The failure is not swallowed: it shows up among the engine's errors although Init
        // returns normally.
        Assert.NotEmpty(Errors);
        if (current is null)
        {
            Assert.Null(LoggerFile.CurrentFilePath);
        }
        else
        {
            Assert.Equal(LogPath(1), LoggerFile.CurrentFilePath);
            Assert.EndsWith("]line\n", ReadLog(1));
        }
    }
}
