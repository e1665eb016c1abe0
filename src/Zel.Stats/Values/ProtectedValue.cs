using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zel.Stats.Values;

/// <summary>
/// A value of up to eight bytes kept masked in memory with a per-instance random key and a check word, so a
/// memory editor that looks for the plain number finds nothing and an edited value is noticed. A value whose
/// check fails reads as the default of its type.
/// </summary>
public struct ProtectedValue<T> where T : unmanaged
{
    private ulong _mask;
    private ulong _masked;
    private ulong _check;

    public ProtectedValue(T value)
    {
        _mask = 0;
        _masked = 0;
        _check = 0;
        Value = value;
    }

    public T Value
    {
        readonly get
        {
            if (_mask == 0 && _masked == 0 && _check == 0)
                return default;
            var bits = _masked ^ _mask;
            return Checksum(bits, _mask) == _check ? FromBits(bits) : default;
        }
        set
        {
            if (Unsafe.SizeOf<T>() > sizeof(ulong))
                throw new NotSupportedException($"{typeof(T).Name} is larger than eight bytes.");
            _mask = (ulong)Random.Shared.NextInt64(1, long.MaxValue);
            var bits = ToBits(value);
            _masked = bits ^ _mask;
            _check = Checksum(bits, _mask);
        }
    }

    public static implicit operator ProtectedValue<T>(T value) => new(value);

    private static ulong ToBits(T value)
    {
        ulong bits = 0;
        Unsafe.WriteUnaligned(ref Unsafe.As<ulong, byte>(ref bits), value);
        return bits;
    }

    private static T FromBits(ulong bits) => Unsafe.ReadUnaligned<T>(ref Unsafe.As<ulong, byte>(ref bits));

    private static ulong Checksum(ulong bits, ulong mask) => BitOperations.RotateLeft(bits * 0x9E3779B97F4A7C15UL, 29) ^ ~mask;

    public override readonly string ToString() => Value.ToString() ?? string.Empty;
}
