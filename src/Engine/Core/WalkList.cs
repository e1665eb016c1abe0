namespace Engine.Core;

/// <summary>
/// An ordered list that engine loops walk while the calls they make add and remove items. Safe by construction: a
/// removal only clears the item's place, found at once through the index the item keeps, and the holes are swept
/// out (keeping the order) when no walk is running; an addition goes to the end, past the end of every walk
/// already running, so the next walk is the first to visit it. Adding, removing and walking allocate nothing once
/// the array has reached the largest size the list needs, until most of it is emptied at once (a level destroyed):
/// then the sweep gives the room back (<see cref="SpareRoom"/>).
/// </summary>
/// <typeparam name="TSlot">Where the item keeps its index in this list.</typeparam>
internal sealed class WalkList<T, TSlot>
    where T : class
    where TSlot : struct, IWalkSlot<T>
{
    private T?[] _items = new T?[16];
    private int _count;
    private int _holes;
    private int _walks;

    public int Count => _count - _holes;

    /// <summary>The items the array has room for.</summary>
    internal int Capacity => _items.Length;

    public bool IsWalking => _walks > 0;

    /// <summary>Appends an item; false when this list holds it already.</summary>
    public bool Add(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        ref var index = ref TSlot.Of(item);
        if (index >= 0)
            return IsHeldHere(item, index) ? false : throw SharedSlot(item);
        if (_count == _items.Length)
        {
            if (_holes > 0 && _walks == 0)
                Sweep();
            else
                Array.Resize(ref _items, _items.Length * 2);
        }

        index = _count;
        _items[_count++] = item;
        return true;
    }

    /// <summary>Takes an item out at once (walks running now skip it); false when this list does not hold it.</summary>
    public bool Remove(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        ref var index = ref TSlot.Of(item);
        if (index < 0)
            return false;
        if (!IsHeldHere(item, index))
            throw SharedSlot(item);
        _items[index] = null;
        index = -1;
        _holes++;
        return true;
    }

    /// <summary>
    /// Starts a walk over the items in the list now, in order, to be used in a <c>foreach</c>, which ends the walk
    /// however the loop is left. Items removed before the walk reaches them are skipped; items added meanwhile are
    /// not visited. Walks may nest.
    /// </summary>
    public Walker Walk()
    {
        _walks++;
        return new Walker(this, _count);
    }

    /// <summary>The items in order, for reading where nothing can change the list; never during a walk.</summary>
    public ReadOnlySpan<T> AsSpan()
    {
        if (_holes > 0)
        {
            if (_walks > 0)
                throw new InvalidOperationException("The list is being walked and has holes; read it with Walk until the walk ends.");
            Sweep();
        }

        return new ReadOnlySpan<T>(_items!, 0, _count);
    }

    private void EndWalk()
    {
        if (--_walks == 0 && _holes > 0)
            Sweep();
    }

    private bool IsHeldHere(T item, int index) => index < _count && ReferenceEquals(_items[index], item);

    private InvalidOperationException SharedSlot(T item) =>
        new($"{item.GetType().Name} is held by another list at its {typeof(TSlot).Name} index; each list of an item needs its own slot.");

    private void Sweep()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var item = _items[read];
            if (item is null)
                continue;
            TSlot.Of(item) = write;
            _items[write++] = item;
        }

        Array.Clear(_items, write, _count - write);
        if (SpareRoom.IsSparse(_items.Length, write))
            Array.Resize(ref _items, SpareRoom.ShrunkLength(write));
        _count = write;
        _holes = 0;
    }

    /// <summary>One walk over a <see cref="WalkList{T, TSlot}"/>; disposing it (as <c>foreach</c> does) ends the walk.</summary>
    internal ref struct Walker
    {
        private readonly WalkList<T, TSlot> _list;
        private readonly int _end;
        private int _next;

        internal Walker(WalkList<T, TSlot> list, int end)
        {
            _list = list;
            _end = end;
            Current = null!;
        }

        public T Current { get; private set; }

        public readonly Walker GetEnumerator() => this;

        public bool MoveNext()
        {
            // Read the array each time: an addition during the walk may have replaced it with a larger one.
            var items = _list._items;
            while (_next < _end)
            {
                var item = items[_next++];
                if (item is not null)
                {
                    Current = item;
                    return true;
                }
            }

            return false;
        }

        public readonly void Dispose() => _list.EndWalk();
    }
}
