using System.Numerics;
using Engine;
using Engine.UI;
using LuaRuntime;

namespace Client.Tests.Host;

/// <summary>The host's state as the start-up routine builds it, and calls by name into it, before the scripts are started.</summary>
public class LuaHostStateTests : HostTest
{
    [Theory]
    [InlineData("type(pb) == 'table' and package.loaded.pb == pb and type(pb.encode) == 'function'")]
    [InlineData("type(struct) == 'table' and struct.unpack('<i4', struct.pack('<i4', -2)) == -2")]
    [InlineData("type(lpeg) == 'table' and lpeg.match(lpeg.P('ab'), 'abc') == 3")]
    [InlineData("type(bit) == 'table' and bit.band(12, 10) == 8")]
    [InlineData("require('cjson') == package.loaded['cjson'] and require('cjson').encode({1, 2}) == '[1,2]'")]
    [InlineData("require('cjson.safe') == package.loaded['cjson.safe'] and require('cjson.safe').decode('{') == nil")]
    [InlineData("(System.Action_int(function() end) + function() end) ~= nil")]
    [InlineData("type(SDKManager) == 'table' and type(Tools) == 'table' and type(Logger.LoggerManager) == 'table'")]
    [InlineData("type(WaitSeconds) == 'function' and type(WaitFixedStep) == 'function' and type(WaitEndOfFrame) == 'function' and type(WaitNextFrame) == 'function'")]
    [InlineData("type(StartRoutine) == 'function' and type(StopRoutine) == 'function' and type(WaitFrames) == 'function'")]
    [InlineData("require('Probe') == 'probe from the archive' and loadfile('Probe.lua')() == 'probe from the archive'")]
    public void The_built_state_holds_every_module_the_bridge_and_the_waits_and_reads_scripts_from_the_archive(string probe)
    {
        var host = Scripts.Script("Game/Probe.lua", "return 'probe from the archive'").Build();

        Assert.Equal(0, host.luaState!.Stack.Top);
        Assert.Equal(true, Scripts.Lua("return " + probe));
        Assert.True(host.IfLuaStart);
        Assert.Same(Scripts.Target!.SceneObject, host.TargetObj);
        Assert.Single(Infos, l => l.Contains("] Register lua type cost time: "));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Before_the_state_exists_nothing_reaches_scripts_and_only_a_call_by_name_is_reported()
    {
        var host = MyLuaManager.Instance;

        Assert.False(host.IfLuaStart);
        Assert.Null(host.luaState);
        Assert.Equal("", host.GetLuaStack());
        host.ListenToFrameUpdate();
        host.QuitGame();
        host.OnApplicationPause(true);
        host.OnApplicationFocus(false);
        host.OnDispatch("CLICK_BUTTON");
        host.SocketReceive(1, [1, 2]);
        Assert.Empty(Logged);

        host.CallFunction("Startup.MsgDispatch", "SHAKE_PHONE");

        var warning = Assert.Single(Logged);
        Assert.Equal(LogKind.Warning, warning.Kind);
        Assert.Contains("Startup.MsgDispatch", warning.Text);
    }

    [Fact]
    public void With_the_state_built_and_the_scripts_not_started_every_forward_is_silent()
    {
        var host = Scripts.Script("Run/Startup.lua", ScriptHost.RecordingStartup).Build();
        Scripts.Lua(ScriptHost.RecordingStartup);
        Logged.Clear();

        host.ListenToFrameUpdate();
        host.QuitGame();
        host.OnApplicationPause(true);
        host.OnApplicationFocus(true);
        host.OnDispatch("CLICK_BUTTON");
        host.SocketReceive(3, [0]);
        Frames(3);

        Assert.Empty(Scripts.Records);
        Assert.Empty(Logged);
    }

    public static TheoryData<object?[], string> Arguments => new()
    {
        { [], "0" },
        { ["text", true, 2.5, null, -7], "5,text,true,2.5,nil,-7" },
        { [1, 2, 3, 4, 5, 6, 7, 8, 9], "9,1,2,3,4,5,6,7,8,9" },
        { [1, 2, 3, 4, 5, 6, 7, 8, 9, 10], "10,1,2,3,4,5,6,7,8,9,10" },
        { ["a", "b", "c", "d", "e", "f", "g", "h", "i", "j", "k", "中文"], "12,a,b,c,d,e,f,g,h,i,j,k,中文" },
        { [new Vector2(1, 2), "x"], "2,table,x" },
    };

    [Theory]
    [MemberData(nameof(Arguments))]
    public void A_call_by_name_passes_every_argument_in_order_by_its_kind(object?[] args, string expected)
    {
        var host = Scripts.Build();
        Scripts.Lua("Game = { Probe = { Take = function(...) record(select('#', ...), ...) end } }");

        host.CallFunction("Game.Probe.Take", args);

        Assert.Equal([expected], Scripts.Records);
    }

    [Fact]
    public void A_host_object_argument_reaches_the_script_as_that_object()
    {
        var host = Scripts.Build();
        var canvas = ScriptHost.AddCanvas();
        Scripts.Lua("function Keep(a, b) kept = a; same = rawequal(a, b) end");

        host.CallFunction("Keep", canvas, canvas);

        Assert.Same(canvas, host.luaState!.GetValue("kept"));
        Assert.Equal(true, host.luaState.GetValue("same"));
    }

    [Fact]
    public void An_argument_list_longer_than_the_script_stack_fails_with_stack_overflow_and_leaves_the_state_usable()
    {
        var host = Scripts.Build();
        Scripts.Lua("function Count(...) record(select('#', ...)) end");

        var error = Assert.Throws<LuaException>(() => host.CallFunction("Count", new object?[10_000]));

        Assert.Equal("stack overflow", error.Message);
        host.CallFunction("Count", 1, 2);
        Assert.Equal(["2"], Scripts.Records);
        Assert.Equal(0, host.luaState!.Stack.Top);
    }

    [Theory]
    [InlineData("Startup.MsgDispatch")]
    [InlineData("Nowhere.Deep.Down")]
    [InlineData("notAFunction")]
    public void A_function_the_scripts_lack_is_one_log_line_of_the_look_up_and_no_call(string name)
    {
        var host = Scripts.Build();
        Scripts.Lua("notAFunction = 5");
        Logged.Clear();

        host.CallFunction(name, "SHAKE_PHONE");

        Assert.Equal([MissLine(name)], Infos);
        Assert.Single(Logged);
    }

    [Fact]
    public void A_script_error_comes_back_to_the_caller_with_the_message_and_the_script_stack()
    {
        var host = Scripts.Script("Game/Failing.lua", """
            Failing = {}
            local function deep(x) error('bad value ' .. x) end
            function Failing.Go(x) deep(x) end
            """).Build();
        Scripts.Lua("require 'Failing'");

        var error = Assert.Throws<LuaScriptException>(() => host.CallFunction("Failing.Go", "q"));

        Assert.Equal("Failing:2: bad value q", error.Message);
        Assert.StartsWith("stack traceback:", error.ScriptStack);
        Assert.Contains("Failing:3: in function", error.ScriptStack);
        Assert.StartsWith(error.ScriptStack, error.StackTrace);
        // A failed call releases its handle like a finished one: the next look-up makes a new one.
        Assert.Equal(0, host.luaState!.Stack.Top);
        using var again = host.luaState.GetFunction("Failing.Go");
        Assert.Equal(1, again!.Count);
    }

    [Fact]
    public void The_script_stack_is_what_the_scripts_answer_and_the_number_helpers_end_their_error_lines_with_it()
    {
        var host = Scripts.Build();
        Logged.Clear();

        Assert.Equal("", host.GetLuaStack());
        Assert.Equal([MissLine("CommonTool.GetCallStack")], Infos);

        Scripts.Lua("CommonTool = { GetCallStack = function(full) return full and 'stack traceback:\\n\\tGame/Bag.lua:12' or 'short' end }");
        Logged.Clear();
        Assert.Equal("stack traceback:\n\tGame/Bag.lua:12", host.GetLuaStack());
        Assert.Equal("1", Tools.NumberAdd("1", "x"));

        var error = Assert.Single(Errors);
        Assert.Equal("NumberAdd 参数转换失败 longNumA=1,longNumB=x \nstack traceback:\n\tGame/Bag.lua:12", error.Text);
    }

    [Fact]
    public void Waiting_script_routines_resume_on_the_start_up_object_frame_by_frame_and_on_game_time()
    {
        var host = Scripts.Build();
        host.luaState!.Register("frame", L =>
        {
            L.PushNumber(Engine.Clock.FrameCount);
            return 1;
        });
        Scripts.Lua("""
            StartRoutine(function()
                record('begin', frame())
                WaitNextFrame()
                record('next frame', frame())
                WaitEndOfFrame()
                record('end of frame', frame())
                WaitSeconds(1)
                record('a second later', frame())
                WaitFixedStep()
                record('fixed step', frame())
            end)
            """);

        Assert.Equal(["begin,0"], Scripts.Records);
        Frames(1);
        Assert.Equal(["begin,0", "next frame,1", "end of frame,1"], Scripts.Records);
        Frames(3);
        Assert.Equal(3, Scripts.Records.Count);
        Frames(2);
        Assert.Equal(["begin,0", "next frame,1", "end of frame,1", "a second later,5", "fixed step,6"], Scripts.Records);
    }

    [Fact]
    public void A_routine_error_is_reported_with_the_script_stack_and_ends_only_that_routine()
    {
        Scripts.Build();
        Scripts.Lua("""
            StartRoutine(function() WaitNextFrame() error('routine broke') end)
            StartRoutine(function() for i = 1, 3 do WaitNextFrame() record('tick') end end)
            """);

        Frames(4);

        var report = Assert.Single(Exceptions);
        Assert.Contains("routine broke", report.Text);
        Assert.Contains("stack traceback:", report.Stack);
        Assert.Equal(["tick", "tick", "tick"], Scripts.Records);
    }

    [Fact]
    public void The_routines_stop_with_the_start_up_object()
    {
        Scripts.Build();
        Scripts.Lua("StartRoutine(function() while true do WaitNextFrame() record('tick') end end)");
        Frames(2);

        // The destroy lands at the end of the next frame, after that frame's resumption.
        EngineObject.Destroy(Scripts.Target!.SceneObject);
        Frames(3);

        Assert.Equal(["tick", "tick", "tick"], Scripts.Records);
        Assert.Empty(Exceptions);
    }
}
