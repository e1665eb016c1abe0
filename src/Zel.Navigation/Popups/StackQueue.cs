using System.Collections;

namespace Zel.Navigation.Popups;

/// <summary>A double-ended waiting line, front first: pushed elements go to the front, enqueued ones to the back.</summary>
public sealed class StackQueue<T> : IEnumerable<T> where T : class
{
    private readonly LinkedList<T> _linkedList = new();

    public int Count => _linkedList.Count;

    public void Push(T element) => _linkedList.AddFirst(element);

    public void Enqueue(T element) => _linkedList.AddLast(element);

    /// <summary>Removes and returns the front element; null when the line is empty.</summary>
    public T? Pop()
    {
        if (_linkedList.First is not { } first)
            return null;
        _linkedList.RemoveFirst();
        return first.Value;
    }

    /// <summary>Removes and returns the back element; null when the line is empty.</summary>
    public T? Dequeue()
    {
        if (_linkedList.Last is not { } last)
            return null;
        _linkedList.RemoveLast();
        return last.Value;
    }

    public T? PeekStack() => _linkedList.First?.Value;

    public T? PeekQueue() => _linkedList.Last?.Value;

    /// <summary>Whether an element equal to the given one (by the element type's equality) waits in the line.</summary>
    public bool CheckIfExists(T element) => _linkedList.Contains(element);

    public void Clear() => _linkedList.Clear();

    public LinkedList<T>.Enumerator GetEnumerator() => _linkedList.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
