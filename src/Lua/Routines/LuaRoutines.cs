using LuaRuntime.Interop;

namespace LuaRuntime;

/// <summary>
/// The scripts' waiting functions, resumed on a host scheduler. Opening them defines these globals,
/// each a Lua function that records <c>coroutine.running()</c> with the host and yields:
/// <c>WaitSeconds(s)</c>, <c>WaitFixedStep()</c>, <c>WaitEndOfFrame()</c>, <c>WaitNextFrame()</c>;
/// <c>StartRoutine(f, ...)</c> runs f as a routine up to its first wait and answers the coroutine;
/// <c>StopRoutine(co)</c> cancels its wait for good; the helpers <c>WaitFrames(n)</c> and
/// <c>WaitUntil(test)</c> are built on them. A coroutine never yields across a host frame:
/// waiting outside a routine is an error.
/// </summary>
public sealed class LuaRoutines
{
    private const int Seconds = 0;
    private const int FixedStep = 1;
    private const int EndOfFrame = 2;
    private const int NextFrame = 3;

    private const string Setup = """
        local schedule, cancel = ...
        local running, yield = coroutine.running, coroutine.yield
        local error = error
        local stopped = setmetatable({}, { __mode = 'k' })

        local function wait(name, kind, seconds)
          local co = running()
          if co == nil then error(name .. ' must be called inside a routine', 3) end
          if not stopped[co] then schedule(co, kind, seconds) end
          return yield()
        end

        function WaitSeconds(seconds) return wait('WaitSeconds', 0, seconds or 0) end
        function WaitFixedStep() return wait('WaitFixedStep', 1) end
        function WaitEndOfFrame() return wait('WaitEndOfFrame', 2) end
        function WaitNextFrame() return wait('WaitNextFrame', 3) end

        function StopRoutine(co)
          if co == nil then return end
          stopped[co] = true
          cancel(co)
        end

        function WaitFrames(n)
          for _ = 1, n or 1 do WaitNextFrame() end
        end

        function WaitUntil(test)
          while not test() do WaitNextFrame() end
        end
        """;

    private readonly ILuaRoutineScheduler scheduler;
    private readonly Dictionary<int, LuaRoutine> routines = [];

    private LuaRoutines(LuaState state, ILuaRoutineScheduler scheduler)
    {
        State = state;
        this.scheduler = scheduler;
    }

    /// <summary>The state the routines run in.</summary>
    public LuaState State { get; }

    /// <summary>The number of routines that hold a coroutine (waiting or running).</summary>
    public int Count => routines.Count;

    /// <summary>Defines the waiting functions in <paramref name="state"/>, resumed on <paramref name="scheduler"/>.</summary>
    public static LuaRoutines Open(LuaState state, ILuaRoutineScheduler scheduler)
    {
        state.AssertThread();
        var routines = new LuaRoutines(state, scheduler);
        var L = state.Stack;
        int top = L.Top;
        L.Load(System.Text.Encoding.UTF8.GetBytes(Setup), "=LuaRuntime.Routines");
        L.PushFunction(routines.Schedule);
        L.PushFunction(routines.Cancel);
        L.Call(2, 0);
        L.SetTop(top);
        // a host function, so that an error of the first step points at the script's line
        state.Register("StartRoutine", routines.Start);
        return routines;
    }

    internal void Forget(LuaRoutine routine) => routines.Remove(routine.Reference);

    // schedule(co, kind, seconds)
    private int Schedule(LuaStack L)
    {
        L.CheckType(1, LuaType.Thread);
        var routine = RoutineOf(L, 1);
        routine.RequestedResume();
        switch (L.CheckInt32(2))
        {
            case Seconds: scheduler.ResumeAfterSeconds(routine, L.CheckNumber(3)); break;
            case FixedStep: scheduler.ResumeAfterFixedStep(routine); break;
            case EndOfFrame: scheduler.ResumeAtEndOfFrame(routine); break;
            case NextFrame: scheduler.ResumeNextFrame(routine); break;
            default: throw new LuaArgumentException(2, "unknown kind of wait");
        }
        return 0;
    }

    // StartRoutine(f, ...): makes the coroutine and runs its first step now, on the caller's behalf.
    private int Start(LuaStack L)
    {
        L.CheckType(1, LuaType.Function);
        int arguments = L.Top - 1;
        var co = LuaNative.lua_newthread(L.Handle);
        L.Insert(1);
        L.PushCopy(2);
        LuaNative.lua_xmove(L.Handle, co, 1);
        var routine = RoutineOf(L, 1);
        // the arguments are already the top values: move them over rather than copy them, which
        // could outgrow the room a host function is guaranteed
        routine.Resume(L, arguments);
        L.SetTop(1);
        return 1;
    }

    // cancel(co)
    private int Cancel(LuaStack L)
    {
        L.CheckType(1, LuaType.Thread);
        int reference = State.Ref(L, 1);
        if (routines.TryGetValue(reference, out var routine))
        {
            scheduler.Cancel(routine);
            routine.End();
        }
        State.Unref(reference);
        return 0;
    }

    private LuaRoutine RoutineOf(LuaStack L, int index)
    {
        int reference = State.Ref(L, index);
        if (routines.TryGetValue(reference, out var known))
        {
            State.Unref(reference);
            return known;
        }
        var routine = new LuaRoutine(this, reference);
        routines[reference] = routine;
        return routine;
    }
}
