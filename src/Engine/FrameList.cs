namespace Engine;

internal enum FrameListKind
{
    Update,
    Late,
    Fixed,
}

/// <summary>
/// Behaviours that get one kind of per-frame callback, in the order they joined. Leaving clears the slot;
/// the holes are closed after the pass, so joining and leaving during a pass is safe and allocates nothing.
/// </summary>
internal sealed class FrameList
{
    private int _holes;

    public FrameList(FrameListKind kind)
    {
        Kind = kind;
    }

    public FrameListKind Kind { get; }

    public List<Behaviour?> Items { get; } = new();

    public int LiveCount => Items.Count - _holes;

    public void Add(Behaviour b)
    {
        ref var slot = ref SlotOf(b);
        if (slot >= 0) return;
        slot = Items.Count;
        Items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        ref var slot = ref SlotOf(b);
        if (slot < 0) return;
        Items[slot] = null;
        slot = -1;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        var write = 0;
        for (var read = 0; read < Items.Count; read++)
        {
            var b = Items[read];
            if (b is null) continue;
            SlotOf(b) = write;
            Items[write++] = b;
        }
        Items.RemoveRange(write, Items.Count - write);
        _holes = 0;
    }

    private ref int SlotOf(Behaviour b)
    {
        switch (Kind)
        {
            case FrameListKind.Update: return ref b._updateSlot;
            case FrameListKind.Late: return ref b._lateSlot;
            default: return ref b._fixedSlot;
        }
    }
}
