/*
 * Keeps a date as protected ticks, converting on the way in and out, and marks the stat dirty only
 * when the ticks change.
 */
using Engine.Storage;

namespace Zel.Stats.Models;

/// <summary>A date-time stat held as a tick count and clamped to [Min, Max] ticks on every set.</summary>
public class DateStat : BaseStat
{
    private ProtectedValue<long> _min;
    private ProtectedValue<long> _max;
    private ProtectedValue<long> _current;

    public DateStat(DateTime current)
    {
        // The bounds span the whole DateTime range, so the clamp in Set leaves every date as it
        // is.
        _min = DateTime.MinValue.Ticks;
        _max = DateTime.MaxValue.Ticks;
        _current = current.Ticks;
    }

    public DateStat()
        : this(DateTime.MinValue)
    {
    }

    public long Min => _min.Value;

    public long Max => _max.Value;

    public DateTime Current => new(_current.Value);

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return As<T>(Current);
    }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        var ticks = Math.Clamp(Convert.ToDateTime(value, System.Globalization.CultureInfo.InvariantCulture).Ticks, Min, Max);
        // Only ticks are compared and kept, not the DateTimeKind: setting 10:00 UTC over 10:00
        // local on the same day returns false.
        if (ticks == _current.Value)
            return false;
        _current = ticks;
        IsDirty = true;
        return true;
    }

    public override Type GetStatType() => typeof(DateTime);
}
