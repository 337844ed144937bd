namespace LuaRuntime;

/// <summary>A counted handle on a Lua table, with its length and indexers that honour metamethods.</summary>
public sealed class LuaTable : LuaHandle
{
    internal LuaTable(LuaState state, int reference, string? name = null) : base(state, reference, name) { }

    /// <summary>The raw length of the table (its border, as Lua's # on a table without __len).</summary>
    public int Length
    {
        get
        {
            var L = Checked();
            L.PushReference(Reference);
            int length = L.Length(-1);
            L.Pop();
            return length;
        }
    }

    /// <summary>The element at 1-based position <paramref name="index"/>, converted by run-time kind.</summary>
    public object? this[int index]
    {
        get => Get(index);
        set => Set(index, value);
    }

    /// <summary>The field <paramref name="key"/>, converted by run-time kind.</summary>
    public object? this[string key]
    {
        get => Get(key);
        set => Set(key, value);
    }

    private object? Get<TKey>(TKey key)
    {
        var L = Checked();
        int top = L.Top;
        try
        {
            L.PushReference(Reference);
            L.Push(key);
            L.GetTable(top + 1);
            return L.ToAny(-1);
        }
        finally
        {
            L.SetTop(top);
        }
    }

    private void Set<TKey>(TKey key, object? value)
    {
        var L = Checked();
        int top = L.Top;
        try
        {
            L.PushReference(Reference);
            L.Push(key);
            L.PushAny(value);
            L.SetTable(top + 1);
        }
        finally
        {
            L.SetTop(top);
        }
    }

    private LuaStack Checked()
    {
        State.AssertThread();
        if (!IsAlive) throw new LuaException("attempt to index a released Lua table");
        return State.Stack;
    }
}
