/*
 * Checks how a script name is turned into a path in the script archive and then into its source.
 * Init reads the manifest of the loaded archive into luaList and fills luaHeadPath; FindLuaFile
 * adds ".lua" where it is missing and returns the first listed path under those heads, which
 * ReadLuaFile then reads. The order matters: scripts are packed, or an archive is written by hand,
 * then the archive is loaded, then Init runs. InitLookup does the last two steps.
 */
using System.Text;
using AssetLoad;
using Engine;

namespace Client.Tests.Assets;

/// <summary>The script look-up over an archive packed by the real packer, and over hand-written manifests.</summary>
public class LoadLuaManagerTests : LuaArchiveTest
{
    /// <summary>
    /// A miss logs this text followed by the name with its suffix, so asking for "hero" ends in
    /// "hero.lua".
    /// </summary>
    private const string Missing = "没有这个lua文件（请检查大小写）---》：";

    /// <summary>
    /// Each source that a look-up can find is "-- " plus its path without ".lua", which lets the
    /// test work out the expected text from the path. The two Main scripts show which head wins,
    /// and Run has no head of its own, so it is reached only through "Lua". Repack comes last
    /// because scripts enter the archive only when it is packed.
    /// </summary>
    private void PutLookupScripts()
    {
        PutScript("Main.lua", "-- Lua/Main");
        PutScript("Framework/Main.lua", "-- Lua/Framework/Main");
        PutScript("Framework/util/Str.lua", "-- Lua/Framework/util/Str");
        PutScript("Game/Hero.lua", "-- Lua/Game/Hero");
        PutScript("Game/Upper.LUA", "-- Lua/Game/Upper.LUA");
        PutScript("LuaRuntime/event.lua", "-- Lua/LuaRuntime/event");
        PutScript("Run/Startup.lua", "-- Lua/Run/Startup");
        Repack();
    }

    /// <summary>
    /// The columns are the name asked for, the path found below "assets/allres/" (empty for none),
    /// and the name that a miss logs (null when nothing is logged).
    /// </summary>
    public static TheoryData<string?, string, string?> Lookups => new()
    {
        // An earlier head wins: "Lua" before "Lua/Framework".
        { "Main", "Lua/Main.lua", null },
        // A name ending in ".lua" gets no second suffix.
        { "Main.lua", "Lua/Main.lua", null },
        { "util/Str", "Lua/Framework/util/Str.lua", null },
        { "Hero", "Lua/Game/Hero.lua", null },
        { "event", "Lua/LuaRuntime/event.lua", null },
        { "Run/Startup.lua", "Lua/Run/Startup.lua", null },
        // Names compare with their letter case.
        { "hero", "", "hero.lua" },
        { "Util/Str", "", "Util/Str.lua" },
        // ".LUA" is not ".lua", so the suffix is still added.
        { "Upper.LUA", "", "Upper.LUA.lua" },
        // An empty or absent name is no question at all.
        { "", "", null },
        { null, "", null },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_name_is_tried_under_each_head_in_order_and_the_first_listed_one_is_read(string? name, string found, string? missLogged)
    {
        PutLookupScripts();
        var lookup = InitLookup();
        // Drops what loading and Init logged, so that Errors holds only what the two look-ups
        // below report.
        Logged.Clear();

        var path = lookup.FindLuaFile(name);
        var bytes = lookup.ReadLuaFile(name);

        Assert.Equal(found.Length == 0 ? "" : "assets/allres/" + found, path);
        // Cutting the last four characters removes ".lua": "Lua/Game/Hero.lua" must read as "--
        // Lua/Game/Hero".
        if (found.Length == 0) Assert.Null(bytes);
        else Assert.Equal("-- " + found[..^4], Encoding.UTF8.GetString(bytes!));
        // A miss is logged twice because FindLuaFile and ReadLuaFile each search for the name.
        var expectedLog = missLogged is null ? Array.Empty<string>() : [Missing + missLogged, Missing + missLogged];
        Assert.Equal(expectedLog, Errors.Select(e => e.Text));
    }

    [Fact]
    public void Init_fills_the_four_heads_and_every_manifest_line_then_reports_it()
    {
        PutLookupScripts();
        var lookup = LoadLuaManager.Instance;
        // Before Init the look-up answers with an empty path, although Main.lua is already packed.
        Assert.Equal("", lookup.FindLuaFile("Main"));

        LoadLua();
        lookup.Init();

        Assert.Equal(["Lua", "Lua/Framework", "Lua/Game", "Lua/LuaRuntime"], lookup.luaHeadPath);
        Assert.Equal(7, lookup.luaList.Count);
        Assert.True(lookup.ExistsLua("Lua/Game/Upper.LUA"));
        Assert.False(lookup.ExistsLua("lua/game/hero.lua"));
        Assert.Equal("加载Lua管理器初始化完成", EngineLines(LogKind.Message).Last());

        lookup.Init();
        // A second Init appends the four heads again rather than replacing them. The repeats stand
        // behind the first four, so the first match stays the same.
        Assert.Equal(["Lua", "Lua/Framework", "Lua/Game", "Lua/LuaRuntime", "Lua", "Lua/Framework", "Lua/Game", "Lua/LuaRuntime"], lookup.luaHeadPath);
        Assert.Equal("assets/allres/Lua/Main.lua", lookup.FindLuaFile("Main"));
    }

    [Fact]
    public void A_manifest_with_carriage_returns_still_names_every_script()
    {
        // The manifest mixes both line endings, holds blank lines and ends without a line break;
        // just the three names may come out of it.
        WriteLuaBundle(
            (LoadLuaManager.ManifestPath, "Lua/A.lua\r\nLua/Game/B.lua\r\n\r\n\nLua/C.lua"),
            ("assets/allres/lua/a.lua", "a"), ("assets/allres/lua/game/b.lua", "b"), ("assets/allres/lua/c.lua", "c"));

        var lookup = InitLookup();

        Assert.Equal(["Lua/A.lua", "Lua/C.lua", "Lua/Game/B.lua"], lookup.luaList.Order(StringComparer.Ordinal));
        // The manifest says "Lua/Game/B.lua" and the archive holds "lua/game/b.lua": the look-up
        // compares letter case, but reading from the archive does not.
        Assert.Equal("b"u8.ToArray(), lookup.ReadLuaFile("B"));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// A missing manifest logs two errors, the failed read and then the empty text that results
    /// from it; an empty one logs only the second.
    /// </summary>
    public static TheoryData<string, (string, string)[], string[]> BrokenManifests => new()
    {
        { "missing", [("assets/allres/lua/a.lua", "a")],
          ["从Bundle加载 assets/allres/lua/lua_manifest.txt 失败", "加载文件为空: "] },
        { "empty", [(LoadLuaManager.ManifestPath, "")], ["加载文件为空: "] },
    };

    [Theory]
    [MemberData(nameof(BrokenManifests))]
    public void A_missing_or_empty_manifest_leaves_every_look_up_failing(string what, (string, string)[] assets, string[] errors)
    {
        _ = what;
        WriteLuaBundle(assets);

        var lookup = InitLookup();

        Assert.Equal(errors, Errors.Select(e => e.Text));
        Assert.Equal("加载Lua管理器初始化失败", EngineLines(LogKind.Message).Last());
        // In the first row the archive does hold a.lua, but a script that no manifest lists is not
        // found.
        Assert.Null(lookup.ReadLuaFile("a"));
        Assert.Equal(Missing + "a.lua", Errors.Last().Text);
    }

    [Fact]
    public void A_script_listed_but_absent_from_the_archive_reads_as_nothing_with_the_path_logged()
    {
        WriteLuaBundle((LoadLuaManager.ManifestPath, "Lua/Ghost.lua\n"));
        var lookup = InitLookup();

        // The manifest alone decides what is found, so the look-up succeeds here and it is the
        // read that fails. The error therefore carries the full path instead of the message for an
        // unknown name.
        Assert.Null(lookup.ReadLuaFile("Ghost"));
        Assert.Equal("从Bundle加载 assets/allres/Lua/Ghost.lua 失败", Assert.Single(Errors).Text);
    }
}
