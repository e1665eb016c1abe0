using Engine.Storage;

namespace Zel.Stats.Models;

/// <summary>A 64-bit integer stat clamped to [Min, Max] on every set.</summary>
public class LongStat : BaseStat
{
    private ProtectedValue<long> _min;
    private ProtectedValue<long> _max;
    private ProtectedValue<long> _current;

    public LongStat(long min, long max, long current)
    {
        _min = min;
        _max = max;
        _current = current;
    }

    public LongStat(long min, long max)
        : this(min, max, min)
    {
    }

    public long Min => _min.Value;

    public long Max => _max.Value;

    public long Current => _current.Value;

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return As<T>(Current);
    }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        var next = Math.Clamp(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture), Min, Math.Max(Min, Max));
        if (next == Current)
            return false;
        _current = next;
        IsDirty = true;
        return true;
    }

    public override Type GetStatType() => typeof(long);
}
