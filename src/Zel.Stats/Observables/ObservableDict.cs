/*
 * Wraps a private dictionary so that owners can react to edits, and moves its content through two
 * arrays for a serializer that works on fields. Mutators change _dict first and raise Changed
 * afterwards, so a handler sees the new state. OnBeforeSerialize copies the entries into _keys and
 * _values, and OnAfterDeserialize rebuilds _dict from them without raising Changed.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Engine.Serialization;

namespace Zel.Stats.Observables;

/// <summary>A dictionary that raises <see cref="Changed"/> after every change; stored as two parallel arrays.</summary>
public sealed class ObservableDict<TKey, TValue> : IDictionary<TKey, TValue>, ISerializationCallbackReceiver
    where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> _dict = [];

    /// <summary>
    /// Pairs with _values by index: a=1, b=2 is held as [a, b] and [1, 2]. Only the two serializer
    /// callbacks use the arrays; reads go to _dict.
    /// </summary>
    [SerializeField]
    private TKey[]? _keys;

    [SerializeField]
    private TValue[]? _values;

    public event Action? Changed;

    public int Count => _dict.Count;

    public bool IsReadOnly => false;

    public ICollection<TKey> Keys => _dict.Keys;

    public ICollection<TValue> Values => _dict.Values;

    public TValue this[TKey key]
    {
        get => _dict[key];
        set
        {
            // Assigning raises Changed even when the key already holds an equal value.
            _dict[key] = value;
            Changed?.Invoke();
        }
    }

    public void Add(TKey key, TValue value)
    {
        _dict.Add(key, value);
        Changed?.Invoke();
    }

    public bool Remove(TKey key)
    {
        if (!_dict.Remove(key))
            return false;
        Changed?.Invoke();
        return true;
    }

    public void Clear()
    {
        _dict.Clear();
        Changed?.Invoke();
    }

    public bool ContainsKey(TKey key) => _dict.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => _dict.TryGetValue(key, out value);

    public void Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    public bool Contains(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)_dict).Contains(item);

    public bool Remove(KeyValuePair<TKey, TValue> item)
    {
        if (!((ICollection<KeyValuePair<TKey, TValue>>)_dict).Remove(item))
            return false;
        Changed?.Invoke();
        return true;
    }

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => ((ICollection<KeyValuePair<TKey, TValue>>)_dict).CopyTo(array, arrayIndex);

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => _dict.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void OnBeforeSerialize()
    {
        // Keys and Values list an unmodified dictionary in the same order, which keeps the pairs
        // aligned.
        _keys = [.. _dict.Keys];
        _values = [.. _dict.Values];
    }

    public void OnAfterDeserialize()
    {
        // Missing or unequal arrays can't be paired, so the present content of _dict stays as it
        // is.
        if (_keys is null || _values is null || _keys.Length != _values.Length)
            return;
        _dict.Clear();
        for (var i = 0; i < _keys.Length; i++)
        {
            // A null key is skipped along with its value, since a dictionary rejects null keys; a
            // repeated key keeps its last value.
            if (_keys[i] is { } key)
                _dict[key] = _values[i];
        }

        _keys = null;
        _values = null;
    }
}
