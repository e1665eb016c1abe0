/*
 * Holds a flag in a ProtectedValue and marks the stat dirty only when Set flips it; a type other
 * than bool throws.
 */
using Engine.Storage;

namespace Zel.Stats.Models;

/// <summary>A boolean stat.</summary>
public class BoolStat : BaseStat
{
    private ProtectedValue<bool> _current;

    public BoolStat(bool current) => _current = current;

    public bool Current => _current.Value;

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return As<T>(Current);
    }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        var next = Convert.ToBoolean(value, System.Globalization.CultureInfo.InvariantCulture);
        if (next == Current)
            return false;
        // Stored before the dirty mark, because IsDirty raises Changed at once and its handlers
        // may read Current.
        _current = next;
        IsDirty = true;
        return true;
    }

    public override Type GetStatType() => typeof(bool);
}
