using System.Globalization;
using System.Numerics;
using Engine.Storage;

namespace Zel.Stats.Models;

/// <summary>
/// A number stat with bounds, the base of <see cref="IntStat"/>, <see cref="LongStat"/> and <see cref="FloatStat"/>.
/// The constructors, and so a load, keep the value they are given unclamped. Every set converts the value to the
/// stat's type and clamps it to [<see cref="Min"/>, <see cref="Max"/>] (a maximum below the minimum counts as the
/// minimum); only a result that differs from <see cref="Current"/> is stored, marks the stat dirty and returns true.
/// </summary>
public abstract class ClampedStat<TNumber> : BaseStat
    where TNumber : unmanaged, INumber<TNumber>
{
    private ProtectedValue<TNumber> _min;
    private ProtectedValue<TNumber> _max;
    private ProtectedValue<TNumber> _current;

    private protected ClampedStat(TNumber min, TNumber max, TNumber current)
    {
        _min = min;
        _max = max;
        _current = current;
    }

    public TNumber Min => _min.Value;

    public TNumber Max => _max.Value;

    public TNumber Current => _current.Value;

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return As<T>(Current);
    }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        var next = TNumber.Clamp(FromValue(value), Min, TNumber.Max(Min, Max));
        if (!Differs(next, Current))
            return false;
        _current = next;
        IsDirty = true;
        return true;
    }

    public override Type GetStatType() => typeof(TNumber);

    /// <summary>Whether a clamped value counts as a change of the current one.</summary>
    private protected virtual bool Differs(TNumber next, TNumber current) => next != current;

    // As the Convert.ToInt32 family does: null is zero, anything else converts through IConvertible.
    private static TNumber FromValue(object? value) =>
        value is null ? TNumber.Zero : (TNumber)Convert.ChangeType(value, typeof(TNumber), CultureInfo.InvariantCulture);
}
