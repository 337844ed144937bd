/*
 * Writes small content trees, packs them with ContentPacker and reads the results back as
 * archives. Each folder under assets that directly holds files becomes one archive with a
 * lower-case name, and an index archive records which archives refer to which. The tests call Put
 * first, then Pack, then Open or ReadIndex, all taken from ContentTree, which also removes the
 * files afterwards. Bad content must end in a PackException, or in an exit code when the packer is
 * run through Program.Main.
 */
using Engine;
using Engine.Assets;
using Packing;

namespace Tools.Tests.Packer;

public class ContentPackerTests : ContentTree
{
    /// <summary>
    /// Not a real image, so the tests pass only while the packer stores such bytes without decoding
    /// them.
    /// </summary>
    private const string Sprite = "\u0089PNG-not-decoded-by-the-packer";

    /// <summary>
    /// The tree mixes letter cases on purpose: folders appear as "UI" and "ui", and references are
    /// spelled differently from the files they mean.
    /// </summary>
    private void PutSampleTree()
    {
        Put("assets/UI/Image/Common/Btn_OK.png", Sprite);
        Put("assets/UI/Image/Common/Btn_OK.png.meta", """{ "border": [4, 4, 4, 4] }""");
        // A hidden file, which must not turn up among the packed assets.
        Put("assets/UI/Image/Common/.DS_Store", "junk");
        Put("assets/UI/Image/Frame.png", Sprite);
        Put("assets/UI/Prefab/Main/UIMain.prefab", """{ "name": "UIMain", "components": [ { "type": "X.Image", "fields": { "sprite": { "asset": "UI/Image/Common/btn_ok.png" } } } ] }""");
        Put("assets/UI/Prefab/Main/readme.txt", "plain text");
        Put("assets/rich_text/RichIcon_ItemIcon.asset", """{ "type": "Lumo.UI.TRichIconDefine", "fields": { "fallbackIcon": { "asset": "ui/image/Frame.png" } } }""");
        // "ui" beside "UI" is accepted here because neither holds files of its own; only their
        // subfolders become archives, and those have different names.
        Put("assets/ui/materials/Grey.mat", """{ "shader": "UI/Grey", "properties": { "_MainTex": { "asset": "ui/image/common/Btn_OK.png" } } }""");
        Put("assets/audio/common/click.wav", "RIFF....");
    }

    [Fact]
    public void Each_directory_becomes_a_lower_case_archive_of_its_own_files_with_their_kinds()
    {
        PutSampleTree();

        var result = Pack();

        // There is no "ui.ab", because that folder holds only subfolders. The archives come first,
        // then the index, then the two text files.
        Assert.Equal(
            ["assetbundle/audio/common.ab", "assetbundle/rich_text.ab", "assetbundle/ui/image.ab", "assetbundle/ui/image/common.ab",
             "assetbundle/ui/materials.ab", "assetbundle/ui/prefab/main.ab", "assetbundle/assetbundle", "res_config.txt", "res_list_all.txt"],
            result.Files);
        var common = Open("ui/image/common.ab");
        Assert.Equal("ui/image/common.ab", common.Name);
        // The asset keeps its letter case although the archive's name is lower case. The settings
        // file and the hidden file are not listed as assets.
        Assert.Equal(["Btn_OK.png"], common.GetAllAssetNames());
        Assert.Equal(AssetKinds.Image, common.KindOf("Btn_OK.png"));

        var main = Open("ui/prefab/main.ab");
        Assert.Equal([AssetKinds.Template, AssetKinds.Text], main.GetAllAssetNames().Select(n => main.KindOf(n)));
        Assert.Equal("plain text", main.LoadAsset<TextAsset>("readme.txt")!.Text);
        // The kind of a data asset is "data:" followed by the "type" written in its file.
        Assert.Equal("data:Lumo.UI.TRichIconDefine", Open("rich_text.ab").KindOf("RichIcon_ItemIcon.asset"));
        Assert.Equal(AssetKinds.Material, Open("ui/materials.ab").KindOf("Grey.mat"));
        Assert.Equal(AssetKinds.Audio, Open("audio/common.ab").KindOf("click.wav"));
    }

    [Fact]
    public void Settings_files_travel_with_their_asset()
    {
        PutSampleTree();
        Pack();
        // Makes images load as a probe that hands out the settings, since the sample bytes could
        // not be decoded as an image. It must be registered before the asset is loaded.
        AssetKinds.Register("image", typeof(SettingsProbe), s => new SettingsProbe(s.Settings.GetProperty("border").GetRawText()));

        var border = Open("ui/image/common.ab").LoadAsset<SettingsProbe>("Btn_OK.png")!.Text;

        // The source file has spaces after the commas and the loaded text has none: the settings
        // are stored as compact JSON, not as the original bytes.
        Assert.Equal("[4,4,4,4]", border);
    }

    private sealed record SettingsProbe(string Text);

    [Fact]
    public void Index_names_itself_and_lists_each_archives_direct_dependencies_found_in_its_references()
    {
        PutSampleTree();
        // A circle: the two folders refer to each other, and one refers to itself.
        Put("assets/a/One.prefab", """{ "name": "One", "x": [ { "asset": "b/Two.prefab" }, { "asset": "a/One.prefab" } ] }""");
        // The reference sits one level deeper than the one in a/One.prefab, so it is found only if
        // nested values are searched as well.
        Put("assets/b/Two.prefab", """{ "name": "Two", "x": { "deep": { "asset": "a/One.prefab" } } }""");
        Pack();

        var index = ReadIndex();

        Assert.Equal(["a.ab", "audio/common.ab", "b.ab", "rich_text.ab", "ui/image.ab", "ui/image/common.ab", "ui/materials.ab", "ui/prefab/main.ab"], index.GetAllArchives());
        // The template refers to "UI/Image/Common/btn_ok.png", so references are matched without
        // regard to letter case.
        Assert.Equal(["ui/image/common.ab"], index.GetDirectDependencies("ui/prefab/main.ab"));
        Assert.Equal(["ui/image.ab"], index.GetDirectDependencies("rich_text.ab"));
        Assert.Equal(["ui/image/common.ab"], index.GetDirectDependencies("ui/materials.ab"));
        // The reference of a/One.prefab to itself is left out, and only the one to the other
        // folder counts. The circle is allowed and shows up in both directions.
        Assert.Equal(["b.ab"], index.GetDirectDependencies("a.ab"));
        Assert.Equal(["a.ab"], index.GetDirectDependencies("b.ab"));
        Assert.Empty(index.GetDirectDependencies("ui/image/common.ab"));
        Assert.Equal([ArchiveIndex.AssetName], Open(ArchiveIndex.ArchiveName).GetAllAssetNames());
    }

    [Fact]
    public void Packing_again_changes_nothing_and_removes_archives_of_vanished_folders()
    {
        PutSampleTree();
        Pack();
        var file = Path.Combine(AllRes, "assetbundle", "ui", "image", "common.ab");
        // Taken before the second run: an equal time shows that the file was not rewritten, which
        // equal bytes alone would not.
        var stamp = File.GetLastWriteTimeUtc(file);
        var bytes = File.ReadAllBytes(file);

        var again = Pack();
        Assert.Equal(0, again.Changed);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(file));
        Assert.Equal(bytes, File.ReadAllBytes(file));

        Directory.Delete(Path.Combine(Content, "assets", "audio"), recursive: true);
        var after = Pack();
        Assert.False(File.Exists(Path.Combine(AllRes, "assetbundle", "audio", "common.ab")));
        // The output folder goes too, once its last archive is removed.
        Assert.False(Directory.Exists(Path.Combine(AllRes, "assetbundle", "audio")));
        // The removed archive itself does not add to the count.
        Assert.Equal(2, after.Changed); // only the index and the listing changed
    }

    /// <summary>
    /// Each row holds a label, a path, the file's text and a part of the expected message. The two
    /// rows on letter case clash with the file that the test writes first, and they need a file
    /// system that tells letter cases apart.
    /// </summary>
    public static TheoryData<string, string, string, string> BadContent => new()
    {
        { "file outside any folder", "assets/loose.png", "x", "belong to no archive" },
        { "folder named like the index", "assets/assetbundle/x.txt", "x", "kept for the archive index" },
        { "settings without an asset", "assets/ui/Ghost.png.meta", "{}", "a settings file without its asset" },
        { "template that is not JSON", "assets/ui/Bad.prefab", "{ nope", "not valid JSON" },
        { "data asset without a type", "assets/ui/Bad.asset", """{ "fields": {} }""", "needs a \"type\"" },
        { "reference to nothing", "assets/ui/Ref.prefab", """{ "name": "R", "f": { "asset": "ui/Missing.png" } }""", "refers to the asset 'ui/Missing.png'" },
        { "reference to a missing folder", "assets/ui/Ref.prefab", """{ "name": "R", "f": { "asset": "nowhere/x.png" } }""", "which the content does not hold" },
        { "folders differing in case", "assets/Ui/other.txt", "x", "differ only in letter case" },
        { "files differing in case", "assets/ui/KEEP.TXT", "x", "same name in another letter case" },
    };

    [Theory]
    [MemberData(nameof(BadContent))]
    public void Bad_content_stops_the_packer_with_a_message_naming_the_file(string what, string path, string text, string expected)
    {
        // This valid file gives the letter-case rows something to clash with: "Ui" against its
        // folder, "KEEP.TXT" against its name.
        Put("assets/ui/keep.txt", "kept");
        Put(path, text);

        var e = Assert.Throws<PackException>(() => Pack());

        // The label is used only here, to tell which row failed and what message came instead.
        Assert.True(e.Message.Contains(expected), what + ": " + e.Message);
    }

    [Fact]
    public void Command_line_reports_success_and_failure_by_exit_code()
    {
        Put("assets/ui/a.txt", "a");
        Assert.Equal(0, Program.Main([Content, AllRes]));
        Assert.True(File.Exists(Path.Combine(AllRes, "assetbundle", "ui.ab")));

        Put("assets/loose.txt", "x");
        // The output of the first run is still there, but the loose file makes this run fail with
        // 1. Code 2 stands for missing arguments.
        Assert.Equal(1, Program.Main([Content, AllRes]));
        Assert.Equal(2, Program.Main([]));
    }

    [Fact]
    public void Empty_content_still_writes_an_index()
    {
        // The folder must exist but may be empty; not even "assets" is needed.
        Directory.CreateDirectory(Content);

        Pack();

        Assert.Empty(ReadIndex().GetAllArchives());
    }
}
