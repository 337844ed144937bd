/*
 * Exercises the script reader on a real Lua state whose scripts come from a packed archive. The
 * constructor packs four scripts, adds one file outside the archive, initialises the look-up and
 * installs the reader. The tests then ask for scripts by `require`, `DoFile`, `dofile` and
 * `loadfile` and compare the results and logged errors. xUnit builds a new instance for each test,
 * so neither loaded modules nor Lua globals carry over from one test to another.
 */
using AssetLoad;
using LuaRuntime;

namespace Client.Tests.Assets;

/// <summary>A real Lua state reading every script from the packed archive through the look-up, and nothing else.</summary>
public class ScriptReaderTests : LuaArchiveTest
{
    private readonly LuaState state = new();

    public ScriptReaderTests()
    {
        // The same dotted name exists under two heads with different texts, so the result shows
        // which head was taken.
        PutScript("Framework/A/B.lua", "return { name = 'A.B from Framework' }");
        PutScript("Game/A/B.lua", "return { name = 'A.B from Game' }");
        PutScript("Game/Hero.lua", "local b = require 'A.B' return 'hero with ' .. b.name");
        PutScript("Run/Startup.lua", "Startup = { started = true } return 'started'");
        Repack();
        // A loose copy beside the archive must never be read: the reader has no fall-back.
        WriteFile(Path.Combine(PackagedAllRes, "Lua"), "Loose.lua", "return 'loose'"u8.ToArray());
        InitLookup();
        LoadLuaManager.InstallScriptReader(state);
        // Emptied last, so that entries from the setup are not counted among those a test causes.
        Logged.Clear();
    }

    [Fact]
    public void Require_of_a_dotted_name_reads_the_slashed_path_through_the_heads()
    {
        Assert.Equal(["hero with A.B from Framework"], state.DoString("return require 'Hero'"));
        // Depends on the line before: running Hero has already loaded A.B, so the cached table and
        // a second `require` must be the same object.
        Assert.Equal([true], state.DoString("return package.loaded['A.B'] == require 'A.B'"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Files_run_by_the_host_and_by_scripts_come_from_the_archive()
    {
        Assert.Equal(["started"], state.DoFile("Run/Startup.lua"));
        Assert.Equal([true], state.DoString("return Startup.started"));
        Assert.Equal(["started"], state.DoString("return dofile('Run/Startup.lua')"));
        // `loadfile` only compiles, hence the extra call. The name carries no head, so it is found
        // under Game just as it is for `require`.
        Assert.Equal(["hero with A.B from Framework"], state.DoString("return loadfile('Hero.lua')()"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_script_the_archive_does_not_list_is_missing_for_require_and_for_file_runs()
    {
        var require = Assert.ThrowsAny<LuaException>(() => state.DoString("require 'No.Such'"));
        var run = Assert.ThrowsAny<LuaException>(() => state.DoFile("Loose.lua"));

        Assert.Contains("module 'No.Such' not found", require.Message);
        Assert.Contains(LuaState.MissingFile("No/Such"), require.Message);
        Assert.Contains(LuaState.MissingFile("Loose.lua"), run.Message);
        // For `require` the dots become slashes and the extension is added before logging, while a
        // file run logs the name as given.
        Assert.Equal(["没有这个lua文件（请检查大小写）---》：No/Such.lua", "没有这个lua文件（请检查大小写）---》：Loose.lua"], Errors.Select(e => e.Text));
    }

    public override void Dispose()
    {
        state.Close();
        base.Dispose();
    }
}
