namespace Zel.Stats.Models;

/// <summary>
/// A typed player statistic: its live value, its bounds where it has them, and a dirty flag that the store
/// clears when it writes the stat. <see cref="Changed"/> is raised every time the stat is marked dirty.
/// </summary>
public abstract class BaseStat
{
    private bool _isDirty;

    public event Action? Changed;

    public bool IsDirty
    {
        get => _isDirty;
        set
        {
            _isDirty = value;
            if (value)
                Changed?.Invoke();
        }
    }

    public abstract T Get<T>();

    /// <summary>Stores the value (converted and clamped by the model); true when it changed.</summary>
    public virtual bool Set<T>(T value)
    {
        IsDirty = true;
        return true;
    }

    public abstract Type GetStatType();

    /// <summary>Fails with an invalid-cast error when <paramref name="type"/> is not the stat's own type.</summary>
    public virtual void ValidateType(Type type)
    {
        if (type != GetStatType())
            throw new InvalidCastException();
    }

    /// <summary>Clears the dirty flag without raising <see cref="Changed"/>; the store does this after a save.</summary>
    internal void MarkClean() => _isDirty = false;

    private protected static T As<T>(object value) => (T)value;
}
