namespace LuaRuntime;

/// <summary>
/// A counted handle on a Lua value held under a reference number. The handle starts with one
/// count; the last <see cref="Release"/> gives the number up and the handle reads as released
/// (<see cref="Reference"/> 0). A handle the host collector finalizes unreleased is given up at
/// the state's next <see cref="LuaState.Collect"/>.
/// </summary>
public abstract class LuaHandle : IDisposable
{
    private int count = 1;

    private protected LuaHandle(LuaState state, int reference, string? name)
    {
        State = state;
        Reference = reference;
        Name = name;
        if (reference <= 0)
        {
            count = 0;
            GC.SuppressFinalize(this);
        }
    }

    /// <summary>The state the value lives in.</summary>
    public LuaState State { get; }

    /// <summary>The value's reference number: the same for the same value while referenced, 1 or more; 0 once released.</summary>
    public int Reference { get; private set; }

    /// <summary>The dotted name the handle was looked up by, if any.</summary>
    public string? Name { get; }

    /// <summary>The number of holders that have not released the handle.</summary>
    public int Count => count;

    /// <summary>True while the handle holds its value and the state is open.</summary>
    public bool IsAlive => Reference > 0 && !State.IsClosed;

    /// <summary>Adds one holder.</summary>
    public void AddRef()
    {
        State.AssertThread();
        if (Reference > 0) count++;
    }

    /// <summary>Removes one holder; the last gives the reference number up.</summary>
    public void Release()
    {
        State.AssertThread();
        if (Reference <= 0 || --count > 0) return;
        State.Unref(Reference);
        Reference = 0;
        State.ForgetName(this);
        GC.SuppressFinalize(this);
    }

    /// <summary>Same as <see cref="Release"/>.</summary>
    public void Dispose() => Release();

    /// <summary>Pushes the value onto the state's main stack (nil once released).</summary>
    public void Push() => PushOnto(State.Stack);

    /// <summary>Pushes the value onto <paramref name="stack"/>, a thread of the same state (nil once released).</summary>
    public void PushOnto(LuaStack stack)
    {
        if (IsAlive) stack.PushReference(Reference);
        else stack.PushNil();
    }

    /// <summary>Queues the reference number for release on the state's thread.</summary>
    ~LuaHandle()
    {
        if (Reference > 0) State.ReleaseFromFinalizer(Reference);
    }
}
