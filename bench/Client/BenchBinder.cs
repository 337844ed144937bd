using LuaRuntime;

namespace Client.Bench;

/// <summary>The binding surface of the benchmark's own type, generated like the client's.</summary>
public static unsafe partial class BenchBinder
{
    [ExportedTypes]
    private static readonly Type[] exportedTypes =
    [
        typeof(object),
        typeof(BenchTarget),
    ];

    /// <summary>The number of exported types.</summary>
    public static int Count => exportedTypes.Length;

    /// <summary>Registers the benchmark's types into <paramref name="state"/>.</summary>
    public static void Bind(LuaState state) => LuaBinder.Bind(state, &ExportTypes, &ExportPreloads);

    private static partial void ExportTypes(LuaRegistration reg);

    private static partial void ExportPreloads(LuaRegistration reg);
}
