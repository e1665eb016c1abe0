using Engine.Storage;
using Zel.Stats.Observables;

namespace Zel.Stats.Models;

/// <summary>A stat holding an observable list, stored as the JSON text {"_list": [...]}.</summary>
public class ListStat<T> : ContainerStat<ObservableList<T>>
{
    public ListStat(string current)
        : base(current)
    {
    }

    protected override string Kind => "ObservableList";

    protected override ObservableList<T> Parse(string text)
    {
        if (string.IsNullOrEmpty(text))
            return new ObservableList<T>();
        // A bare array is accepted and wrapped as the list's stored field.
        if (!text.Contains("_list", StringComparison.Ordinal))
            text = "{\"_list\" : " + text + "}";
        return RecordSerializer.FromJson<ObservableList<T>>(text) ?? new ObservableList<T>();
    }

    protected override void Subscribe(ObservableList<T> container, Action onChanged) => container.Changed += onChanged;

    protected override void Unsubscribe(ObservableList<T> container, Action onChanged) => container.Changed -= onChanged;
}
