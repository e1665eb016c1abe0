namespace Engine.Animation;

/// <summary>A member of an <see cref="ActiveSet{T}"/>: remembers its index so removal is O(1).</summary>
internal interface IActiveSetMember
{
    int ActiveSlot { get; set; }
}

/// <summary>
/// The enabled components that an engine system advances each frame. Removal leaves a hole that is swept after
/// the walk, and additions during a walk land past its end, so components may enable and disable each other from
/// the callbacks they raise.
/// </summary>
internal sealed class ActiveSet<T> where T : class, IActiveSetMember
{
    private T?[] _items = new T?[16];
    private int _count;
    private int _holes;
    private int _walking;

    public int Count => _count - _holes;

    /// <summary>The end of the walk that begins now; items added later are not visited.</summary>
    public int End => _count;

    public T? this[int index] => _items[index];

    public void Add(T item)
    {
        if (item.ActiveSlot >= 0)
            return;
        if (_count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        item.ActiveSlot = _count;
        _items[_count++] = item;
    }

    public void Remove(T item)
    {
        var slot = item.ActiveSlot;
        if (slot < 0)
            return;
        _items[slot] = null;
        item.ActiveSlot = -1;
        _holes++;
        if (_walking == 0)
            Sweep();
    }

    public void BeginWalk() => _walking++;

    public void EndWalk()
    {
        if (--_walking == 0 && _holes > 0)
            Sweep();
    }

    private void Sweep()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var item = _items[read];
            if (item is null)
                continue;
            item.ActiveSlot = write;
            _items[write++] = item;
        }

        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
