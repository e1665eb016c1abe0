using System.ComponentModel;

namespace Zel.Stats.Observables;

/// <summary>A record that announces its own changes; an object stat stores it and saves it when it changes.</summary>
public interface IObservableModel : INotifyPropertyChanged;
