using Engine.Storage;

namespace Zel.Stats.Models;

/// <summary>
/// A stat whose value is a live container kept in step with its JSON text in <see cref="StringStat.Current"/>:
/// every change of the container refreshes the text and marks the stat dirty.
/// </summary>
public abstract class ContainerStat<TContainer> : StringStat where TContainer : class
{
    private TContainer _container;

    protected ContainerStat(string current)
        : base(current)
    {
        _container = Parse(current);
        Current = RecordSerializer.ToJson(_container);
        Subscribe(_container, OnContainerChanged);
    }

    protected TContainer Container => _container;

    /// <summary>The word a requested type's name must contain ("ObservableList", "ObservableDict").</summary>
    protected abstract string Kind { get; }

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return As<T>(_container);
    }

    /// <summary>Replaces the live container by the given one.</summary>
    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        if (value is not TContainer container || ReferenceEquals(container, _container))
            return false;
        Replace(container);
        IsDirty = true;
        return true;
    }

    public override Type GetStatType() => typeof(TContainer);

    public override void ValidateType(Type type)
    {
        if (!type.Name.Contains(Kind, StringComparison.Ordinal))
            throw new InvalidCastException();
    }

    public override void Reconstruct(string value)
    {
        Current = value;
        Unsubscribe(_container, OnContainerChanged);
        _container = Parse(value);
        Subscribe(_container, OnContainerChanged);
    }

    protected abstract TContainer Parse(string text);

    protected abstract void Subscribe(TContainer container, Action onChanged);

    protected abstract void Unsubscribe(TContainer container, Action onChanged);

    private void Replace(TContainer container)
    {
        Unsubscribe(_container, OnContainerChanged);
        _container = container;
        Subscribe(_container, OnContainerChanged);
        Current = RecordSerializer.ToJson(_container);
    }

    // The text is refreshed before the dirty mark, so handlers of Changed read the new text.
    private void OnContainerChanged()
    {
        Current = RecordSerializer.ToJson(_container);
        IsDirty = true;
    }
}
