/*
 * Holds each value boxed under its key in one dictionary, so writing a key as another type
 * replaces the earlier value.
 */
using Zel.Sdk.Platform;

namespace Zel.Sdk.Tests.Support;

/// <summary>Preferences kept in memory, typed like the engine's store (a key read as another type gives the default).</summary>
internal sealed class MemoryPreferences : ISdkPreferences
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public int Saves { get; private set; }

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    /// <summary>
    /// Null is stored as "", so the key exists afterwards and HasKey returns true.
    /// </summary>
    public void SetString(string key, string? value) => _values[key] = value ?? "";

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);

    /// <summary>
    /// Values are readable as soon as they are set; saving only raises the count that tests check.
    /// </summary>
    public bool Save()
    {
        Saves++;
        return true;
    }
}
