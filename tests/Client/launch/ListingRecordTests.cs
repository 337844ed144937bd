/*
 * Checks the launcher's helpers without a server: version order, the JSON of listings and resume
 * lists, path safety, and two display texts. A listing is read whole or refused whole with an
 * error text. Path cases go through both the listing reader and ListingPath.Resolve, which must
 * agree.
 */
using Launch;

namespace Client.Tests.HotUpdate;

public class ListingRecordTests : ClientTest
{
    /// <summary>
    /// The first pair of differing segments decides, and its difference is the result. For
    /// 2147483647 against -2147483648 that is 4294967295, which is held at int.MaxValue; wrapped to
    /// 32 bits it would be -1 and reverse the order.
    /// </summary>
    [Theory]
    [InlineData("1.9", "2.0", -1)]
    [InlineData("2.0", "1.9", 1)]
    [InlineData("1.0.0", "1.1.0", -1)]
    [InlineData("1.2", "1.2.5", 0)] // segments of the second beyond the first are ignored
    [InlineData("1.0.10", "1.0.9", 1)] // numbers, not text
    [InlineData("3", "1", 2)] // the difference of the first differing segment
    [InlineData("2147483647", "-2147483648", int.MaxValue)] // a difference past 32 bits keeps its sign
    public void Versions_compare_segment_by_segment(string first, string second, int expected)
    {
        Assert.Equal(expected, LaunchManager.CompareVersion(first, second));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Extra segments fail only in the first version: "1.2.3" has nothing to compare its 3 with,
    /// while "1.2" against "1.2.5" above is a plain 0. A malformed second version also gives -1.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.2")]
    [InlineData("1.x", "1.0")]
    [InlineData("1.0", "1.y")]
    [InlineData("", "1.0")]
    [InlineData("99999999999", "1")]
    [InlineData(null, "1.0")]
    public void A_malformed_or_longer_version_counts_as_older_with_an_error(string? first, string second)
    {
        Assert.Equal(-1, LaunchManager.CompareVersion(first, second));
        Assert.StartsWith("比较版本出错", Assert.Single(Errors).Text);
    }

    [Fact]
    public void A_listing_reads_its_keys_exactly_and_keeps_defaults_for_absent_ones()
    {
        // The text opens with a byte order mark, which the reader must accept. "Version" differs
        // from "version" only in case and must not overwrite 1.2.0; unknown keys are passed over.
        const string text = "\uFEFF" + """
            {"version": "1.2.0", "channel": 7, "url": "http://h/v.txt", "extra": [1, {"x": 2}], "Version": "9.9",
             "res_list": [
               {"path": "assetbundle/ui.ab", "md5": "abc", "length": 5000000000, "res_level": 0, "unknown": true},
               {"path": "Lua/lua.ab"}
             ]}
            """;

        Assert.True(LaunchJson.TryReadListing(text, out var listing, out var error), error);

        Assert.Equal(("1.2.0", 7, "http://h/v.txt", ""), (listing.version, listing.channel, listing.url, listing.modify_time));
        var (first, second) = (listing.res_list![0], listing.res_list[1]);
        Assert.Equal(("assetbundle/ui.ab", "", "abc", 5000000000L, 0, (string?)null), (first.path, first.name, first.md5, first.length, first.res_level, first.errorMsg));
        Assert.Equal(("Lua/lua.ab", "", 0L, ResFileInfo.DefaultLevel), (second.path, second.md5, second.length, second.res_level));
    }

    /// <summary>
    /// Values are not converted: 1e3 is refused as a length although it equals 1000, and one null
    /// entry spoils the list.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("null", "null")]
    [InlineData("[]", "array")]
    [InlineData("{\"version\": 1}", "number for a text")]
    [InlineData("{\"channel\": \"1\"}", "text for a number")]
    [InlineData("{\"channel\": 1.5}", "fraction for an integer")]
    [InlineData("{\"res_list\": [{\"path\": \"a\", \"res_level\": 3000000000}]}", "level past 32 bits")]
    [InlineData("{\"res_list\": [{\"path\": \"a\", \"length\": 1e3}]}", "length as a real")]
    [InlineData("{\"res_list\": [null]}", "null entry")]
    [InlineData("{\"res_list\": {}}", "object for a list")]
    [InlineData("{\"version\": \"1\"", "cut short")]
    public void A_value_of_the_wrong_type_makes_the_whole_listing_unreadable(string text, string what)
    {
        Assert.False(LaunchJson.TryReadListing(text, out _, out var error), what);
        Assert.NotEmpty(error);
    }

    /// <summary>
    /// Dots are refused only as a whole segment, so ".hidden" and "b..c" pass while "." and ".." do
    /// not.
    /// </summary>
    [Theory]
    [InlineData("assetbundle/ui/common.ab", true)]
    [InlineData("res_config.txt", true)]
    [InlineData("a/.hidden/b..c", true)]
    [InlineData("../outside.ab", false)]
    [InlineData("assetbundle/../../outside.ab", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("a//b", false)]
    [InlineData("a/./b", false)]
    [InlineData("a/", false)]
    [InlineData("..", false)]
    [InlineData("a\\..\\..\\b", false)]
    [InlineData("a\nb", false)]
    [InlineData("a\u0000b", false)]
    [InlineData("", false)]
    public void A_listing_with_any_unsafe_path_is_unreadable(string path, bool safe)
    {
        // The valid first entry shows that one bad path refuses the whole listing. Serialising the
        // path escapes line breaks and backslashes, so the JSON stays valid and the refusal comes
        // from the path check.
        var text = "{\"res_list\": [{\"path\": \"ok.ab\"}, {\"path\": " + System.Text.Json.JsonSerializer.Serialize(path) + "}]}";

        Assert.Equal(safe, LaunchJson.TryReadListing(text, out _, out var error));
        if (!safe) Assert.Contains("unsafe path", error);
        Assert.Equal(safe, ListingPath.Resolve(TempDir, path) is { } full && full.StartsWith(TempDir.Replace('\\', '/') + "/", StringComparison.Ordinal));
    }

    [Fact]
    public void The_resume_list_round_trips_with_its_failure_texts()
    {
        var entries = new List<ResFileInfo>
        {
            new() { path = "assetbundle/a.ab", name = "a.ab", md5 = "m1", length = 1L << 40, res_level = 1, errorMsg = "下载异常, uri=x" },
            new() { path = "Lua/lua.ab" },
        };

        var text = LaunchJson.Write(entries);

        Assert.Contains("下载异常", text);
        Assert.True(LaunchJson.TryReadEntries(text, out var back, out _));
        // Writing the entries read back must give the same text, which compares every written
        // field at once.
        Assert.Equal(LaunchJson.Write(back), text);
        Assert.Equal((1L << 40, "下载异常, uri=x", (string?)null), (back[0].length, back[0].errorMsg, back[1].errorMsg));
    }

    /// <summary>
    /// One byte would round to 0.00, so 0.01MB is the least shown, even for 0.
    /// </summary>
    [Theory]
    [InlineData(0L, "0.01MB")]
    [InlineData(1L, "0.01MB")]
    [InlineData(1048576L, "1.00MB")]
    [InlineData(1572864L, "1.50MB")]
    [InlineData(10L * 1024 * 1048576, "10240.00MB")]
    public void Lengths_read_as_megabytes_with_two_decimals(long length, string expected) =>
        Assert.Equal(expected, LaunchTool.LengthToStrMB(length));

    [Fact]
    public void The_serial_code_is_the_device_id()
    {
        Assert.Equal(Engine.Services.DeviceUniqueIdentifier, LaunchTool.SerialCode());
        Assert.Equal(32, LaunchTool.SerialCode().Length);
    }
}
