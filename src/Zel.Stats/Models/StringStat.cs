using Engine.Storage;

namespace Zel.Stats.Models;

/// <summary>A text stat; container stats derive from it and keep their JSON form in <see cref="Current"/>.</summary>
public class StringStat : BaseStat
{
    private ProtectedString _current;

    public StringStat(string current) => _current = current;

    public string Current
    {
        get => _current.Value;
        protected set => _current = value;
    }

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return As<T>(Current);
    }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        var next = Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty;
        if (string.Equals(next, Current, StringComparison.Ordinal))
            return false;
        Current = next;
        IsDirty = true;
        return true;
    }

    public override Type GetStatType() => typeof(string);

    /// <summary>Takes a stored text as the new value; container stats rebuild their live container from it.</summary>
    public virtual void Reconstruct(string value)
    {
    }
}
