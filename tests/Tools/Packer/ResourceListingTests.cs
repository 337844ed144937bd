/*
 * Packs small content trees through ContentPacker, UpdateFolder and the command line, then checks
 * the JSON files they leave behind. Each test writes its inputs with Put, calls a packer entry
 * point and, where packing succeeds, reads res_list_all.txt, res_config.txt or versions.txt back.
 * Expected digests and lengths are computed from the packed files, so the listing is compared with
 * what is really on disk.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Packing;

namespace Tools.Tests.Packer;

public class ResourceListingTests : ContentTree
{
    /// <summary>
    /// The element reads from its document, so the document must stay undisposed while a test uses
    /// the element.
    /// </summary>
    private JsonElement ReadJson(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement;

    private static string Md5(string file) => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(file)));

    [Fact]
    public void The_listing_names_every_file_with_its_digest_length_and_level_but_not_itself_or_the_switch_file()
    {
        // The levels are path prefixes: assetbundle/ui/common.ab matches both and must get the
        // longer one's 0, assetbundle/story.ab gets 2, and Lua/lua.ab matches neither and gets the
        // default 7.
        Put("listing.json", """{"version": "2.3.4", "channel": 5, "modify_time": "2024-05-06", "default_level": 7, "levels": {"assetbundle/": 2, "assetbundle/ui/": 0}}""");
        Put("assets/ui/common/a.txt", "a");
        Put("assets/story/b.txt", "bb");
        Put("res_config.txt", """{"report_event": true}""");
        Put("Lua/Game/main.lua", "return 1");
        // These files go straight into the output folder before packing: the listing must pick up
        // bg.png, which no pack step made, and leave out the dot file.
        Directory.CreateDirectory(Path.Combine(AllRes, "UITexture"));
        File.WriteAllText(Path.Combine(AllRes, "UITexture", "bg.png"), "a file put there by hand");
        File.WriteAllText(Path.Combine(AllRes, "UITexture", ".hidden"), "x");

        // The address ends in a slash, and the url expected below still has only one before
        // versions.txt.
        ContentPacker.Pack(Content, AllRes, contentServer: "http://content.example:8080/");

        var listing = ReadJson(Path.Combine(AllRes, "res_list_all.txt"));
        Assert.Equal("2.3.4", listing.GetProperty("version").GetString());
        Assert.Equal(5, listing.GetProperty("channel").GetInt32());
        Assert.Equal("http://content.example:8080/versions.txt", listing.GetProperty("url").GetString());
        Assert.Equal("2024-05-06", listing.GetProperty("modify_time").GetString());
        var entries = listing.GetProperty("res_list").EnumerateArray().ToList();
        // The order is part of the check: ordinal order puts the capitals of Lua and UITexture
        // before assetbundle. The exact list also proves that res_list_all.txt and res_config.txt
        // are absent.
        Assert.Equal(["Lua/lua.ab", "UITexture/bg.png", "assetbundle/assetbundle", "assetbundle/story.ab", "assetbundle/ui/common.ab"], entries.Select(e => e.GetProperty("path").GetString()));
        Assert.Equal([7, 7, 2, 2, 0], entries.Select(e => e.GetProperty("res_level").GetInt32()));
        foreach (var e in entries)
        {
            var file = Path.Combine(AllRes, e.GetProperty("path").GetString()!);
            Assert.Equal(Md5(file), e.GetProperty("md5").GetString());
            Assert.Equal(new FileInfo(file).Length, e.GetProperty("length").GetInt64());
            Assert.Equal(Path.GetFileName(file), e.GetProperty("name").GetString());
        }
        Assert.Equal("""{"report_event": true}""", File.ReadAllText(Path.Combine(AllRes, "res_config.txt")));
    }

    [Fact]
    public void Content_without_settings_gets_version_one_and_every_switch_off()
    {
        Put("assets/ui/a.txt", "a");

        ContentPacker.Pack(Content, AllRes);

        var listing = ReadJson(Path.Combine(AllRes, "res_list_all.txt"));
        Assert.Equal(ResourceListingStage.DefaultVersion, listing.GetProperty("version").GetString());
        Assert.Equal(ContentPacker.DefaultContentServer + "/versions.txt", listing.GetProperty("url").GetString());
        Assert.All(listing.GetProperty("res_list").EnumerateArray(), e => Assert.Equal(ResourceListingStage.DefaultLevel, e.GetProperty("res_level").GetInt32()));
        // GetBoolean throws on anything but true or false, so each switch must be a JSON boolean
        // as well as off.
        Assert.All(ReadJson(Path.Combine(AllRes, "res_config.txt")).EnumerateObject(), p => Assert.False(p.Value.GetBoolean()));
    }

    /// <summary>
    /// Each case writes one bad file and no other input. The version 1.x has the right JSON type
    /// but a bad form, while the number 1 already fails on its type.
    /// </summary>
    [Theory]
    [InlineData("listing.json", "[1]", "must be a JSON object")]
    [InlineData("listing.json", "{\"version\": \"1.x\"}", "not dotted decimal")]
    [InlineData("listing.json", "{\"version\": 1}", "wrong type")]
    [InlineData("listing.json", "{\"levels\": {\"a/\": \"high\"}}", "wrong type")]
    [InlineData("res_config.txt", "[]", "must be a JSON object")]
    [InlineData("res_config.txt", "{ nope", "not valid JSON")]
    public void Bad_listing_settings_or_switch_file_stop_the_packer(string file, string text, string expected)
    {
        Put(file, text);

        var e = Assert.Throws<PackException>(() => ContentPacker.Pack(Content, AllRes));

        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void An_update_folder_publishes_each_packed_version_and_keeps_the_test_devices()
    {
        var serve = Path.Combine(Root, "serve");
        Put("listing.json", """{"version": "1.0.1"}""");
        Put("assets/ui/a.txt", "a");
        UpdateFolder.Make(Content, serve, "http://127.0.0.1:9000");
        var versionsFile = Path.Combine(serve, "versions.txt");
        // Adds a device by hand between two publishes. The replacement needs this exact spacing in
        // the file; without a match nothing changes and the device-1 check below fails.
        File.WriteAllText(versionsFile, File.ReadAllText(versionsFile).Replace("\"serialcode_list\": []", "\"serialcode_list\": [\"device-1\"]"));

        Put("listing.json", """{"version": "1.0.2"}""");
        Put("assets/ui/a.txt", "changed");
        UpdateFolder.Make(Content, serve, "http://127.0.0.1:9000/", updateType: 11, whiteListOnly: true);
        UpdateFolder.Make(Content, serve, "http://127.0.0.1:9000/", updateType: 11, whiteListOnly: true); // again: replaces its entry

        var versions = ReadJson(versionsFile);
        Assert.Equal("1.0.2", versions.GetProperty("newestVersion").GetString());
        Assert.Equal(["device-1"], versions.GetProperty("serialcode_list").EnumerateArray().Select(e => e.GetString()));
        var published = versions.GetProperty("versions").EnumerateArray()
            .Select(v => (v.GetProperty("versionCode").GetString(), v.GetProperty("updateType").GetInt32(), v.GetProperty("url").GetString(), v.GetProperty("open_whitelist").GetBoolean()))
            .ToList();
        Assert.Equal([("1.0.1", 1, "http://127.0.0.1:9000/res/1.0.1/", false), ("1.0.2", 11, "http://127.0.0.1:9000/res/1.0.2/", true)], published);
        foreach (var version in new[] { "1.0.1", "1.0.2" })
        {
            var listing = ReadJson(Path.Combine(serve, "res", version, "res_list_all.txt"));
            Assert.Equal(version, listing.GetProperty("version").GetString());
            Assert.Equal("http://127.0.0.1:9000/versions.txt", listing.GetProperty("url").GetString());
        }
        // The asset changed between the versions, so equal bytes would mean that the second
        // publish had overwritten the first or packed stale content.
        Assert.NotEqual(File.ReadAllBytes(Path.Combine(serve, "res", "1.0.1", "assetbundle", "ui.ab")), File.ReadAllBytes(Path.Combine(serve, "res", "1.0.2", "assetbundle", "ui.ab")));
    }

    [Fact]
    public void The_command_line_packs_a_tree_or_an_update_folder()
    {
        var serve = Path.Combine(Root, "serve");
        Put("assets/ui/a.txt", "a");

        Assert.Equal(0, Program.Main([Content, AllRes, "--server", "http://h:1"]));
        Assert.Contains("http://h:1/versions.txt", File.ReadAllText(Path.Combine(AllRes, "res_list_all.txt")));
        Assert.Equal(0, Program.Main(["--update", Content, serve, "--update-type", "11", "--white-list"]));
        Assert.Contains("\"updateType\": 11", File.ReadAllText(Path.Combine(serve, "versions.txt")));
        // Status 1 is for a well-formed command line whose value is refused, here an ftp address;
        // 2 is for a command line that cannot be read, through an unknown option or a missing
        // output folder.
        Assert.Equal(1, Program.Main([Content, AllRes, "--server", "ftp://h"]));
        Assert.Equal(2, Program.Main([Content, AllRes, "--bogus"]));
        Assert.Equal(2, Program.Main(["--update", Content]));
    }
}
