/*
 * Packs a flat content folder with BuiltInArchive.Pack into the packaged folder of the test's
 * engine and loads the assets back through BuiltInResources. The base class ContentTree supplies
 * the folders, the engine and the clean-up. Packing has to come before the first successful load,
 * as one test shows what a load answers when the archive is not there.
 */
using Engine;
using Engine.Assets;
using Packing;

namespace Tools.Tests.Packer;

/// <summary>The built-in resources: one folder packed into the archive beside the executable, read back by name through <see cref="BuiltInResources"/>.</summary>
public class BuiltInArchiveTests : ContentTree
{
    // The packaged folder of the test's engine.
    private string Packaged => Path.Combine(Root, "k");

    /// <summary>
    /// Lies in the folder "k", which ContentTree also hands to the engine, so the loads look for
    /// the archive here.
    /// </summary>
    private string ArchiveFile => Path.Combine(Packaged, BuiltInResources.ArchiveName);

    [Fact]
    public void A_folder_becomes_the_built_in_archive_whose_templates_are_found_with_or_without_their_extension()
    {
        Put("View.prefab", """{ "name": "View", "children": [ { "name": "Label" } ] }""");
        Put("notes.txt", "kept as text");
        Put("notes.txt.meta", "{}");

        var first = BuiltInArchive.Pack(Content, ArchiveFile);
        var again = BuiltInArchive.Pack(Content, ArchiveFile);

        // The second run finds the same content and reports no changed file.
        Assert.Equal((1, 0), (first.Changed, again.Changed));
        Assert.Equal("View", BuiltInResources.Load<Template>("View")!.Name);
        // Both spellings give the same object, not two equal ones.
        Assert.Same(BuiltInResources.Load<Template>("View"), BuiltInResources.Load<Template>("View.prefab"));
        Assert.Equal("kept as text", BuiltInResources.Load<TextAsset>("notes")!.Text);
        // The asset exists but is a text, so asking for it as a template gives null, just like a
        // missing name.
        Assert.Null(BuiltInResources.Load<Template>("notes"));
        Assert.Null(BuiltInResources.Load<Template>("Missing"));
    }

    [Fact]
    public void Without_the_archive_a_load_answers_nothing()
    {
        var warnings = new List<string>();
        // Subscribed before the load, since the warning is raised during it.
        Engine.Log.MessageReceived += e => { if (e.Kind == LogKind.Warning) warnings.Add(e.Text); };

        Assert.Null(BuiltInResources.Load<Template>("InitView"));

        Assert.Contains(warnings, w => w.StartsWith("the built-in resources cannot be opened", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds a path, the file's text and a part of the expected message. "Lost" uses the
    /// right folder but names a missing file, while "Far" points to ordinary content.
    /// </summary>
    public static TheoryData<string, string, string> BadFolders => new()
    {
        { "sub/Deep.prefab", """{ "name": "Deep" }""", "without subfolders" },
        { "Far.prefab", """{ "name": "Far", "f": { "asset": "ui/image/Btn.png" } }""", "may refer only to the other built-in resources" },
        { "Lost.prefab", """{ "name": "Lost", "f": { "asset": "builtin_resources/Gone.png" } }""", "may refer only to the other built-in resources" },
        { "Ghost.png.meta", "{}", "a settings file without its asset" },
    };

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void Bad_built_in_resources_stop_the_packer_with_a_message_naming_the_file(string path, string text, string expected)
    {
        Put(path, text);

        var e = Assert.Throws<PackException>(() => BuiltInArchive.Pack(Content, ArchiveFile));

        Assert.Contains(expected, e.Message);
        // The refusal comes before anything is written, so no archive is left behind.
        Assert.False(File.Exists(ArchiveFile));
    }

    [Fact]
    public void The_command_line_packs_the_built_in_resources()
    {
        Put("View.prefab", """{ "name": "View" }""");

        Assert.Equal(0, Program.Main(["--builtin", Content, ArchiveFile]));
        // Without the output path the arguments are incomplete, which gives exit code 2.
        Assert.Equal(2, Program.Main(["--builtin", Content]));

        Assert.True(File.Exists(ArchiveFile));
    }
}
