namespace LuaRuntime;

/// <summary>
/// A state's map from a 64-bit key (a function's reference number, with a self table's number) and
/// a signature number to the callback wrapper made for them. Callback types of one signature (the
/// same parameters and result) share a wrapper; types of different signatures get one each. The map
/// never keeps a wrapper alive: an entry whose wrapper is gone is dead and is removed by the look-up
/// that meets it.
/// </summary>
public sealed class LuaWrapperMap
{
    private readonly Dictionary<(long Key, int Signature), WeakReference<LuaDelegate>> entries = [];

    /// <summary>The key of a function alone: its reference number.</summary>
    public static long Key(int functionReference) => functionReference;

    /// <summary>The key of a function with self: the function's number high, self's low (0 for none, negatives as 0).</summary>
    public static long Key(int functionReference, int selfReference) =>
        ((long)functionReference << 32) | (uint)Math.Max(selfReference, 0);

    /// <summary>The number of entries, dead ones included until a look-up removes them.</summary>
    public int Count => entries.Count;

    /// <summary>The wrapper recorded under <paramref name="key"/> for <paramref name="signature"/>; a dead entry is removed.</summary>
    public bool TryGet(long key, int signature, out LuaDelegate? wrapper)
    {
        wrapper = null;
        if (!entries.TryGetValue((key, signature), out var weak)) return false;
        if (weak.TryGetTarget(out var target))
        {
            wrapper = target;
            return true;
        }
        entries.Remove((key, signature));
        return false;
    }

    /// <summary>Records <paramref name="wrapper"/> under <paramref name="key"/> and <paramref name="signature"/>, replacing an earlier entry.</summary>
    public void Record(long key, int signature, LuaDelegate wrapper) =>
        entries[(key, signature)] = new WeakReference<LuaDelegate>(wrapper);
}
