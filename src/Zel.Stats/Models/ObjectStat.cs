/*
 * Adapts ContainerStat to a record that announces changes through PropertyChanged, so editing a
 * property refreshes the JSON text and marks the stat dirty.
 */
using System.ComponentModel;
using Engine.Storage;
using Zel.Stats.Observables;

namespace Zel.Stats.Models;

/// <summary>A stat holding an observable record, stored as its JSON text and saved when it announces a change.</summary>
public class ObjectStat<T> : ContainerStat<T> where T : class, IObservableModel, new()
{
    /// <summary>
    /// Must stay a field initializer: these run before the base constructor, which already calls
    /// Subscribe.
    /// </summary>
    private readonly Dictionary<Action, PropertyChangedEventHandler> _handlers = [];

    public ObjectStat(string current)
        : base(current)
    {
    }

    public T ObjectModel => Container;

    protected override string Kind => typeof(T).Name;

    public override void ValidateType(Type type)
    {
        // Accepts T or a base of it that is an IObservableModel, so Get<IObservableModel>() also
        // returns the record.
        if (!typeof(IObservableModel).IsAssignableFrom(type) || !type.IsAssignableFrom(typeof(T)))
            throw new InvalidCastException();
    }

    protected override T Parse(string text) =>
        string.IsNullOrEmpty(text) ? new T() : RecordSerializer.FromJson<T>(text) ?? new T();

    protected override void Subscribe(T container, Action onChanged)
    {
        PropertyChangedEventHandler handler = (_, _) => onChanged();
        // The wrapping lambda is kept because Unsubscribe can detach only this same delegate, not
        // a newly made one.
        _handlers[onChanged] = handler;
        container.PropertyChanged += handler;
    }

    protected override void Unsubscribe(T container, Action onChanged)
    {
        if (_handlers.Remove(onChanged, out var handler))
            container.PropertyChanged -= handler;
    }
}
