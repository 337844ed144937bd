using AssetLoad;
using Engine;
using Engine.UI;
using Game;
using Game.Bindings;
using LuaRuntime;

/// <summary>
/// The one Lua host of the client. It builds the single Lua state during start-up, runs the scripts' entry file
/// and entry function, and from then on is the only way host code reaches the scripts: a global function called
/// by dotted name, the four cached entry functions of the table "Startup" (frames, quit, pause and focus, server
/// messages, notifications), and the scripts' call stack for error lines. Main thread only. Not exported to the
/// scripts.
/// </summary>
public sealed class MyLuaManager
{
    private const string LUA_STARTUP_NAME = "Run/Startup.lua";
    private const string LUA_METHOD_RUN = "Startup.Run";
    private const string LUA_METHOD_CALL = "Startup.CallMethod";

    /// <summary>The scripts' receiver of server messages.</summary>
    public const string LUA_RECEIVE_CALL = "Startup.Receive";

    /// <summary>The scripts' per-frame function.</summary>
    public const string LUA_METHOD_UPDATE = "Startup.Update";

    /// <summary>The scripts' receiver of host notifications.</summary>
    public const string LUA_MSG_DISPATCH = "Startup.MsgDispatch";

    /// <summary>The scripts' function told that the game server's channel opened.</summary>
    public const string LUA_MSG_CONNECT = "Startup.Connect";

    // The look-up of the scripts' call stack and the argument that asks for it as text.
    private const string CallStackFunction = "CommonTool.GetCallStack";

    // The object whose rectangle transform the entry function receives, and the text that goes with it.
    private const string CanvasName = "Canvas";
    private const string RunArgument = "start";

    // Calls with more arguments than this take the general call with its stack check.
    private const int DirectCallArguments = 9;

    private static MyLuaManager? instance;

    private LuaState? m_luaState;
    private SceneObject? m_targetObj;
    private LuaFunction? m_callMethod;
    private LuaFunction? m_updateMethod;
    private LuaFunction? m_socketReceiveMethod;
    private LuaFunction? m_msgDispatchMethod;

    private MyLuaManager() { }

    /// <summary>The single instance, made on first use with no state and no handles.</summary>
    public static MyLuaManager Instance => instance ??= new MyLuaManager();

    /// <summary>The Lua state, or none before <see cref="InitLuaEnvironment"/>.</summary>
    public LuaState? luaState => m_luaState;

    /// <summary>The start-up object, on whose component the scripts' waits are resumed.</summary>
    public SceneObject? TargetObj => m_targetObj;

    /// <summary>True once the Lua state exists.</summary>
    public bool IfLuaStart => m_luaState is not null;

    /// <summary>
    /// Builds the Lua state, in this order: the script look-up, a new state with the stack emptied, the state
    /// started (every script read through the look-up), the binding surface, the native modules pb, struct, lpeg
    /// and bit, cjson and cjson.safe among the loaded modules, the callback bridge, and the scripts' waiting
    /// functions resumed on <paramref name="target"/>. Answers true. Called once, by the start-up routine.
    /// </summary>
    /// <exception cref="LuaException">A native module could not be opened.</exception>
    /// <exception cref="InvalidOperationException">The state is already built.</exception>
    public bool InitLuaEnvironment(Component target)
    {
        ArgumentNullException.ThrowIfNull(target);
        // A second state would leave the cached entry functions and every script callback in the first one,
        // with host calls by name reaching the new one: the scripts would run split over two states.
        if (m_luaState is not null) throw new InvalidOperationException("the Lua state is already built: InitLuaEnvironment is called once per run");
        LoadLuaManager.Instance.Init();
        var state = new LuaState { Log = LuaRuntimeLog.Log };
        m_luaState = state;
        state.Stack.SetTop(0);
        StartState(state);
        LuaBinder.Bind(state);
        LuaModules.OpenPb(state);
        LuaModules.OpenStruct(state);
        LuaModules.OpenLpeg(state);
        LuaModules.OpenBit(state);
        LuaModules.OpenCJson(state);
        DelegateFactory.Init(state);
        LuaRoutines.Open(state, new LuaRoutineResumer(target));
        m_targetObj = target.SceneObject;
        return true;
    }

    // The runtime reads every script through the look-up of the script archive; it has no start script of
    // its own, its value types are plain tables that the host pushes.
    private static void StartState(LuaState state) => LoadLuaManager.InstallScriptReader(state);

    /// <summary>
    /// Runs the entry file "Run/Startup.lua", calls "Startup.Run" with the rectangle transform of the scene
    /// object "Canvas" and "start", then caches "Startup.CallMethod", "Startup.Update", "Startup.Receive" and
    /// "Startup.MsgDispatch" (a function the scripts lack is logged by the look-up and stays none).
    /// </summary>
    /// <exception cref="InvalidOperationException">The state is not built, or there is no "Canvas" with a rectangle transform.</exception>
    /// <exception cref="LuaException">The entry file is missing, "Startup.Run" is missing, or a script raised an error.</exception>
    public void StartLua()
    {
        var state = m_luaState ?? throw new InvalidOperationException("the Lua state is not built: InitLuaEnvironment comes first");
        state.DoFile(LUA_STARTUP_NAME);
        var canvas = SceneObject.Find(CanvasName)?.Transform as RectTransform
            ?? throw new InvalidOperationException("no scene object \"" + CanvasName + "\" with a rectangle transform for " + LUA_METHOD_RUN);
        var run = state.GetFunction(LUA_METHOD_RUN)
            ?? throw new LuaException("Lua function " + LUA_METHOD_RUN + " not exists");
        InvokeMethod(run, [canvas, RunArgument]);
        m_callMethod = state.GetFunction(LUA_METHOD_CALL);
        m_updateMethod = state.GetFunction(LUA_METHOD_UPDATE);
        m_socketReceiveMethod = state.GetFunction(LUA_RECEIVE_CALL);
        m_msgDispatchMethod = state.GetFunction(LUA_MSG_DISPATCH);
    }

    /// <summary>
    /// Calls the global script function of the dotted name <paramref name="funcName"/> with the elements of
    /// <paramref name="args"/> as its arguments; a function the scripts lack is logged by the look-up and not
    /// called. Before the state exists it logs a warning and calls nothing.
    /// </summary>
    /// <exception cref="LuaScriptException">The script function raised an error.</exception>
    /// <exception cref="LuaException">"stack overflow": the arguments do not fit on the script stack.</exception>
    public void CallFunction(string funcName, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(funcName);
        if (m_luaState is null)
        {
            GameEngine.Current.Log.Warning("CallFunction " + funcName + ": the Lua state is not built yet");
            return;
        }
        var function = m_luaState.GetFunction(funcName);
        if (function is null) return;
        try
        {
            InvokeMethod(function, args ?? []);
        }
        finally
        {
            function.Release();
        }
    }

    /// <summary>Passes a notification to "Startup.MsgDispatch", the elements of <paramref name="args"/> as its arguments; nothing before the scripts start.</summary>
    /// <exception cref="LuaScriptException">The script function raised an error.</exception>
    public void OnDispatch(params object?[]? args)
    {
        if (IsPresent(m_msgDispatchMethod)) InvokeMethod(m_msgDispatchMethod!, args ?? []);
    }

    /// <summary>Hands one server message to "Startup.Receive": its command number and its payload bytes as a Lua string; nothing before the scripts start.</summary>
    /// <exception cref="LuaScriptException">The script function raised an error.</exception>
    public void SocketReceive(int msgid, byte[] buf)
    {
        ArgumentNullException.ThrowIfNull(buf);
        if (!IsPresent(m_socketReceiveMethod)) return;
        var call = m_socketReceiveMethod!.BeginCall();
        call.Stack.PushNumber(msgid);
        call.Stack.PushBytes(buf.AsSpan());
        call.Invoke(2, 0);
        call.End();
    }

    /// <summary>The scripts' current call stack as "CommonTool.GetCallStack" answers it for true; empty text before the state exists or when the scripts lack it.</summary>
    /// <exception cref="LuaScriptException">The script function raised an error.</exception>
    public string GetLuaStack()
    {
        if (m_luaState is null) return "";
        // The handle stays held: the number helpers ask at every error line, and a held handle is found again without a look-up.
        var function = m_luaState.GetFunction(CallStackFunction);
        if (function is null) return "";
        var call = function.BeginCall();
        call.Stack.PushBoolean(true);
        call.Invoke(1, 1);
        var stack = call.Stack.ToString(call.ResultIndex(1)) ?? "";
        call.End();
        return stack;
    }

    /// <summary>Calls "Startup.Update" with no arguments once the scripts have started. The start-up object calls it every frame.</summary>
    /// <exception cref="LuaScriptException">The script function raised an error.</exception>
    public void ListenToFrameUpdate()
    {
        if (IsPresent(m_updateMethod)) m_updateMethod!.Call();
    }

    /// <summary>Calls "Startup.CallMethod" with "Method.FixedUpdate" and the step time once the scripts have started.</summary>
    /// <exception cref="LuaScriptException">The script function raised an error.</exception>
    public void ListenToFrameFixeUpdate(float deltaTime)
    {
        if (IsPresent(m_callMethod)) m_callMethod!.Call("Method.FixedUpdate", deltaTime);
    }

    /// <summary>Calls "Startup.CallMethod" with "Method.LateUpdate" and the step time once the scripts have started.</summary>
    /// <exception cref="LuaScriptException">The script function raised an error.</exception>
    public void ListenToFrameLateUpdate(float deltaTime)
    {
        if (IsPresent(m_callMethod)) m_callMethod!.Call("Method.LateUpdate", deltaTime);
    }

    /// <summary>Calls "Startup.CallMethod" with "Method.QuitGame" once the scripts have started.</summary>
    /// <exception cref="LuaScriptException">The script function raised an error.</exception>
    public void QuitGame()
    {
        if (IsPresent(m_callMethod)) m_callMethod!.Call("Method.QuitGame");
    }

    /// <summary>Calls "Startup.CallMethod" with "Method.OnApplicationPause" and <paramref name="pause"/> once the scripts have started.</summary>
    /// <exception cref="LuaScriptException">The script function raised an error.</exception>
    public void OnApplicationPause(bool pause)
    {
        if (IsPresent(m_callMethod)) m_callMethod!.Call("Method.OnApplicationPause", pause);
    }

    /// <summary>Calls "Startup.CallMethod" with "Method.OnApplicationFocus" and <paramref name="focus"/> once the scripts have started.</summary>
    /// <exception cref="LuaScriptException">The script function raised an error.</exception>
    public void OnApplicationFocus(bool focus)
    {
        if (IsPresent(m_callMethod)) m_callMethod!.Call("Method.OnApplicationFocus", focus);
    }

    // "None" is an absent handle or one whose reference the runtime has released.
    private static bool IsPresent(LuaFunction? handle) => handle is { IsAlive: true };

    // Up to nine arguments are pushed one by one and no result is collected; longer lists take the general
    // call, which first makes sure the script stack has room for them and six more slots.
    private static void InvokeMethod(LuaFunction func, object?[] args)
    {
        int count = args.Length;
        if (count > DirectCallArguments && !func.State.Stack.EnsureStack(count + 6)) throw new LuaException("stack overflow");
        var call = func.BeginCall();
        var L = call.Stack;
        foreach (var arg in args) LuaValues.PushAny(L, arg);
        call.Invoke(count, count > DirectCallArguments ? -1 : 0);
        call.End();
    }

    /// <summary>Closes the state and forgets the instance, as a new run would.</summary>
    internal static void ResetForTests()
    {
        var closing = instance;
        // Forgotten even when closing fails, so that one failing test does not hand its state to every later one.
        instance = null;
        closing?.m_luaState?.Close();
    }
}
