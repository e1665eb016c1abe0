/*
 * Exercises a dictionary that is stored as two parallel arrays. OnBeforeSerialize fills StoredKeys
 * and StoredValues from the map, and OnAfterDeserialize rebuilds the map from them. The remaining
 * tests cover bad array pairs and the ordinary dictionary operations.
 */
using Zel.Foundation.Utils;

namespace Zel.Foundation.Tests.Utils;

public sealed class SerializableDictionaryTests
{
    [Fact]
    public void Save_WritesParallelArraysInTheMapsOrder_AndLoadRebuildsTheMapAndDropsThem()
    {
        // The keys are deliberately unsorted, so the arrays show insertion order: c, a, b rather
        // than a, b, c.
        var map = new SerializableDictionary<string, int> { ["c"] = 3, ["a"] = 1, ["b"] = 2 };

        map.OnBeforeSerialize();
        Assert.Equal(["c", "a", "b"], map.StoredKeys!);
        Assert.Equal([3, 1, 2], map.StoredValues!);

        var loaded = new SerializableDictionary<string, int> { StoredKeys = map.StoredKeys, StoredValues = map.StoredValues };
        loaded.OnAfterDeserialize();
        Assert.Equal(map.ToList(), loaded.ToList());
        Assert.Null(loaded.StoredKeys);
        Assert.Null(loaded.StoredValues);
    }

    [Fact]
    public void Load_LaterDuplicateKeysWin()
    {
        // The pairs are applied in order, so "a" is first 1 and then 3, and two entries remain.
        var map = new SerializableDictionary<string, int> { StoredKeys = ["a", "b", "a"], StoredValues = [1, 2, 3] };
        map.OnAfterDeserialize();
        Assert.Equal(new Dictionary<string, int> { ["a"] = 3, ["b"] = 2 }, map.ToDictionary());
    }

    /// <summary>
    /// The pairs differ in length or lack one side; none can be matched up index by index.
    /// </summary>
    public static TheoryData<string[]?, int[]?> Mismatched => new()
    {
        { ["a", "b"], [1, 2, 3] },
        { null, [1] },
        { ["a"], null },
    };

    [Theory]
    [MemberData(nameof(Mismatched))]
    public void Load_WithMismatchedOrMissingArrays_KeepsTheMapAsItIs(string[]? keys, int[]? values)
    {
        var map = new SerializableDictionary<string, int> { ["kept"] = 7 };
        map.StoredKeys = keys;
        map.StoredValues = values;

        map.OnAfterDeserialize();

        Assert.Equal([new KeyValuePair<string, int>("kept", 7)], map.ToList());
        // A rejected load leaves the arrays in place, whereas a successful one sets both to null.
        Assert.Same(keys, map.StoredKeys);
    }

    [Fact]
    public void MapOperations_HaveTheUsualSemantics()
    {
        var map = new SerializableDictionary<string, int>();
        map.Add("a", 1);
        map["b"] = 2;
        map["b"] = 3;

        Assert.Throws<ArgumentException>(() => map.Add("a", 9));
        Assert.Throws<KeyNotFoundException>(() => map["missing"]);
        Assert.Contains(new KeyValuePair<string, int>("b", 3), map);
        // Removing a pair needs the value to match too: "b" holds 3, so asking for 4 removes
        // nothing.
        Assert.False(map.Remove(new KeyValuePair<string, int>("b", 4)));
        Assert.True(map.Remove("a"));
        Assert.False(map.Remove("a"));
        Assert.True(map.TryGetValue("b", out var b) && b == 3);
        Assert.False(map.IsReadOnly);
        // Only "b" is left by now, so copying from index 1 exactly fills the two-slot array.
        var copy = new KeyValuePair<string, int>[2];
        map.CopyTo(copy, 1);
        Assert.Equal("b", copy[1].Key);
        map.Clear();
        Assert.Empty(map);
    }
}
