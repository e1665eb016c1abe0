namespace Zel.Navigation.Views;

/// <summary>
/// Implemented by a panel view that plays entrance animations; the popup manager holds waiting popups back
/// until they have finished.
/// </summary>
public interface IPanelAnimationsHandler
{
    /// <summary>Raised when the entrance animations have finished, with whether they were skipped.</summary>
    event Action<bool>? AllAnimationsFinished;

    bool IsAnimationsFinished();
}
