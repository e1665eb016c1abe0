using Engine.Storage;

namespace Zel.Stats.Models;

/// <summary>A 32-bit integer stat clamped to [Min, Max] on every set (not on construction or load).</summary>
public class IntStat : BaseStat
{
    private ProtectedValue<int> _min;
    private ProtectedValue<int> _max;
    private ProtectedValue<int> _current;

    public IntStat(int min, int max, int current)
    {
        _min = min;
        _max = max;
        _current = current;
    }

    public IntStat(int min, int max)
        : this(min, max, min)
    {
    }

    public int Min => _min.Value;

    public int Max => _max.Value;

    public int Current => _current.Value;

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return As<T>(Current);
    }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        var next = Math.Clamp(Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture), Min, Math.Max(Min, Max));
        if (next == Current)
            return false;
        _current = next;
        IsDirty = true;
        return true;
    }

    public override Type GetStatType() => typeof(int);
}
