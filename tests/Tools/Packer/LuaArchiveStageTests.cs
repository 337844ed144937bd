/*
 * Packs the Lua scripts of a content tree into one scrambled archive with LuaArchiveStage and
 * reads it back. Bundle is the packed file, so PackScripts has to run before OpenScripts, which
 * decodes the file with the same key and opens the result from memory. Most tests run this stage
 * alone; one uses the packer's default run to show that it takes a different key.
 */
using System.Text;
using Engine.Assets;
using Game;
using Packing;

namespace Tools.Tests.Packer;

public class LuaArchiveStageTests : ContentTree
{
    private const string Key = "test key for the packer's side";

    /// <summary>
    /// Only this stage runs, so the result lists no asset archives and no index.
    /// </summary>
    private PackResult PackScripts() => ContentPacker.Pack(Content, AllRes, [new LuaArchiveStage(Key)]);

    private string Bundle => Path.Combine(AllRes, "Lua", "lua.ab");

    /// <summary>
    /// The whole file is decoded before it is opened, so a wrong key shows up as an
    /// AssetArchiveException.
    /// </summary>
    private AssetArchive OpenScripts() => AssetArchive.LoadFromMemory(ByteStreamScrambler.Decode(File.ReadAllBytes(Bundle), Key));

    [Fact]
    public void Every_script_is_a_lower_case_text_asset_and_the_manifest_lists_the_paths_as_written()
    {
        Put("Lua/Run/Startup.lua", "Startup = {}");
        Put("Lua/Game/Hero.lua", "return 'hero'");
        Put("Lua/Framework/util/Str.lua", "return {}");
        Put("Lua/Framework/.svn/entries", "junk");
        Put("Lua/Game/Hero.lua~", "backup");

        var result = PackScripts();

        Assert.Equal(["Lua/lua.ab"], result.Files);
        var archive = OpenScripts();
        Assert.Equal("lua/lua.ab", archive.Name);
        // The names are full lower-case paths. The files under ".svn" and the "~" backup are left
        // out.
        Assert.Equal(
            ["assets/allres/lua/framework/util/str.lua", "assets/allres/lua/game/hero.lua", "assets/allres/lua/run/startup.lua", "assets/allres/lua/lua_manifest.txt"],
            archive.GetAllAssetNames());
        Assert.All(archive.GetAllAssetNames(), n => Assert.Equal(AssetKinds.Text, archive.KindOf(n)));
        // The manifest keeps the letter case of the paths, and each line, the last included, ends
        // with a newline.
        Assert.Equal("Lua/Framework/util/Str.lua\nLua/Game/Hero.lua\nLua/Run/Startup.lua\n", archive.LoadAsset<TextAsset>("assets/allres/lua/lua_manifest.txt")!.Text);
        Assert.Equal("return 'hero'", archive.LoadAsset<TextAsset>("assets/allres/lua/game/hero.lua")!.Text);
    }

    [Fact]
    public void The_file_is_scrambled_whole_and_an_unchanged_repack_leaves_it_untouched()
    {
        Put("Lua/Game/Hero.lua", "return 'hero'");
        PackScripts();
        var first = File.ReadAllBytes(Bundle);

        // A zip file begins with "PK", so its absence shows that the scrambling covers the very
        // start.
        Assert.False(first.AsSpan().StartsWith("PK"u8));
        // Decodes a copy, so that the bytes kept for the comparison below cannot change.
        Assert.Throws<AssetArchiveException>(() => AssetArchive.LoadFromMemory(ByteStreamScrambler.Decode((byte[])first.Clone(), "the wrong key of thirty chars!")));
        Assert.Equal(0, PackScripts().Changed);
        Assert.Equal(first, File.ReadAllBytes(Bundle));
    }

    [Fact]
    public void Without_scripts_no_archive_is_written_and_an_old_one_is_removed()
    {
        Put("Lua/Game/Hero.lua", "return 'hero'");
        PackScripts();
        // Only the script goes; its folders stay behind empty, which counts as having no scripts.
        File.Delete(Path.Combine(Content, "Lua", "Game", "Hero.lua"));

        var result = PackScripts();

        Assert.Empty(result.Files);
        Assert.False(Directory.Exists(Path.Combine(AllRes, "Lua")));
        Assert.Contains("no Lua scripts", result.Summary);
    }

    [Fact]
    public void The_default_run_packs_scripts_with_the_key_of_the_build()
    {
        Put("Lua/Run/Startup.lua", "Startup = {}");

        Assert.Contains("Lua/lua.ab", Pack().Files);
        // The archive was written, but the test's key does not open it.
        Assert.Throws<AssetArchiveException>(() => OpenScripts());
    }

    [Theory]
    [InlineData("Lua/Game/Hero.lua", "Lua/game/hero.lua", "same path in another letter case")]
    [InlineData("Lua/LUA_MANIFEST.TXT", null, "kept for the script list")]
    public void Scripts_that_would_clash_in_the_archive_are_refused(string first, string? second, string message)
    {
        // The first row needs a file system that tells letter cases apart, or both paths would be
        // one file. The second needs no other file, as the name itself is reserved in any letter
        // case.
        Put(first, "return 1");
        if (second is not null) Put(second, "return 2");

        var e = Assert.Throws<PackException>(() => PackScripts());

        Assert.Contains(message, e.Message);
    }
}
