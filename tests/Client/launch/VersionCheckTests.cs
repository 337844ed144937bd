/*
 * Drives the launcher's version check against a loopback content server, listing files on disk and
 * stored preferences, to see when it starts the game and when it offers an update. A test first
 * publishes files and version data, then writes the local listings and any preferences. After that
 * it runs the check and reads the outcome from the recorded notice styles, messages and error
 * lines. The setup has to come first because the check takes its input from these places.
 */
using System.Text;
using Launch;
using Loopback;

namespace Client.Tests.HotUpdate;

public class VersionCheckTests : LaunchTest
{
    private string Serial => LaunchTool.SerialCode();

    /// <summary>
    /// Fills in the server address and this device's serial code when the test runs, since the
    /// static case table cannot know either. Through {me} a case puts this device on the white
    /// list.
    /// </summary>
    private void Versions(string versionsJson) => Site.WriteVersions(versionsJson.Replace("{base}", Site.BaseUrl).Replace("{me}", Serial));

    /// <summary>
    /// Being valid JSON is not enough for a listing to count as readable: the fourth case parses,
    /// but its path climbs out with ../ and it ends like a missing file. The null case writes no
    /// file.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("{\"version\": \"1.0.0\", \"res_list\": [{\"path\": \"../../x\"}]}")]
    public void Without_a_readable_packaged_listing_the_game_starts_without_asking_the_server(string? packaged)
    {
        // This listing is readable, which shows that it cannot stand in for the packaged one.
        WritePersistentListing("1.0.0", []);
        if (packaged is not null) WriteFile(PackagedDir, "AllRes/res_list_all.txt", Encoding.UTF8.GetBytes(packaged));

        Launcher.CheckResVersion();

        Assert.Equal([LAUNCH_STYLE.NORMAL], Styles);
        Assert.Equal("没找到版本信息文件", Assert.Single(Errors, e => e.Text.StartsWith("没找到")).Text);
        // Gives a request the check might have started some frames to go out before the log is
        // read.
        Frames(3);
        Assert.Empty(Site.Server.Requests);
    }

    /// <summary>
    /// Downloads are dropped only when the packaged version is higher, as 1.2.0 over 1.1.0. A
    /// broken persistent listing keeps them, because there is then no second version for the
    /// package to be newer than.
    /// </summary>
    [Theory]
    [InlineData("1.2.0", "1.1.0", true, "packaged newer: the downloads go")]
    [InlineData("1.1.0", "1.2.0", false, "persistent newer")]
    [InlineData("1.2.0", "1.2.0", false, "the same version")]
    [InlineData("1.2.0", "broken", false, "unreadable persistent listing counts as absent")]
    public void The_newer_of_the_two_listings_decides_and_a_newer_package_drops_the_downloads(string packaged, string persistent, bool dropped, string what)
    {
        WritePackagedListing(packaged, []);
        if (persistent == "broken") WriteFile(PersistentDir, "AllRes/res_list_all.txt", "{ not json"u8.ToArray());
        else WritePersistentListing(persistent, []);
        WriteResource("assetbundle/old.ab", [1, 2, 3]);
        Preferences.SetString(DownLoadManager.DOWN_FINISH_KEY, "[{\"path\": \"assetbundle/old.ab\"}]");
        Preferences.SetString(LaunchManager.UPDATE_VERSION_CODE, "1.1.0");
        // No version is offered, so the fate of the planted file and preferences comes from
        // comparing the two listings.
        Site.WriteVersions("{\"versions\": []}");

        RunCheck();

        Assert.Equal([LAUNCH_STYLE.NORMAL], Styles);
        Assert.Equal(dropped, !Directory.Exists(SaveRoot));
        Assert.Equal(dropped ? "" : "[{\"path\": \"assetbundle/old.ab\"}]", Preferences.GetString(DownLoadManager.DOWN_FINISH_KEY));
        Assert.Equal(!dropped, Preferences.HasKey(LaunchManager.UPDATE_VERSION_CODE));
        Assert.Contains("子版本热更信息URL" + Site.VersionsUrl, Messages);
        Assert.Contains("没有发布更新版本  正常进入游戏", Messages);
        Assert.True(Site.Server.CountOf("versions.txt") == 1, what);
    }

    /// <summary>
    /// Columns: case name, served version list, expected notice styles, stored version type, last
    /// version. Null in the last two means no entry was chosen; type 1 marks an entry matched
    /// through the white list, 0 a public one. In the later-match row both entries apply, and the
    /// second gives OPTIONS, 0 and 2.0. Being chosen is not the same as being acted on: 0.9 against
    /// the packaged 1.0.0 is recorded as the last version, yet the game starts without WAIT.
    /// </summary>
    public static TheoryData<string, string, LAUNCH_STYLE[], int?, string?> Choices => new()
    {
        { "nothing published", """{"versions": []}""", [LAUNCH_STYLE.NORMAL], null, null },
        { "none applies", """{"versions": [{"versionCode": "2.0", "updateType": 0, "url": "a"}]}""", [LAUNCH_STYLE.NORMAL], null, null },
        { "white-list flag on a public type never matches", """{"serialcode_list": ["{me}"], "versions": [{"versionCode": "2.0", "updateType": 1, "open_whitelist": true, "url": "{base}"}]}""", [LAUNCH_STYLE.NORMAL], null, null },
        { "white-list type for another device", """{"serialcode_list": ["other"], "versions": [{"versionCode": "2.0", "updateType": 12, "open_whitelist": true, "url": "a"}]}""", [LAUNCH_STYLE.NORMAL], null, null },
        { "package update", """{"versions": [{"versionCode": "2.0", "updateType": 2, "url": "https://store/app"}]}""", [LAUNCH_STYLE.FORCE], 0, "2.0" },
        { "optional package update", """{"versions": [{"versionCode": "2.0", "updateType": 3, "url": "https://store/app"}]}""", [LAUNCH_STYLE.OPTIONS], 0, "2.0" },
        { "white-listed forced update", """{"serialcode_list": ["x", "{me}"], "versions": [{"versionCode": "2.0", "updateType": 12, "open_whitelist": true, "url": "https://store/app"}]}""", [LAUNCH_STYLE.FORCE], 1, "2.0" },
        { "white-listed optional update", """{"serialcode_list": ["{me}"], "versions": [{"versionCode": "2.0", "updateType": 13, "open_whitelist": true, "url": "https://store/app"}]}""", [LAUNCH_STYLE.OPTIONS], 1, "2.0" },
        { "white-list type without the flag is public", """{"versions": [{"versionCode": "2.0", "updateType": 11, "url": "{base}"}]}""", [LAUNCH_STYLE.WAIT, LAUNCH_STYLE.UPDATE], 0, "2.0" },
        { "the later match wins", """{"serialcode_list": ["{me}"], "versions": [{"versionCode": "1.5", "updateType": 11, "open_whitelist": true, "url": "{base}"}, {"versionCode": "2.0", "updateType": 3, "url": "https://store/app"}]}""", [LAUNCH_STYLE.OPTIONS], 0, "2.0" },
        { "an unknown type", """{"versions": [{"versionCode": "2.0", "updateType": 4, "url": "https://store/app"}]}""", [LAUNCH_STYLE.NORMAL], 0, "2.0" },
        { "an older resource version", """{"versions": [{"versionCode": "0.9", "updateType": 1, "url": "{base}"}]}""", [LAUNCH_STYLE.NORMAL], 0, "0.9" },
        { "the same resource version still checks", """{"versions": [{"versionCode": "1.0.0", "updateType": 1, "url": "{base}"}]}""", [LAUNCH_STYLE.WAIT, LAUNCH_STYLE.UPDATE], 0, "1.0.0" },
        { "a base address not ending in /", """{"versions": [{"versionCode": "2.0", "updateType": 1, "url": "http://127.0.0.1:1/res"}]}""", [LAUNCH_STYLE.NORMAL], 0, "2.0" },
        { "a base address on the local disk", """{"versions": [{"versionCode": "2.0", "updateType": 1, "url": "file:///tmp/"}]}""", [LAUNCH_STYLE.NORMAL], 0, "2.0" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_version_for_this_device_decides_the_notice(string what, string versions, LAUNCH_STYLE[] expected, int? versionType, string? lastVersion)
    {
        Site.Add("assetbundle/a.ab", 2);
        Site.Publish();
        // Comes after Publish, which serves a version list of its own, the one offering 1.0.1 in
        // other tests.
        Versions(versions);
        WritePackagedListing("1.0.0", []);

        RunCheck();

        Assert.True(expected.SequenceEqual(Styles), what + ": " + string.Join(", ", Styles));
        // Looks for the key first, so that no stored type stays distinct from a stored 0.
        Assert.Equal(versionType, Preferences.HasKey(LaunchManager.VERSION_TYPE) ? Preferences.GetInt(LaunchManager.VERSION_TYPE) : null);
        Assert.Equal(lastVersion ?? "", LaunchUI.lastVersion);
        Assert.Equal(lastVersion is null, LaunchUI.apk_url is null);
        Assert.Equal(lastVersion is null, Messages.Contains("没有发布更新版本  正常进入游戏"));
    }

    /// <summary>
    /// The prefix of the error line tells which step failed, the version list or the resource
    /// listing of the offered version.
    /// </summary>
    [Theory]
    [InlineData("versions.txt", FaultKind.NotFound, "下载异常：")]
    [InlineData("versions.txt", FaultKind.ServerError, "下载异常：")]
    [InlineData("versions.txt", FaultKind.ShortBody, "下载异常：")]
    [InlineData("res/1.0.1/res_list_all.txt", FaultKind.NotFound, "下载失败:")]
    [InlineData("res/1.0.1/res_list_all.txt", FaultKind.ShortBody, "下载失败:")]
    public void A_failed_request_is_an_error_line_and_the_game_starts(string path, FaultKind fault, string line)
    {
        Site.Add("assetbundle/a.ab", 2);
        Site.Publish();
        WritePackagedListing("1.0.0", []);
        Site.Server.SetFault(path, new ContentFault(fault));

        RunCheck();

        // Only the last style is compared, because a listing failure comes after a version was
        // accepted and another style may precede it.
        Assert.Equal(LAUNCH_STYLE.NORMAL, Styles[^1]);
        Assert.Contains(Errors, e => e.Text.StartsWith(line, StringComparison.Ordinal));
        Assert.Empty(Launcher.updateList);
    }

    [Theory]
    [InlineData("versions.txt", "{\"versions\": \"none\"}", "下载异常：")]
    [InlineData("versions.txt", "<html>gateway</html>", "下载异常：")]
    [InlineData("res/1.0.1/res_list_all.txt", "{\"version\": \"1.0.1\"}", "下载失败:")]
    [InlineData("res/1.0.1/res_list_all.txt", "{\"res_list\": [{\"path\": \"../../escape.txt\", \"md5\": \"x\"}]}", "下载失败:")]
    [InlineData("res/1.0.1/res_list_all.txt", "{\"res_list\": [{\"path\": \"/etc/cron.d/job\", \"md5\": \"x\"}]}", "下载失败:")]
    public void An_unreadable_or_unsafe_answer_is_an_error_line_and_the_game_starts(string path, string body, string line)
    {
        Site.Publish();
        // The package knows kept.ab but the server does not, so an answer taken as an empty
        // listing would get it deleted. Its surviving byte shows that the check stopped before the
        // deletions.
        WritePackagedListing("1.0.0", [new ResFileInfo { path = "assetbundle/kept.ab", md5 = "k" }]);
        WriteResource("assetbundle/kept.ab", [7]);
        Site.WriteServed(path, Encoding.UTF8.GetBytes(body));

        RunCheck();

        Assert.Equal(LAUNCH_STYLE.NORMAL, Styles[^1]);
        Assert.Contains(Errors, e => e.Text.StartsWith(line, StringComparison.Ordinal));
        Assert.Equal([7], ReadResource("assetbundle/kept.ab"));
        Assert.Empty(Launcher.updateList);
    }

    /// <summary>
    /// The server's listing is compared with the packaged one by md5: same.ab matches and is left
    /// out, changed.ab differs, lua.ab is new, and the two gone entries have no counterpart on the
    /// server.
    /// </summary>
    [Fact]
    public void Changed_and_new_files_are_the_update_and_files_gone_from_the_server_are_deleted()
    {
        var same = Site.Add("assetbundle/same.ab", 0, 100);
        var changed = Site.Add("assetbundle/changed.ab", 1, 200);
        var added = Site.Add("Lua/lua.ab", 2, 300);
        Site.Publish();
        WritePackagedListing("1.0.0",
        [
            new ResFileInfo { path = same.path, md5 = same.md5, length = 100 },
            new ResFileInfo { path = changed.path, md5 = "older", length = 50 },
            new ResFileInfo { path = "assetbundle/gone.ab", md5 = "g" },
            new ResFileInfo { path = "assetbundle/gone-never-downloaded.ab", md5 = "g" },
        ]);
        WriteResource("assetbundle/gone.ab", [1]);
        // One byte on disk against a listed length of 100: the listings decide, not the stored
        // file.
        WriteResource("assetbundle/same.ab", [2]);

        RunCheck();

        Assert.Equal([LAUNCH_STYLE.WAIT, LAUNCH_STYLE.UPDATE], Styles);
        Assert.Equal([changed.path, added.path], Launcher.updateList.Select(e => e.path));
        // 200 for changed.ab plus 300 for lua.ab; the old length of 50 plays no part.
        Assert.Equal(500, Launcher.maxLength);
        Assert.Equal(2, Launcher.NeedDownloadCount);
        Assert.Equal(Site.BaseUrl, Launcher.curUrl);
        Assert.Null(ReadResource("assetbundle/gone.ab")); // deleted even though the user has not agreed yet
        Assert.Equal([2], ReadResource("assetbundle/same.ab"));
        Assert.Contains("======开始更新======", Messages);
        Assert.Contains(Messages, m => m.StartsWith("versionInfo:{\"versionCode\":\"1.0.1\",\"updateType\":1,", StringComparison.Ordinal));
        Assert.Equal(0, Site.Requests(changed.path)); // nothing is downloaded before the update starts
    }

    /// <summary>
    /// The offered 1.0.1 is newer than 1.0.0, so the check gets as far as WAIT, but both listings
    /// hold the same entry and nothing is left to download.
    /// </summary>
    [Fact]
    public void Nothing_changed_starts_the_game()
    {
        var file = Site.Add("assetbundle/same.ab", 0);
        Site.Publish();
        WritePackagedListing("1.0.0", [file]);

        RunCheck();

        Assert.Equal([LAUNCH_STYLE.WAIT, LAUNCH_STYLE.NORMAL], Styles);
        Assert.Contains("没有文件变更不用下载", Messages);
    }

    /// <summary>
    /// The list of finished files belongs to the version code stored beside it. It is taken up only
    /// if that code equals the offered 1.0.1; an older or missing code discards it.
    /// </summary>
    [Theory]
    [InlineData("1.0.1", true)]
    [InlineData("1.0.0", false)]
    [InlineData(null, false)]
    public void The_resume_list_applies_again_only_to_the_same_version_code(string? stored, bool kept)
    {
        var a = Site.Add("assetbundle/a.ab", 2);
        Site.Publish();
        WritePackagedListing("1.0.0", []);
        if (stored is not null) Preferences.SetString(LaunchManager.UPDATE_VERSION_CODE, stored);
        Preferences.SetString(DownLoadManager.DOWN_FINISH_KEY, "[{\"path\": \"assetbundle/a.ab\", \"md5\": \"" + a.md5 + "\", \"length\": 64}]");

        RunCheck();

        Assert.Equal(kept ? 1 : 0, Downloader.finishItems.Count);
        Assert.Equal(kept ? 64 : 0, Launcher.GetFinishLength());
        Assert.Equal(kept ? 1 : 0, Downloader.curFinish);
        Assert.Equal("1.0.1", Preferences.GetString(LaunchManager.UPDATE_VERSION_CODE));
        Assert.Equal(kept, Preferences.GetString(DownLoadManager.DOWN_FINISH_KEY).Length > 0);
    }
}
