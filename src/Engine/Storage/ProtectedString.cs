/*
 * Keeps a text as characters XORed with a mask that shifts by 31 per position, and rebuilds the
 * plain string on each read of Value. Conversions, comparison, hashing and ToString go through
 * Value.
 */
using System.Security.Cryptography;

namespace Engine.Storage;

/// <summary>A text held in memory scrambled with a random mask, like <see cref="ProtectedValue{T}"/> for numbers.</summary>
public readonly struct ProtectedString : IEquatable<ProtectedString>
{
    /// <summary>
    /// Null only in a default instance, which never ran the constructor.
    /// </summary>
    private readonly char[]? _scrambled;
    private readonly ushort _mask;

    public ProtectedString(string? value)
    {
        value ??= "";
        // The upper bound is exclusive, so the mask lies between 1 and 65534.
        _mask = (ushort)RandomNumberGenerator.GetInt32(1, ushort.MaxValue);
        _scrambled = new char[value.Length];
        // The cast keeps the low 16 bits: mask 65530 at index 1 gives 65561, which becomes 25.
        // Value must repeat this formula exactly to undo it.
        for (var i = 0; i < value.Length; i++)
            _scrambled[i] = (char)(value[i] ^ (ushort)(_mask + i * 31));
    }

    /// <summary>The text; a default instance holds the empty text.</summary>
    public string Value
    {
        get
        {
            if (_scrambled is null)
                return "";
            // A lambda in a struct cannot capture this, hence the local copy.
            var mask = _mask;
            return string.Create(_scrambled.Length, _scrambled, (span, scrambled) =>
            {
                for (var i = 0; i < span.Length; i++)
                    span[i] = (char)(scrambled[i] ^ (ushort)(mask + i * 31));
            });
        }
    }

    public static implicit operator string(ProtectedString protectedString) => protectedString.Value;

    public static implicit operator ProtectedString(string? value) => new(value);

    public static bool operator ==(ProtectedString left, ProtectedString right) => left.Equals(right);

    public static bool operator !=(ProtectedString left, ProtectedString right) => !left.Equals(right);

    /// <summary>
    /// Compares plain texts, since equal texts usually carry different masks.
    /// </summary>
    public bool Equals(ProtectedString other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is ProtectedString other && Equals(other);

    public override int GetHashCode() => Value.GetHashCode(StringComparison.Ordinal);

    public override string ToString() => Value;
}
