/*
 * Checks that scripts are found only through the state's ScriptReader, which here serves them from
 * a dictionary in memory. The constructor installs a reader that logs each requested name and
 * returns the script's bytes, or null for an unknown name. The tests then load scripts through
 * require, loadfile, dofile and the host's DoFile, and compare results, error messages and, for
 * require, the logged names. Each test gets its own state, so modules loaded in one are not cached
 * for another.
 */
using System.Text;
using LuaRuntime;

namespace Lua.Tests;

/// <summary>Every script read (require, loadfile, dofile, host execution) goes through the reader hook only.</summary>
public sealed class ScriptReaderTests : IDisposable
{
    private readonly LuaState state = new();
    private readonly Dictionary<string, string> scripts = new()
    {
        ["Game/Hero"] = "local M = { name = 'hero' } M.loads = (M.loads or 0) + 1 return M",
        ["Run/Startup.lua"] = "Startup = { ran = true } return 'done'",
        ["lib/util.lua"] = "return ...",
        ["Broken"] = "return = 1",
        ["Fails.lua"] = "\nerror('inside')",
    };
    private readonly List<string> asked = [];

    public ScriptReaderTests()
    {
        state.ScriptReader = name =>
        {
            // The name is logged before the look-up, so misses are logged too.
            asked.Add(name);
            return scripts.TryGetValue(name, out var code) ? Encoding.UTF8.GetBytes(code) : null;
        };
    }

    public void Dispose() => state.Close();

    [Fact]
    public void Require_reads_the_module_with_dots_turned_to_slashes_once()
    {
        var results = state.DoString("local a = require('Game.Hero') local b = require('Game.Hero') return a.name, a == b, a.loads");
        Assert.Equal(new object?[] { "hero", true, 1.0 }, results);
        // One request for two require calls: the second is answered from the loaded modules, which
        // is also why both results are the same table.
        Assert.Equal(["Game/Hero"], asked);
    }

    [Fact]
    public void A_missing_module_fails_require_for_that_module()
    {
        var e = Assert.Throws<LuaScriptException>(() => state.DoString("require('No.Such')", "@r.lua"));
        Assert.StartsWith("r.lua:1: module 'No.Such' not found:", e.Message);
        Assert.Contains("cannot open No/Such: No such file or directory", e.Message);
        // The reader is asked once only, for the converted name, and no other path is tried after
        // the miss.
        Assert.Equal(["No/Such"], asked);
    }

    [Fact]
    public void There_is_no_fall_back_to_the_file_system()
    {
        var folder = Directory.CreateTempSubdirectory();
        try
        {
            // The file really exists and both search paths point at its folder, so a loader that
            // looked at the disk would find it and fail the test.
            File.WriteAllText(Path.Combine(folder.FullName, "loose.lua"), "return 'from disk'");
            state.DoString($"package.path = '{folder.FullName}/?.lua' package.cpath = '{folder.FullName}/?.so'");
            Assert.Throws<LuaScriptException>(() => state.DoString("require('loose')"));
            var loaded = state.DoString($"return loadfile('{folder.FullName}/loose.lua')");
            // loadfile reports a miss by returning nil instead of raising, unlike require above.
            Assert.Null(loaded[0]);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_module_with_a_syntax_error_fails_require_with_the_loader_message()
    {
        var e = Assert.Throws<LuaScriptException>(() => state.DoString("require('Broken')"));
        Assert.Contains("error loading module 'Broken'", e.Message);
        Assert.Contains("Broken:1:", e.Message);
    }

    [Fact]
    public void Host_file_execution_reads_through_the_hook_and_reports_a_miss()
    {
        Assert.Equal(new object?[] { "done" }, state.DoFile("Run/Startup.lua"));
        Assert.Equal(true, state.GetValue("Startup.ran"));

        // A missing file is a plain LuaException, since no script ran. An error raised by a
        // running script is a LuaScriptException, and Assert.Throws accepts only the exact type.
        var e = Assert.Throws<LuaException>(() => state.DoFile("Run/Missing.lua"));
        Assert.Equal("cannot open Run/Missing.lua: No such file or directory", e.Message);

        var failing = Assert.Throws<LuaScriptException>(() => state.DoFile("Fails.lua"));
        Assert.Equal("Fails.lua:2: inside", failing.Message);
    }

    [Theory]
    [InlineData("return dofile('lib/util.lua')", null)]
    [InlineData("return loadfile('lib/util.lua')(7)", 7.0)]
    [InlineData("local f, e = loadfile('gone.lua') return e", "cannot open gone.lua: No such file or directory")]
    [InlineData("local ok, e = pcall(dofile, 'gone.lua') return e", "cannot open gone.lua: No such file or directory")]
    [InlineData("local f, e = loadfile('Broken') return e ~= nil and f == nil", true)]
    public void Script_file_functions_read_through_the_hook(string code, object? expected)
    {
        var results = state.DoString(code);
        // dofile passes no arguments, so a chunk of "return ..." yields no results at all, which
        // is read as null here. Calling the function from loadfile with 7 gives 7 back.
        Assert.Equal(expected, results.Length > 0 ? results[0] : null);
    }

    [Fact]
    public void Without_a_reader_every_script_is_missing()
    {
        // With no reader set, even names that are in the dictionary count as missing, for the host
        // and for scripts alike.
        state.ScriptReader = null;
        Assert.Throws<LuaException>(() => state.DoFile("Run/Startup.lua"));
        Assert.Throws<LuaScriptException>(() => state.DoString("require('Game.Hero')"));
    }
}
