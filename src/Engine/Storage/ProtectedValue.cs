using System.Runtime.CompilerServices;

namespace Engine.Storage;

/// <summary>
/// A number or flag held in memory scrambled with a random mask of its own, so a memory scanner looking for
/// the plain value (coins, levels) finds nothing to edit. Reads and writes convert through the mask.
/// A default instance holds the type's default.
/// </summary>
public struct ProtectedValue<T> : IEquatable<ProtectedValue<T>>
    where T : unmanaged, IEquatable<T>
{
    private ulong _mask;
    private ulong _scrambled;

    static ProtectedValue()
    {
        if (Unsafe.SizeOf<T>() > sizeof(ulong))
            throw new NotSupportedException($"{typeof(T).Name} is larger than 8 bytes and cannot be protected this way.");
    }

    public ProtectedValue(T value)
    {
        _mask = 0;
        _scrambled = 0;
        Value = value;
    }

    public T Value
    {
        readonly get
        {
            var bits = _scrambled ^ _mask;
            return Unsafe.As<ulong, T>(ref bits);
        }
        set
        {
            // A fresh mask on every write, so the stored bits of equal values differ too.
            _mask = (ulong)Random.Shared.NextInt64() ^ 0x9E3779B97F4A7C15UL;
            ulong bits = 0;
            Unsafe.As<ulong, T>(ref bits) = value;
            _scrambled = bits ^ _mask;
        }
    }

    public static implicit operator T(ProtectedValue<T> protectedValue) => protectedValue.Value;

    public static implicit operator ProtectedValue<T>(T value) => new(value);

    public static bool operator ==(ProtectedValue<T> left, ProtectedValue<T> right) => left.Equals(right);

    public static bool operator !=(ProtectedValue<T> left, ProtectedValue<T> right) => !left.Equals(right);

    public readonly bool Equals(ProtectedValue<T> other) => Value.Equals(other.Value);

    public override readonly bool Equals(object? obj) => obj is ProtectedValue<T> other && Equals(other);

    public override readonly int GetHashCode() => Value.GetHashCode();

    public override readonly string ToString() => Value.ToString() ?? "";
}
