/*
 * Stores text as characters XORed with a random mask and undoes that on each read. The setter
 * draws a new mask and fills a new array, so a struct copy that shares the old array keeps its own
 * text.
 */
namespace Zel.Stats.Values;

/// <summary>A text kept masked in memory with a per-instance random key, so it never sits there in the clear.</summary>
public struct ProtectedString
{
    private char _mask;
    private char[]? _masked;

    public ProtectedString(string? value)
    {
        _mask = '\0';
        _masked = null;
        Value = value ?? string.Empty;
    }

    public string Value
    {
        readonly get
        {
            // A default struct never ran the setter, so it has no array and reads as empty text.
            if (_masked is null)
                return string.Empty;
            return string.Create(_masked.Length, (_masked, _mask), static (span, state) =>
            {
                for (var i = 0; i < span.Length; i++)
                    span[i] = (char)(state._masked[i] ^ state._mask);
            });
        }
        set
        {
            var text = value ?? string.Empty;
            // Gives 1 to 65534; a mask of 0 would leave the text unchanged. With mask 3, 'A' (65)
            // is held as 66, and 66 ^ 3 gives 65 again.
            _mask = (char)Random.Shared.Next(1, char.MaxValue);
            _masked = new char[text.Length];
            for (var i = 0; i < text.Length; i++)
                _masked[i] = (char)(text[i] ^ _mask);
        }
    }

    public static implicit operator ProtectedString(string? value) => new(value);

    public override readonly string ToString() => Value;
}
