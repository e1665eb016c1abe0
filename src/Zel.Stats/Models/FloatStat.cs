using Engine.Storage;

namespace Zel.Stats.Models;

/// <summary>A float stat clamped to [Min, Max]; a change smaller than the smallest positive float is no change.</summary>
public class FloatStat : BaseStat
{
    private ProtectedValue<float> _min;
    private ProtectedValue<float> _max;
    private ProtectedValue<float> _current;

    public FloatStat(float min, float max, float current)
    {
        _min = min;
        _max = max;
        _current = current;
    }

    public FloatStat(float min, float max)
        : this(min, max, min)
    {
    }

    public float Min => _min.Value;

    public float Max => _max.Value;

    public float Current => _current.Value;

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return As<T>(Current);
    }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        var next = Math.Clamp(Convert.ToSingle(value, System.Globalization.CultureInfo.InvariantCulture), Min, Math.Max(Min, Max));
        if (!(Math.Abs(next - Current) >= float.Epsilon))
            return false;
        _current = next;
        IsDirty = true;
        return true;
    }

    public override Type GetStatType() => typeof(float);
}
