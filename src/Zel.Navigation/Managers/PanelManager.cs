using Zel.Navigation.Views;

namespace Zel.Navigation.Managers;

/// <summary>
/// Opens, changes and closes the panels, one at a time. Changing the panel closes the active one and opens the
/// new one one physics-step interval after the old one has closed.
/// </summary>
public class PanelManager() : SingleViewManager<PanelView, PanelParams>(nameof(PanelManager), "Panel")
{
    public const string AlreadyOpenedMessage = " is ALREADY opened. Close it or use ChangePanel";
    public const string NotAPanelMessage = "Content type {0} is not defined as a panel!";

    /// <summary>The panel that closed last.</summary>
    public PanelView? PreviousPanelView => PreviousKindView;

    public PanelView? ActivePanelView => ActiveKindView;

    public ContentBase? Open(string contentType) => Open(new PanelParams(contentType));

    /// <summary>Opens a panel while none is active; result: the view, or null when nothing opened.</summary>
    public virtual ContentBase? Open(PanelParams? parameters)
    {
        if (ActiveView is { } active)
        {
            Log.Error(active.ContentType + AlreadyOpenedMessage);
            return null;
        }

        return OpenView(parameters);
    }

    public void ChangePanel(string contentType) => ChangePanel(new PanelParams(contentType));

    /// <summary>Replaces the active panel, unless it already has the requested content type.</summary>
    public void ChangePanel(PanelParams parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        if (parameters.ContentType is { } contentType && CompareActiveContentType(contentType))
            return;
        Log.Debug("Changing Panel To: " + parameters.ContentType);
        CloseAndDo(() => Open(parameters));
    }

    /// <summary>The defined view if it is a panel view; an undefined content type is an error raised to the caller.</summary>
    public PanelView? GetPanelView(string contentType) =>
        DefinedView<PanelView>(contentType, NotAPanelMessage);

    // A panel closes at once and does not report it: the manager reports it closed.
    private protected override void CloseView(ContentBase view)
    {
        view.Close();
        view.OnClosed();
    }

    private protected override void ShowView(PanelView view, PanelParams parameters) => view.OpenPanel(parameters);
}
