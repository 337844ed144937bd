/*
 * Runs Lua against the launcher's bindings and checks, through returned values and LaunchTool's
 * static state, that constants and helpers can be read, a flag can be written and a path constant
 * cannot.
 */
using Client.Tests.Bindings;
using Launch;

namespace Client.Tests.HotUpdate;

/// <summary>What the scripts see of the launcher: the path constants and the hot-update flags and helpers.</summary>
public class LaunchScriptSurfaceTests() : BinderTest(samples: false)
{
    [Fact]
    public void Scripts_read_the_paths_and_the_flags_and_call_the_helpers()
    {
        // Set from C# before the script runs, so the seventh returned value shows that Lua reads
        // the live static.
        LaunchTool.finishAllRes1 = true;

        var results = LuaAll("""
            local path = GamePath.New()
            return GamePath.RES_ROOT, GamePath.RES_LIST_FILE, GamePath.LUA_PATH_GAME, GamePath.cdn_versions,
                Launch.LaunchTool.LengthToStrMB(1572864), Launch.LaunchTool.SerialCode(), Launch.LaunchTool.finishAllRes1, path ~= nil
            """);

        Assert.Equal(["AllRes", "res_list_all.txt", "Lua/Game"], results.Take(3));
        Assert.EndsWith("/client/brantwoodley/{0}/channel_{1}/{2}/versions.txt", (string)results[3]!);
        // 1572864 / 1048576 = 1.5, written with two decimals.
        Assert.Equal(["1.50MB", Engine.Services.DeviceUniqueIdentifier, true, true], results.Skip(4));

        Lua("Launch.LaunchTool.isAllDone = true");
        Assert.True(LaunchTool.isAllDone);
        Assert.Contains("read-only", ErrorOf("GamePath.RES_ROOT = 'x'"), StringComparison.OrdinalIgnoreCase);
    }
}
