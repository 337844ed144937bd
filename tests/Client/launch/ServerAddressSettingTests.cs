/*
 * Checks how a server address is chosen from the command line, an environment variable and a
 * default, and which addresses are refused. The environment is passed in as a function, so no case
 * depends on the real one.
 */
using Launch;

namespace Client.Tests.HotUpdate;

public class ServerAddressSettingTests
{
    private static readonly ServerAddressSetting Setting = new("--content-server", "GAMECLIENT_CONTENT_SERVER", "http://127.0.0.1:8780");

    /// <summary>
    /// A trailing "/" is dropped, and of two arguments the later wins, in either spelling.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, "http://127.0.0.1:8780")]
    [InlineData(new string[0], "https://cdn.example/", "https://cdn.example")]
    [InlineData(new[] { "--content-server", "http://10.0.0.2:9000/" }, "https://cdn.example", "http://10.0.0.2:9000")]
    [InlineData(new[] { "--content-server=https://a", "--content-server", "https://b" }, null, "https://b")]
    public void The_command_line_comes_before_the_environment_and_the_default(string[] args, string? variable, string expected) =>
        Assert.Equal(expected, Setting.Resolve(args, name => name == "GAMECLIENT_CONTENT_SERVER" ? variable : null));

    /// <summary>
    /// A bad argument throws; it does not fall back to the default address.
    /// </summary>
    [Theory]
    [InlineData("--content-server")]
    [InlineData("--content-server=ftp://host")]
    [InlineData("--content-server=/local/folder")]
    [InlineData("--content-server=http://host/?q=1")]
    public void A_missing_or_unusable_address_is_refused(string arg) =>
        Assert.Throws<ArgumentException>(() => Setting.Resolve([arg], _ => null));
}
