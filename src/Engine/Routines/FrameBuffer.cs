namespace Engine.Routines;

/// <summary>The frame list's entries; each routine in it knows its slot so an end can mark the entry done.</summary>
internal sealed class FrameBuffer(bool incoming)
{
    private FrameEntry[] _items = new FrameEntry[64];

    public int Count { get; private set; }

    public FrameEntry[] Items => _items;

    public void Add(Routine routine, WaitKind kind, int yieldFrame)
    {
        if (Count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        routine.FrameSlot = Count;
        routine.FrameSlotIncoming = incoming;
        _items[Count++] = new FrameEntry { Routine = routine, Steps = routine.Steps, Kind = kind, YieldFrame = yieldFrame, StopAfterWait = routine.StopAfterWaitRequested };
    }

    /// <summary>Moves the live entries of another buffer to the end of this one.</summary>
    public void TakeFrom(FrameBuffer other)
    {
        for (var i = 0; i < other.Count; i++)
        {
            ref var entry = ref other._items[i];
            if (!entry.Done)
                Add(entry.Routine, entry.Kind, entry.YieldFrame);
        }

        other.Clear();
    }

    public void Truncate(int count)
    {
        Array.Clear(_items, count, Count - count);
        Count = count;
    }

    public void Clear() => Truncate(0);
}
