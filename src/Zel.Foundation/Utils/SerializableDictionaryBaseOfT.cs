using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Engine.Serialization;

namespace Zel.Foundation.Utils;

/// <summary>
/// A map that the record serializer can store: the live map serves every operation; before saving it is copied
/// into two parallel arrays ("m_keys", "m_values"), and after loading the arrays are turned back into the map.
/// </summary>
public abstract class SerializableDictionaryBase<TKey, TValue, TValueStorage> : SerializableDictionaryBase, IDictionary<TKey, TValue>, IReadOnlyDictionary<TKey, TValue>, ISerializationCallbackReceiver
    where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> m_dict = [];

    [SerializeField]
    private TKey[]? m_keys;

    [SerializeField]
    private TValueStorage[]? m_values;

    public int Count => m_dict.Count;

    public bool IsReadOnly => false;

    public TValue this[TKey key]
    {
        get => m_dict[key];
        set => m_dict[key] = value;
    }

    public ICollection<TKey> Keys => m_dict.Keys;

    public ICollection<TValue> Values => m_dict.Values;

    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => m_dict.Keys;

    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => m_dict.Values;

    internal TKey[]? StoredKeys
    {
        get => m_keys;
        set => m_keys = value;
    }

    internal TValueStorage[]? StoredValues
    {
        get => m_values;
        set => m_values = value;
    }

    protected abstract TValue GetValue(TValueStorage[] storage, int index);

    protected abstract void SetValue(TValueStorage[] storage, int index, TValue value);

    public void Add(TKey key, TValue value) => m_dict.Add(key, value);

    public bool ContainsKey(TKey key) => m_dict.ContainsKey(key);

    public bool Remove(TKey key) => m_dict.Remove(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => m_dict.TryGetValue(key, out value);

    public void Add(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)m_dict).Add(item);

    public bool Contains(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)m_dict).Contains(item);

    public bool Remove(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)m_dict).Remove(item);

    public void Clear() => m_dict.Clear();

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => ((ICollection<KeyValuePair<TKey, TValue>>)m_dict).CopyTo(array, arrayIndex);

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => m_dict.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Copies the live map into the two stored arrays, in the map's order.</summary>
    public void OnBeforeSerialize()
    {
        var n = m_dict.Count;
        m_keys = new TKey[n];
        m_values = new TValueStorage[n];
        var i = 0;
        foreach (var (key, value) in m_dict)
        {
            m_keys[i] = key;
            SetValue(m_values, i, value);
            i++;
        }
    }

    /// <summary>Rebuilds the live map from the stored arrays when both are present and of equal length; later duplicates win.</summary>
    public void OnAfterDeserialize()
    {
        if (m_keys is null || m_values is null || m_keys.Length != m_values.Length)
            return;
        m_dict.Clear();
        for (var i = 0; i < m_keys.Length; i++)
        {
            // A stored null key cannot live in a map; it is skipped rather than failing the whole load.
            if (m_keys[i] is { } key)
                m_dict[key] = GetValue(m_values, i);
        }

        m_keys = null;
        m_values = null;
    }
}
