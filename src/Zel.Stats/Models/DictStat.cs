/*
 * Supplies the dictionary-specific parsing and event wiring that ContainerStat calls, first from
 * its constructor and again when the container is replaced.
 */
using Engine.Storage;
using Zel.Stats.Observables;

namespace Zel.Stats.Models;

/// <summary>A stat holding an observable dictionary, stored as JSON with parallel key and value arrays.</summary>
public class DictStat<TKey, TValue> : ContainerStat<ObservableDict<TKey, TValue>>
    where TKey : notnull
{
    public DictStat(string current)
        : base(current)
    {
    }

    protected override string Kind => "ObservableDict";

    /// <summary>
    /// Empty text and JSON that yields null both give an empty dictionary, so the container is
    /// never null.
    /// </summary>
    protected override ObservableDict<TKey, TValue> Parse(string text) =>
        string.IsNullOrEmpty(text) ? new ObservableDict<TKey, TValue>() : RecordSerializer.FromJson<ObservableDict<TKey, TValue>>(text) ?? new ObservableDict<TKey, TValue>();

    protected override void Subscribe(ObservableDict<TKey, TValue> container, Action onChanged) => container.Changed += onChanged;

    /// <summary>
    /// Removal works because delegates to the same method and instance compare equal.
    /// </summary>
    protected override void Unsubscribe(ObservableDict<TKey, TValue> container, Action onChanged) => container.Changed -= onChanged;
}
