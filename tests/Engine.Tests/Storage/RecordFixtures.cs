/*
 * Provides the record types that the serializer tests write and read. SampleRecord mixes stored
 * fields with members that must be left out: a property, a read-only field, a NonSerialized field
 * and an unmarked private one. Most start values are not zero, so a kept default can be told from
 * a reset field. ArrayBackedMap keeps a dictionary that its callbacks copy into two arrays before
 * writing and rebuild after reading.
 */
using System.Collections;
using System.Numerics;
using Engine.Serialization;

namespace Engine.Tests.Storage;

public enum Mood
{
    Calm,
    Angry,
}

public class BaseRecord
{
    public int BaseValue = 1;
}

public class SampleRecord : BaseRecord
{
    public string? Name = "default";
    public float Price = 4.99f;
    /// <summary>
    /// 2 to the power 40, 1099511627776, which does not fit in an int.
    /// </summary>
    public long Big = 1L << 40;
    public bool Flag;
    public Mood Mood = Mood.Angry;
    public int[] Numbers = [1, 2];
    public List<ChildRecord> Children = [];
    public ChildRecord? Child;
    public Vector3 Position;
    [SerializeField] private int _secret = 7;
    private int _notStored = 3;
    public readonly int ReadOnlyValue = 5;
    [NonSerialized] public int Skipped = 9;

    public int Property { get; set; } = 11;

    public int Secret
    {
        get => _secret;
        set => _secret = value;
    }

    public int NotStored
    {
        get => _notStored;
        set => _notStored = value;
    }
}

public class ChildRecord
{
    public string Label = "";
    public double Weight;
}

public struct PointRecord
{
    public int X;
    public int Y;
}

/// <summary>A map stored as two parallel arrays, like the foundation's serializable dictionary.</summary>
public sealed class ArrayBackedMap : IEnumerable<KeyValuePair<string, int>>, ISerializationCallbackReceiver
{
    private readonly Dictionary<string, int> _live = [];
    [SerializeField] private string[]? m_keys;
    [SerializeField] private int[]? m_values;

    /// <summary>
    /// Records which callbacks ran, and in what order; being a property, it is not stored.
    /// </summary>
    public List<string> Calls { get; } = [];

    public int this[string key]
    {
        get => _live[key];
        set => _live[key] = value;
    }

    public int Count => _live.Count;

    public void OnBeforeSerialize()
    {
        Calls.Add("before");
        m_keys = [.. _live.Keys];
        m_values = [.. _live.Values];
    }

    public void OnAfterDeserialize()
    {
        Calls.Add("after");
        // Missing arrays or unequal lengths leave the live map as it was, since keys and values
        // pair up by index.
        if (m_keys is null || m_values is null || m_keys.Length != m_values.Length)
            return;
        _live.Clear();
        for (var i = 0; i < m_keys.Length; i++)
            _live[m_keys[i]] = m_values[i];
        m_keys = null;
        m_values = null;
    }

    public IEnumerator<KeyValuePair<string, int>> GetEnumerator() => _live.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

public class MapHolder
{
    public ArrayBackedMap Map = new();
}
