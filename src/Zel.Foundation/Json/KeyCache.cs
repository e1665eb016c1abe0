namespace Zel.Foundation.Json;

/// <summary>
/// Reuses the string of a key seen before in the same text: answers repeat the same member names in every
/// record of a list, and one string per name saves most of the reader's allocations.
/// </summary>
internal struct KeyCache
{
    private const int Size = 32;
    private const int MaxKeyLength = 32;
    private const int KeysBeforeCaching = 16;
    private string?[]? _slots;
    private int _seen;

    public string Get(ReadOnlySpan<char> key)
    {
        // A short answer rarely repeats a name; the table pays off only once there are many keys.
        if (key.Length > MaxKeyLength || key.Length == 0 || ++_seen < KeysBeforeCaching)
            return key.ToString();
        _slots ??= new string?[Size];
        var slot = (key.Length * 7 + key[0] * 31 + key[^1] * 131 + key[key.Length / 2] * 17) & (Size - 1);
        var cached = _slots[slot];
        if (cached is not null && key.SequenceEqual(cached))
            return cached;
        return _slots[slot] = key.ToString();
    }
}
