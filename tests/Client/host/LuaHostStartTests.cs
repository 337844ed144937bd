using Engine;
using LuaRuntime;

namespace Client.Tests.Host;

/// <summary>Starting the scripts from the entry file, and the forwards through the cached entry functions afterwards.</summary>
public class LuaHostStartTests : HostTest
{
    [Fact]
    public void Starting_runs_the_entry_file_then_the_entry_function_with_the_canvas_and_start()
    {
        Scripts.Script("Run/Startup.lua", ScriptHost.RecordingStartup).Start();

        Assert.Equal(["Run,RectTransform,start,entry file ran"], Scripts.Records);
        Assert.DoesNotContain(Infos, l => l.Contains("not exists"));
        Assert.Empty(Errors);
    }

    public static TheoryData<string, Action<MyLuaManager>, string> Forwards => new()
    {
        { "frame", h => h.ListenToFrameUpdate(), "Update" },
        { "quit", h => h.QuitGame(), "CallMethod,Method.QuitGame" },
        { "pause", h => h.OnApplicationPause(true), "CallMethod,Method.OnApplicationPause,true" },
        { "resume", h => h.OnApplicationPause(false), "CallMethod,Method.OnApplicationPause,false" },
        { "focus gained", h => h.OnApplicationFocus(true), "CallMethod,Method.OnApplicationFocus,true" },
        { "focus lost", h => h.OnApplicationFocus(false), "CallMethod,Method.OnApplicationFocus,false" },
        { "fixed step", h => h.ListenToFrameFixeUpdate(0.5f), "CallMethod,Method.FixedUpdate,0.5" },
        { "late update", h => h.ListenToFrameLateUpdate(0.25f), "CallMethod,Method.LateUpdate,0.25" },
        { "notification", h => h.OnDispatch("CLICK_BUTTON"), "MsgDispatch,CLICK_BUTTON" },
        { "notification with arguments", h => h.OnDispatch("SDK_LOGIN_SUCCESS", "{\"uid\":\"7\"}", 3), "MsgDispatch,SDK_LOGIN_SUCCESS,{\"uid\":\"7\"},3" },
        { "ten notification arguments", h => h.OnDispatch("E", 1, 2, 3, 4, 5, 6, 7, 8, 9), "MsgDispatch,E,1,2,3,4,5,6,7,8,9" },
        { "server message", h => h.SocketReceive(1001, [7, 0, 255, 0]), "Receive,1001,4,7,0,255,0" },
        { "empty server message", h => h.SocketReceive(-5, []), "Receive,-5,0" },
        { "by name after the start", h => h.CallFunction("Startup.MsgDispatch", "Game_Init_Completed"), "MsgDispatch,Game_Init_Completed" },
    };

    [Theory]
    [MemberData(nameof(Forwards))]
    public void Once_started_each_forward_reaches_its_entry_function_with_its_arguments(string what, Action<MyLuaManager> forward, string expected)
    {
        _ = what;
        var host = Scripts.Script("Run/Startup.lua", ScriptHost.RecordingStartup).Start();
        Scripts.Records.Clear();
        Logged.Clear();

        forward(host);
        forward(host);

        Assert.Equal([expected, expected], Scripts.Records);
        Assert.Empty(Logged);
    }

    [Fact]
    public void A_call_by_name_of_the_dispatcher_leaves_its_cached_handle_in_place()
    {
        var host = Scripts.Script("Run/Startup.lua", ScriptHost.RecordingStartup).Start();
        Scripts.Records.Clear();

        host.CallFunction("Startup.MsgDispatch", "SHAKE_PHONE");
        host.CallFunction("Startup.MsgDispatch", "SHAKE_PHONE");
        host.OnDispatch("CLICK_BUTTON");

        Assert.Equal(["MsgDispatch,SHAKE_PHONE", "MsgDispatch,SHAKE_PHONE", "MsgDispatch,CLICK_BUTTON"], Scripts.Records);
    }

    [Fact]
    public void The_start_up_object_calls_the_update_every_frame_and_an_update_error_is_reported_in_each_frame_it_happens()
    {
        Scripts.Script("Run/Startup.lua", """
            Startup = { frames = 0 }
            function Startup.Run() end
            function Startup.Update()
                Startup.frames = Startup.frames + 1
                record('Update', Startup.frames)
                if Startup.frames == 2 or Startup.frames == 3 then error('update broke in frame ' .. Startup.frames) end
            end
            """).Start();

        Frames(5);

        Assert.Equal(["Update,1", "Update,2", "Update,3", "Update,4", "Update,5"], Scripts.Records);
        var reports = Exceptions.ToList();
        Assert.Equal(2, reports.Count);
        Assert.Contains("Run/Startup.lua:6: update broke in frame 2", reports[0].Text);
        Assert.Contains("Run/Startup.lua:6: update broke in frame 3", reports[1].Text);
        Assert.All(reports, r => Assert.StartsWith("stack traceback:", r.Stack));
        Assert.All(reports, r => Assert.Contains("Run/Startup.lua:6: in function", r.Stack));
    }

    [Fact]
    public void Entry_functions_the_scripts_lack_are_reported_once_at_the_start_and_their_forwards_stay_silent()
    {
        var host = Scripts.Script("Run/Startup.lua", "Startup = { Run = function() end }").Start();

        Assert.Equal(
            [MissLine("Startup.CallMethod"), MissLine("Startup.Update"), MissLine("Startup.Receive"), MissLine("Startup.MsgDispatch")],
            Infos.Where(l => l.Contains("not exists")));
        Logged.Clear();

        host.SocketReceive(9, [1]);
        host.QuitGame();
        host.OnDispatch("CLICK_BUTTON");
        Frames(3);

        Assert.Empty(Logged);
    }

    public static TheoryData<string, string?, bool, Type, string> StartFailures => new()
    {
        { "no entry file", null, true, typeof(LuaException), "cannot open Run/Startup.lua: No such file or directory" },
        { "no canvas", ScriptHost.RecordingStartup, false, typeof(InvalidOperationException), "Canvas" },
        { "no entry function", "Startup = { Update = function() record('Update') end }", true, typeof(LuaException), "Startup.Run" },
        { "entry file fails", "Startup = { Update = function() record('Update') end }; error('entry broke')", true, typeof(LuaScriptException), "Run/Startup.lua:1: entry broke" },
        { "entry function fails", "Startup = { Run = function() error('run broke') end, Update = function() record('Update') end }", true, typeof(LuaScriptException), "run broke" },
    };

    [Theory]
    [MemberData(nameof(StartFailures))]
    public void A_failed_start_reaches_the_caller_caches_nothing_and_every_forward_stays_silent(string what, string? entryFile, bool canvas, Type error, string message)
    {
        _ = what;
        Scripts.Script(entryFile is null ? "Game/Other.lua" : "Run/Startup.lua", entryFile ?? "return 1");
        var host = Scripts.Build();
        if (canvas) ScriptHost.AddCanvas();

        var thrown = Assert.Throws(error, host.StartLua);

        Assert.Contains(message, thrown.Message);
        host.ListenToFrameUpdate();
        host.OnDispatch("CLICK_BUTTON");
        Frames(2);
        Assert.Empty(Scripts.Records);
    }

    [Fact]
    public void A_missing_entry_function_is_the_look_up_line_before_the_error()
    {
        Scripts.Script("Run/Startup.lua", "Startup = {}");
        var host = Scripts.Build();
        ScriptHost.AddCanvas();
        Logged.Clear();

        Assert.Throws<LuaException>(host.StartLua);

        Assert.Equal([MissLine("Startup.Run")], Infos);
    }

    [Fact]
    public void A_second_build_of_the_state_is_refused_and_the_running_scripts_keep_their_one_state()
    {
        var host = Scripts.Script("Run/Startup.lua", ScriptHost.RecordingStartup).Start();
        var state = host.luaState;
        Scripts.Records.Clear();

        var refused = Assert.Throws<InvalidOperationException>(() => host.InitLuaEnvironment(Scripts.Target!));

        Assert.Contains("already built", refused.Message);
        Assert.Same(state, host.luaState);
        host.CallFunction("Startup.MsgDispatch", "SHAKE_PHONE");
        host.ListenToFrameUpdate();
        Assert.Equal(["MsgDispatch,SHAKE_PHONE", "Update"], Scripts.Records);
    }
}
