/*
 * Covers how ClientSettings.Read turns arguments and an environment lookup into settings, and how
 * Program.Main reports a refusal. The lookup is passed in as a function, so the reading tests
 * don't touch the process's real environment. The last test goes through Main and therefore has to
 * capture the process-wide standard error and compare global state before and after.
 */
using Game;

namespace Client.Tests.Host;

/// <summary>The client's command-line and environment settings: read before anything starts, a malformed one named in a refusal.</summary>
public sealed class ClientSettingsTests : IDisposable
{
    /// <summary>
    /// Gives each test case a real folder of its own, because the persistent folder setting is
    /// checked against the file system.
    /// </summary>
    private readonly string temp = Directory.CreateTempSubdirectory("client-settings-").FullName;

    public void Dispose()
    {
        // A folder that can't be deleted is left behind instead of failing a test that has already
        // passed.
        try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Every_setting_is_taken_from_the_command_line_over_the_environment()
    {
        var settings = ClientSettings.Read(
            ["--log-server", "http://logs:9/", "--content-server=https://cdn:1", "--intranet-test", "http://in:2", "--persistent-dir", temp,
                "--sdk-login-frames", "3", "--sdk-test-user", "{}", "--size", "640x480"],
            name => name == "GAMECLIENT_EXTRANET_TEST" ? "http://out:3/" : name == "GAMECLIENT_LOG_SERVER" ? "http://ignored:1" : null);

        Assert.Equal(("http://logs:9", "https://cdn:1", "http://in:2", "http://out:3"),
            (settings.LogServer, settings.ContentServer, settings.IntranetTest, settings.ExtranetTest));
        // The expected path is normalised the same way as the setting, with forward slashes and no
        // slash at the end.
        Assert.Equal(temp.Replace('\\', '/').TrimEnd('/'), settings.Folders.PersistentDataPath);
        Assert.Equal((3, "{}"), (settings.Sdk.LoginDelayFrames, settings.Sdk.TestUser));
        Assert.Equal((640, 480), (settings.Window.Width, settings.Window.Height));
    }

    [Theory]
    [InlineData(new[] { "--log-server", "logs:9" }, "--log-server must be an absolute http or https address without query or fragment: logs:9", null)]
    [InlineData(new[] { "--log-server" }, "--log-server needs an address after it", null)]
    [InlineData(new[] { "--content-server", "ftp://cdn" }, "--content-server must be an absolute http or https address without query or fragment: ftp://cdn", null)]
    [InlineData(new[] { "--intranet-test=http://in:2/?debug" }, "--intranet-test must be an absolute http or https address", null)]
    [InlineData(new[] { "--extranet-test", "" }, "GAMECLIENT_EXTRANET_TEST must be an absolute http or https address without query or fragment: nowhere", "nowhere")]
    [InlineData(new[] { "--persistent-dir", "{file}" }, "--persistent-dir names a file, not a folder: {file}", null)]
    [InlineData(new[] { "--sdk-login-frames", "-1" }, "--sdk-login-frames needs a whole number of frames from 0 up: -1", null)]
    [InlineData(new[] { "--sdk-test-user" }, "--sdk-test-user needs a user text after it", null)]
    [InlineData(new[] { "--size", "640" }, "--size takes WIDTHxHEIGHT", null)]
    public void A_malformed_setting_is_refused_with_its_name_and_value(string[] args, string message, string? extranetVariable)
    {
        var file = Path.Combine(temp, "a-file");
        File.WriteAllText(file, "");
        // Attribute arguments must be constants, so the rows write {file} where the path made at
        // run time belongs; the expected message gets the same replacement.
        args = args.Select(a => a.Replace("{file}", file)).ToArray();
        // the environment's value is read when the command line gives an empty one, and named in its refusal
        var error = Assert.Throws<ArgumentException>(() => ClientSettings.Read(args, name => name == "GAMECLIENT_EXTRANET_TEST" ? extranetVariable : null));
        // Compares the beginning only, since the --intranet-test row stops its expected message
        // before the part that repeats the value.
        Assert.StartsWith(message.Replace("{file}", file), error.Message);
    }

    [Fact]
    public void The_executable_refuses_to_start_on_a_malformed_setting_with_the_reason_and_status_2()
    {
        // Taken before Main runs, to show afterwards that the refusal left both the engine and the
        // log address alone.
        var (engine, server) = (Engine.GameEngine.CurrentOrNull, AnalyticsUtilServer());
        var stderr = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        int status;
        try
        {
            status = Program.Main(["--persistent-dir", temp, "--log-server", "127.0.0.1:8080"]);
        }
        finally
        {
            // Console.Error is shared by the whole process, so it is put back even when Main
            // throws.
            Console.SetError(stderr);
        }

        Assert.Equal(Program.BadSetting, status);
        Assert.Equal("GameClient: --log-server must be an absolute http or https address without query or fragment: 127.0.0.1:8080" + Environment.NewLine,
            captured.ToString());
        // nothing was started or changed: no new engine, the addresses as they were
        Assert.Same(engine, Engine.GameEngine.CurrentOrNull);
        Assert.Equal(server, AnalyticsUtilServer());
    }

    private static string AnalyticsUtilServer() => AnalyticsUtil.LogServer;
}
