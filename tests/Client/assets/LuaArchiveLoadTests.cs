/*
 * Covers loading the script archive: its bytes are read from the persistent folder or else the
 * packaged one, unscrambled with the client's key and opened from memory. The constructor packs
 * one script, a test may then replace or spoil the file, and LoadLua runs the load routine until
 * it ends. The result shows in isLuaInited and isLuaLoadFailed, exactly one of which is set after
 * a load, and in what LoadLuaSync or LoadLuaManifestSync reads. Files must be changed before
 * LoadLua is called, since an opened archive is not loaded again.
 */
using System.Text;
using AssetLoad;
using Engine;
using Engine.Assets;

namespace Client.Tests.Assets;

/// <summary>Reading, unscrambling and opening the script archive, and the failures that end the load.</summary>
public class LuaArchiveLoadTests : LuaArchiveTest
{
    /// <summary>
    /// The base constructor has packed the tree before this script exists, so a second pack is
    /// needed to put it in the archive.
    /// </summary>
    public LuaArchiveLoadTests()
    {
        PutScript("Run/Startup.lua", "return 'packaged'");
        Repack();
    }

    [Fact]
    public void The_packed_archive_opens_from_memory_and_stays_open_outside_the_counted_archives()
    {
        Assert.False(Manager.isLuaInited);
        var manager = LoadLua();

        Assert.True(manager.isLuaInited);
        Assert.False(manager.isLuaLoadFailed);
        Assert.Contains("Lua Bundle加载完成", Lines("LOG_NORMAL"));
        var archive = Assert.Single(AssetArchive.GetAllLoaded(), a => a.Name == "lua/lua.ab");
        Assert.Equal("memory", archive.Source);
        // The script archive is absent from loadedBundles, the table of counted archives, which is
        // why neither the sweep nor the 12.5 s of frames below closes it.
        Assert.DoesNotContain(LoadAssetManager.loadedBundles.Values, a => ReferenceEquals(a, archive));

        manager.UnLoadMemory();
        Frames(50);
        Assert.False(archive.IsUnloaded);
        // The path is written in another letter case on purpose: reading from the archive ignores
        // case.
        Assert.Equal("return 'packaged'"u8.ToArray(), manager.LoadLuaSync("ASSETS/AllRes/Lua/Run/Startup.lua"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_persistent_copy_wins_over_the_packaged_one_and_a_second_load_does_nothing()
    {
        var packaged = File.ReadAllBytes(PackagedLuaBundle);
        PutScript("Run/Startup.lua", "return 'persistent'");
        // Only the persistent folder gets the new script; the packaged archive still returns
        // 'packaged', so the text read shows which file was used.
        Packing.ContentPacker.Pack(Content, Path.Combine(PersistentDir, "AllRes"));
        // Guards the test itself: if both files were equal, the result could not tell them apart.
        Assert.NotEqual(packaged, File.ReadAllBytes(Path.Combine(PersistentDir, "AllRes", "Lua", "lua.ab")));

        var manager = LoadLua();
        LoadLua();

        Assert.Equal("return 'persistent'", manager.LoadLuaManifestSync("assets/allres/lua/run/startup.lua"));
        // Two loads ran, but one log line shows that the second ended without reading the archive
        // again.
        Assert.Single(Lines("LOG_NORMAL"), l => l.StartsWith("Lua Bundle加载", StringComparison.Ordinal));
    }

    [Fact]
    public void The_client_and_the_packer_share_one_thirty_character_key()
    {
        Assert.Equal(30, AppConst.LuaSecretKey.Length);
        Assert.All(AppConst.LuaSecretKey, c => Assert.InRange(c, ' ', '~'));

        var bytes = File.ReadAllBytes(PackagedLuaBundle);
        Assert.False(bytes.AsSpan().StartsWith("PK"u8));
        // Decoding and encoding work in place and return the array they were given, so a caller
        // that still needs the old bytes must copy them first.
        Assert.Same(bytes, LoadLuaManager.DecodeLuaFile(bytes));
        Assert.True(bytes.AsSpan().StartsWith("PK\u0003\u0004"u8));
        Assert.Same(bytes, LoadLuaManager.EncodeLuaFile(bytes));
        // The file is read from disk again because the array was changed twice; equality proves
        // that encoding undoes decoding and matches the packer's output.
        Assert.Equal(File.ReadAllBytes(PackagedLuaBundle), bytes);
    }

    /// <summary>
    /// Each row gives a label, the damage, the expected line and where it is logged: Error means
    /// the engine's errors, Message the log writer's normal lines. "{bundle}" stands for the
    /// archive's path, which is known only once a test instance has its folder. The other key is
    /// also 30 characters long, so only its content differs.
    /// </summary>
    public static TheoryData<string, Action<LuaArchiveLoadTests>, string, LogKind> Failures => new()
    {
        { "no file", t => File.Delete(t.PackagedLuaBundle), "读取Lua/lua.ab失败, path = {bundle}, error = ", LogKind.Error },
        { "another key", t => t.RepackWithKey("another key of thirty letters!"), "Lua Bundle加载失败", LogKind.Message },
        { "not scrambled", t => File.WriteAllBytes(t.PackagedLuaBundle, new AssetArchiveWriter("lua/lua.ab").ToBytes()), "Lua Bundle加载失败", LogKind.Message },
        { "damaged", t => File.WriteAllBytes(t.PackagedLuaBundle, File.ReadAllBytes(t.PackagedLuaBundle)[..40]), "Lua Bundle加载失败", LogKind.Message },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_load_that_cannot_open_the_archive_is_logged_and_reports_that_it_ended_failed(string fault, Action<LuaArchiveLoadTests> spoil, string line, LogKind kind)
    {
        _ = fault;
        spoil(this);

        var manager = LoadLua();

        Assert.False(manager.isLuaInited);
        Assert.True(manager.isLuaLoadFailed);
        line = line.Replace("{bundle}", PackagedLuaBundle);
        if (kind == LogKind.Message) Assert.Contains(line, Lines("LOG_NORMAL"));
        else Assert.Contains(Errors, e => e.Text.StartsWith(line, StringComparison.Ordinal));
        // After a failed load, a read returns null and logs that the archive is not initialised,
        // instead of throwing.
        Assert.Null(manager.LoadLuaSync("assets/allres/lua/run/startup.lua"));
        Assert.Equal("Lua Bundle还未初始化", Errors.Last().Text);
    }

    /// <summary>
    /// Overwrites the packaged tree with the same content, its scripts scrambled with the given
    /// key, while the client keeps its own.
    /// </summary>
    private void RepackWithKey(string key) =>
        Packing.ContentPacker.Pack(Content, PackagedAllRes, [new Packing.LuaArchiveStage(key)]);

    /// <summary>
    /// The second column is the start of the expected error; an empty one means that the load must
    /// succeed.
    /// </summary>
    public static TheoryData<string, string> WebReads => new()
    {
        { "the archive", "" },
        { "an empty file", "Lua/lua.ab加载失败， size = 0, request.isDone = True" },
        { "a missing file", "读取streamingAssetsPath下文件失败" },
        { "an address the web client cannot read", "读取streamingAssetsPath下文件失败" },
    };

    [Theory]
    [MemberData(nameof(WebReads))]
    public void A_packaged_address_is_read_through_the_web_client(string what, string error)
    {
        // The row's label selects the address, and "the archive" falls to the last arm. The empty
        // file is created here, while the missing one is only named.
        var address = what switch
        {
            "an empty file" => "file://" + WriteFile(TempDir, "empty.ab", []),
            "a missing file" => "file://" + Path.Combine(TempDir, "missing.ab"),
            "an address the web client cannot read" => "jar:file:///base.apk!/assets/AllRes/Lua/lua.ab",
            _ => "file://" + PackagedLuaBundle,
        };

        // Passing an address starts LoadLuaBundle directly, which skips the choice between the
        // persistent and the packaged file.
        var manager = LoadLua(address);

        Assert.Equal(error.Length == 0, manager.isLuaInited);
        Assert.Equal(error.Length != 0, manager.isLuaLoadFailed);
        if (error.Length == 0)
        {
            Assert.Equal("return 'packaged'", manager.LoadLuaManifestSync("assets/allres/lua/run/startup.lua"));
            Assert.Empty(Errors);
            return;
        }
        var logged = Assert.Single(Errors).Text;
        Assert.StartsWith(error, logged);
        // The error for an empty file reports its size and not its address, so only the others
        // must end with the address.
        if (what != "an empty file") Assert.EndsWith(address, logged);
    }
}
