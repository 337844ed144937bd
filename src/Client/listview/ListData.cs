using LuaRuntime;

namespace Lumo.UI;

/// <summary>
/// Equality of the data elements scripts hand to list views. A script table reaches the host as a new handle
/// each time it is passed, so two handles are the same element when they hold the same reference number
/// (above 0); a released handle counts as nothing. Every other value compares by its own equality.
/// </summary>
internal static class ListData
{
    /// <summary>Whether <paramref name="a"/> and <paramref name="b"/> are the same data element.</summary>
    public static bool Same(object? a, object? b)
    {
        if (a is LuaHandle ha)
        {
            if (b is LuaHandle hb) return ha.Reference > 0 && ha.Reference == hb.Reference;
            return b is null && ha.Reference <= 0;
        }
        if (b is LuaHandle hb2) return a is null && hb2.Reference <= 0;
        return Equals(a, b);
    }

    /// <summary>The position of the first element of <paramref name="list"/> that is <paramref name="data"/>, or -1.</summary>
    public static int IndexOf(IReadOnlyList<object?> list, object? data)
    {
        for (var i = 0; i < list.Count; i++)
            if (Same(list[i], data)) return i;
        return -1;
    }
}
