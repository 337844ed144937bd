using System.Globalization;
using Engine;
using Game;
using LuaRuntime;

/// <summary>
/// The script binding surface: the tree of Lua tables through which scripts reach the host. One table
/// per namespace (a module), and in it one table per exported type with its functions, variables and
/// constants; nested types live in a module named after their outer type. The types are listed once, in
/// LuaBinder.Table.cs; their wrappers (the registration and typed argument checks of every member) are
/// generated from the types themselves at build time.
/// </summary>
public static unsafe partial class LuaBinder
{
    /// <summary>
    /// Registers the whole surface into <paramref name="state"/> in one pass: every exported type by
    /// module, the script constructors of the callback types, and the preloads of the types opened on
    /// first request; then writes the runtime's line "Register lua type cost time: {0}". Called once per
    /// state, right after it is started.
    /// </summary>
    public static void Bind(LuaState state) => Bind(state, &ExportTypes, &ExportPreloads);

    /// <summary>The pass of <see cref="Bind(LuaState)"/> over the given tables (a binder of other types uses it too).</summary>
    internal static void Bind(LuaState state, delegate*<LuaRegistration, void> types, delegate*<LuaRegistration, void> preloads)
    {
        var clock = GameEngine.CurrentOrNull?.Clock.TimeProvider ?? TimeProvider.System;
        long started = clock.GetTimestamp();
        var reg = new LuaRegistration(state.Stack);
        reg.BeginModule(null);
        types(reg);
        reg.EndModule();
        DelegateFactory.RegisterConstructors(state);
        preloads(reg);
        reg.End();
        double seconds = clock.GetElapsedTime(started).TotalSeconds;
        LuaRuntimeLog.Log(string.Format(CultureInfo.InvariantCulture, "Register lua type cost time: {0}", seconds));
    }

    private static partial void ExportTypes(LuaRegistration reg);

    private static partial void ExportPreloads(LuaRegistration reg);
}
