namespace Engine.Routines;

/// <summary>A growable list of waiting routines without the checks of a general list; cleared without shrinking.</summary>
internal sealed class RoutineBuffer
{
    private Routine[] _items = new Routine[64];

    public int Count { get; private set; }

    public Routine this[int index] => _items[index];

    /// <summary>The backing array, for walks that compact in place; valid up to <see cref="Count"/>.</summary>
    public Routine[] Items => _items;

    /// <summary>Keeps the first <paramref name="count"/> items and drops the references past them.</summary>
    public void Truncate(int count)
    {
        Array.Clear(_items, count, Count - count);
        Count = count;
    }

    public void AddRange(RoutineBuffer other)
    {
        for (var i = 0; i < other.Count; i++)
            Add(other._items[i]);
    }

    public void Add(Routine routine)
    {
        if (Count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = routine;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }
}
