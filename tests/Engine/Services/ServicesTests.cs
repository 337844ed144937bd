/*
 * Checks the host services an engine hands to a game: stored preferences, the device id, the data
 * folders, opening web addresses and the values read from the machine. Restart tests build a
 * second object on the same path as the first, so whatever the second answers has to have been
 * written to disk without an explicit save. Address tests come at two levels: a recorder placed in
 * Engine.Services shows which addresses get through, and the real desktop opener launches a script
 * that writes down its arguments. Folders, TempDir, Logged and Engine come from the EngineTest
 * base.
 */
using System.Numerics;
using Engine.Services;

namespace Engine.Tests.Services;

public class ServicesTests : EngineTest
{
    [Fact]
    public void Preferences_survive_a_restart_with_their_kinds()
    {
        var path = Path.Combine(Folders.PersistentDataPath, FilePreferences.FileName);
        var first = new FilePreferences(path);
        first.SetString("UPDATE_VERSION_CODE", "1.0.3");
        // Quotes and Chinese characters inside the value make sure the file's own escaping and
        // encoding bring the string back unchanged.
        first.SetString("DOWN_FINISH_KEY", "[{\"path\":\"a.ab\",\"name\":\"中文\"}]");
        first.SetInt("versionType", 2);
        first.SetFloat("volume", 0.75f);
        first.SetString("gone", "x");
        // Set and then deleted, so the removal has to reach the disk as well as the values.
        first.DeleteKey("gone");

        var second = new FilePreferences(path);

        Assert.Equal("1.0.3", second.GetString("UPDATE_VERSION_CODE"));
        Assert.Equal("[{\"path\":\"a.ab\",\"name\":\"中文\"}]", second.GetString("DOWN_FINISH_KEY"));
        Assert.Equal(2, second.GetInt("versionType"));
        Assert.Equal(0.75f, second.GetFloat("volume"));
        Assert.False(second.HasKey("gone"));
        // A key of another kind answers the fallback.
        Assert.Equal(-1, second.GetInt("UPDATE_VERSION_CODE", -1));
        Assert.Equal("none", second.GetString("versionType", "none"));
        // The store's file must be the sole file in the folder: a temporary file left by saving,
        // or a ".bad" copy, would fail here.
        Assert.Equal([FilePreferences.FileName], Directory.GetFiles(Folders.PersistentDataPath).Select(Path.GetFileName));
    }

    /// <summary>
    /// Three ways to be unreadable: broken syntax, valid JSON whose entry "k" has the unknown kind
    /// "blob", and valid JSON with an array at its root.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"entries\": {\"k\": {\"blob\": 1}}}")]
    [InlineData("[1, 2]")]
    public void An_unreadable_preferences_file_is_kept_aside_and_the_store_starts_empty(string contents)
    {
        // File.WriteAllText does not create missing folders, so the folder has to exist first.
        Directory.CreateDirectory(Folders.PersistentDataPath);
        var path = Path.Combine(Folders.PersistentDataPath, FilePreferences.FileName);
        File.WriteAllText(path, contents);

        var prefs = new FilePreferences(path, Engine.Log);

        Assert.False(prefs.HasKey("k"));
        Assert.Equal(contents, File.ReadAllText(path + ".bad"));
        Assert.Contains(Logged, e => e.Kind == LogKind.Error && e.Text.Contains(".bad"));
        // After the failed load the store must still take writes, and a fresh store on the same
        // path must be able to read them.
        prefs.SetInt("k", 1);
        Assert.Equal(1, new FilePreferences(path).GetInt("k"));
    }

    [Fact]
    public void The_device_id_is_made_once_and_read_back_after_a_restart()
    {
        var path = Path.Combine(Folders.PersistentDataPath, DeviceId.FileName);
        var id = new DeviceId(path).Value;
        // 32 lowercase hex digits, the shape of a GUID written without hyphens.
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, new DeviceId(path).Value);
        // The engine's service has to use the same file in the persistent folder; an id kept
        // elsewhere or made anew would differ.
        Assert.Equal(id, Engine.Services.DeviceUniqueIdentifier);
    }

    /// <summary>
    /// Rows go from weakest to strongest source: HOME, then XDG_DATA_HOME, then the app's own
    /// variable, then the argument. A relative XDG_DATA_HOME is ignored, as the second
    /// "/home/u/.local/share/App" row shows. The app name is appended just to the HOME and XDG
    /// bases; an explicit folder is used as given, less its trailing slash.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, null, "/home/u", "/home/u/.local/share/App")]
    [InlineData(new string[0], null, "/xdg", "/home/u", "/xdg/App")]
    [InlineData(new string[0], null, "relative/xdg", "/home/u", "/home/u/.local/share/App")]
    [InlineData(new string[0], "/from/env", "/xdg", "/home/u", "/from/env")]
    [InlineData(new[] { "--persistent-dir", "/from/args" }, "/from/env", "/xdg", "/home/u", "/from/args")]
    [InlineData(new[] { "--persistent-dir=/from/args/" }, "/from/env", null, "/home/u", "/from/args")]
    public void The_persistent_folder_comes_from_the_command_line_the_environment_or_xdg(string[] args, string? env, string? xdg, string home, string expected)
    {
        // Variables are looked up through a function, so the test never changes the environment of
        // the process it shares with other tests.
        var vars = new Dictionary<string, string?> { [AppFolders.PersistentVariable] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        var folders = AppFolders.ForDesktop("App", args, name => vars.GetValueOrDefault(name));
        Assert.Equal(expected, folders.PersistentDataPath);
        Assert.Equal(AppContext.BaseDirectory.TrimEnd('/'), folders.PackagedDataPath);
        // Choosing the folders must not create them.
        Assert.False(Directory.Exists(expected));
        // A flag with no value after it throws instead of falling back to a default folder.
        Assert.Throws<ArgumentException>(() => AppFolders.ForDesktop("App", ["--persistent-dir"], _ => null));
    }

    [Theory]
    [InlineData("https://example.com/pay?x=1&y=2", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/relative/path", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Only_absolute_http_addresses_are_opened(string url, bool opened)
    {
        // The recorder stands in for the desktop opener, so no browser starts during the test.
        var recorder = new RecordingUrlOpener();
        Engine.Services.UrlOpener = recorder;
        Assert.Equal(opened, Engine.Services.OpenUrl(url));
        // A refused address must not reach the opener at all, and an accepted one arrives once and
        // unchanged.
        Assert.Equal(opened ? [url] : [], recorder.Opened);
    }

    /// <summary>
    /// SupportedOSPlatform just informs the platform analyzer about SetUnixFileMode; it does not
    /// skip the test on other systems.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_desktop_opener_passes_the_address_as_one_argument_without_a_shell()
    {
        var script = Path.Combine(TempDir, "opener.sh");
        var output = Path.Combine(TempDir, "args.txt");
        // The script writes beside the output and renames, so the test never reads a half-written file.
        File.WriteAllText(script, "#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '" + output + ".part' && mv '" + output + ".part' '" + output + "'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var marker = Path.Combine(TempDir, "pwned");
        // The ";" and "$( )" parts would make a shell run touch and create the marker file, so a
        // missing marker shows that no shell read the address.
        var url = "https://example.com/a?b=1;touch%20" + marker + "&c=$(touch " + marker + ")";
        var opener = new DesktopUrlOpener { Opener = script };

        Assert.True(opener.OpenUrl(url));

        // The script runs in its own process, so its output may appear some time after OpenUrl has
        // returned.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(output))
        {
            Assert.True(DateTime.UtcNow < deadline, "the opener never ran");
            Thread.Sleep(10);
        }
        var args = File.ReadAllLines(output);
        // The script prints one line per argument, so a single line means a single argument.
        // AbsoluteUri is expected because the raw text holds a space, which the Uri class writes
        // as %20.
        Assert.Equal([new Uri(url).AbsoluteUri], args);
        Assert.False(File.Exists(marker));
        // The opener checks the scheme itself, even when called without going through
        // Engine.Services.
        Assert.False(opener.OpenUrl("file:///bin/sh"));
    }

    [Fact]
    public void Desktop_values_come_from_this_machine()
    {
        var services = Engine.Services;
        // Ties this test to a Linux desktop; it fails on any other platform.
        Assert.Equal(PlatformId.LinuxDesktop, services.Platform);
        Assert.Equal(Environment.ProcessorCount, services.Device.ProcessorCount);
        Assert.True(services.Device.SystemMemorySize > 0);
        Assert.NotEmpty(services.Device.OperatingSystem);
        Assert.Equal(DeviceKind.Desktop, services.Device.DeviceType);
        // This machine has at least its loopback interface, which counts as the local network.
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, services.Network.Reachability);
        Assert.Equal(Vector3.Zero, services.Accelerometer.Acceleration);
        services.Clipboard.SetText("复制");
        Assert.Equal("复制", services.Clipboard.GetText());
    }
}
