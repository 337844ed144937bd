/*
 * Checks which copy of AllRes/res_config.txt the configuration manager reads and how the JSON in
 * it sets the switches. A case writes the files first and only then touches
 * ConfigManager.Instance, because the shared manager reads them at its first use. The results are
 * compared as a string of five digits, along with the error lines logged. A second test changes
 * the file afterwards to tell the shared manager from a newly built one.
 */
using System.Text;
using Config;

namespace Client.Tests.Foundation;

public class ConfigManagerTests : ClientTest
{
    /// <summary>
    /// The keys stand in the same order as the digits of the expected strings, so the third digit,
    /// for example, is report_event.
    /// </summary>
    private const string Full = "{\"is_debug\":true,\"lua_file_encrypt\":true,\"report_event\":true,\"print_log\":true,\"SDK_login\":true}";

    // Contents of the persistent and the packaged copy ("-": no file; a leading "~" stands for a byte-order
    // mark). Expected: the five switches in field order, and whether one error line is logged.
    [Theory]
    [InlineData(Full, "-", "11111", false)]
    [InlineData("{\"SDK_login\":true}", "-", "00001", false)]
    [InlineData("{\"report_event\":true,\"SDK_login\":false,\"other\":[1,2],\"x\":null}", "-", "00100", false)] // unknown keys are skipped
    [InlineData("{\"sdk_login\":true,\"IS_DEBUG\":true}", "-", "00000", false)] // names are case-sensitive
    [InlineData("{}", "-", "00000", false)]
    [InlineData("-", "-", "00000", false)]                     // missing everywhere: all off, nothing reported
    [InlineData("", "-", "00000", false)]
    [InlineData("", "{\"print_log\":true}", "00010", false)]    // an empty persistent copy gives way to the packaged one
    [InlineData("-", "~{\"is_debug\":true}", "10000", false)]
    [InlineData("~{\"is_debug\":true}", "-", "10000", false)]
    [InlineData("{\"is_debug\":true}", "{\"SDK_login\":true}", "10000", false)] // the persistent copy wins
    [InlineData("not json", "-", "00000", true)]
    [InlineData("{\"is_debug\":\"yes\",\"SDK_login\":true}", "-", "00000", true)]
    [InlineData("{\"is_debug\":null}", "-", "00000", true)]
    [InlineData("{\"is_debug\":1}", "-", "00000", true)]
    [InlineData("[true]", "-", "00000", true)]
    [InlineData("{\"is_debug\":true} {}", "-", "00000", true)]
    [InlineData("   ", "{\"is_debug\":true}", "00000", true)]  // not empty, so it is the copy read
    public void The_switches_come_from_the_first_copy_with_content(string persistent, string packaged, string expected, bool reported)
    {
        Write(PersistentDir, persistent);
        Write(PackagedDir, packaged);

        var config = ConfigManager.Instance;

        var actual = string.Concat(new[] { config.IS_DEBUG, config.IS_ENCRYPT, config.ENABLED_REPORT_EVENT, config.PRINT_LOG, config.IS_SDK_LOGIN }
            .Select(b => b ? '1' : '0'));
        Assert.Equal(expected, actual);
        // These two stay off in each case, even when the five switches of Full are on.
        Assert.False(config.IS_EDITOR_DEBUG);
        Assert.False(config.IS_LOCAL_LUA);
        Assert.Equal("res_config.txt", config.configName);
        if (reported)
        {
            // A bad copy is not replaced by the other one: three spaces in the persistent file
            // give all zeros and an error naming that file, although the packaged file is valid.
            // One value of the wrong type also turns the remaining switches off.
            var error = Assert.Single(Errors);
            var folder = persistent == "-" || persistent == "" ? PackagedDir : PersistentDir;
            Assert.Contains(folder.Replace('\\', '/') + "/AllRes/res_config.txt", error.Text);
        }
        else
        {
            Assert.Empty(Errors);
        }
    }

    private static void Write(string folder, string content)
    {
        // No file is written for "-", whereas an empty string goes on to create an empty file.
        if (content == "-") return;
        var bytes = Encoding.UTF8.GetBytes(content.TrimStart('~'));
        // GetBytes does not emit a byte-order mark, so its three UTF-8 bytes are put in front by
        // hand.
        if (content.StartsWith('~')) bytes = [0xEF, 0xBB, 0xBF, .. bytes];
        WriteFile(folder, "AllRes/res_config.txt", bytes);
    }

    [Fact]
    public void The_file_is_read_once_at_first_use_and_a_fresh_manager_reads_it_again()
    {
        Write(PersistentDir, "{\"SDK_login\":true}");
        var shared = ConfigManager.Instance;

        Write(PersistentDir, "{\"SDK_login\":false,\"is_debug\":true}");
        // Building a manager directly reads the file as it is now, without taking the place of the
        // shared instance.
        var fresh = new ConfigManager();

        Assert.Same(shared, ConfigManager.Instance);
        Assert.True(ConfigManager.Instance.IS_SDK_LOGIN);
        Assert.False(ConfigManager.Instance.IS_DEBUG);
        Assert.True(fresh.IS_DEBUG);
        Assert.False(fresh.IS_SDK_LOGIN);
    }
}
