/*
 * Keeps components packed at the front of a growing array, so Add and Remove search linearly while
 * readers get a plain span.
 */
namespace Engine.Rendering;

/// <summary>An insertion-ordered set of components with removal that keeps the order of the rest.</summary>
internal sealed class ComponentSet<T> where T : class
{
    private T[] _items = new T[16];
    private int _count;

    /// <summary>
    /// A view of the live array, so don't hold it across Add or Remove.
    /// </summary>
    public ReadOnlySpan<T> Items => new(_items, 0, _count);

    public void Add(T item)
    {
        if (Array.IndexOf(_items, item, 0, _count) >= 0)
            return;
        if (_count == _items.Length)
            Array.Resize(ref _items, _count * 2);
        _items[_count++] = item;
    }

    public void Remove(T item)
    {
        var index = Array.IndexOf(_items, item, 0, _count);
        if (index < 0)
            return;
        _count--;
        Array.Copy(_items, index + 1, _items, index, _count - index);
        // The vacated slot would otherwise keep a removed component reachable.
        _items[_count] = null!;
    }
}
