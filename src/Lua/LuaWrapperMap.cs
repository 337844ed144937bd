namespace LuaRuntime;

/// <summary>
/// A state's map from a 64-bit key (a function's reference number, with a self table's number) to
/// the callback wrapper made for it. It never keeps a wrapper alive: an entry whose wrapper is gone
/// is dead and is removed by the look-up that meets it.
/// </summary>
public sealed class LuaWrapperMap
{
    private readonly Dictionary<long, WeakReference<object>> entries = [];

    /// <summary>The key of a function alone: its reference number.</summary>
    public static long Key(int functionReference) => functionReference;

    /// <summary>The key of a function with self: the function's number high, self's low (0 for none, negatives as 0).</summary>
    public static long Key(int functionReference, int selfReference) =>
        ((long)functionReference << 32) | (uint)Math.Max(selfReference, 0);

    /// <summary>The number of entries, dead ones included until a look-up removes them.</summary>
    public int Count => entries.Count;

    /// <summary>The live wrapper recorded under <paramref name="key"/>; a dead entry is removed.</summary>
    public bool TryGet(long key, out object? wrapper)
    {
        wrapper = null;
        if (!entries.TryGetValue(key, out var weak)) return false;
        if (weak.TryGetTarget(out var target))
        {
            wrapper = target;
            return true;
        }
        entries.Remove(key);
        return false;
    }

    /// <summary>Records <paramref name="wrapper"/> under <paramref name="key"/>, replacing an earlier entry.</summary>
    public void Record(long key, object wrapper) => entries[key] = new WeakReference<object>(wrapper);
}
