using System.Collections;
using Engine.Serialization;

namespace Zel.Stats.Observables;

/// <summary>
/// A list that raises <see cref="Changed"/> after every change; stored by its field "_list". It takes the
/// serializer hooks so that it is stored as a record, not as a bare array.
/// </summary>
public sealed class ObservableList<T> : IList<T>, IReadOnlyList<T>, ISerializationCallbackReceiver
{
    [SerializeField]
    private List<T> _list = [];

    public event Action? Changed;

    public int Count => _list.Count;

    public bool IsReadOnly => false;

    public T this[int index]
    {
        get => _list[index];
        set
        {
            _list[index] = value;
            Changed?.Invoke();
        }
    }

    public void Add(T item)
    {
        _list.Add(item);
        Changed?.Invoke();
    }

    public void Insert(int index, T item)
    {
        _list.Insert(index, item);
        Changed?.Invoke();
    }

    public bool Remove(T item)
    {
        if (!_list.Remove(item))
            return false;
        Changed?.Invoke();
        return true;
    }

    public void RemoveAt(int index)
    {
        _list.RemoveAt(index);
        Changed?.Invoke();
    }

    public void Clear()
    {
        _list.Clear();
        Changed?.Invoke();
    }

    public bool Contains(T item) => _list.Contains(item);

    public int IndexOf(T item) => _list.IndexOf(item);

    public void CopyTo(T[] array, int arrayIndex) => _list.CopyTo(array, arrayIndex);

    public IEnumerator<T> GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    void ISerializationCallbackReceiver.OnBeforeSerialize()
    {
    }

    void ISerializationCallbackReceiver.OnAfterDeserialize() => _list ??= [];
}
