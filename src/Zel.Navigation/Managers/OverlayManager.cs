using Zel.Navigation.Views;

namespace Zel.Navigation.Managers;

/// <summary>Opens and closes the overlays, one at a time, above everything else.</summary>
public class OverlayManager() : SingleViewManager<OverlayView, OverlayParams>(nameof(ContentManagerBase), "Overlay")
{
    public const string AlreadyActiveMessage = "Can NOT open {0} overlay because {1} is ALREADY active!";
    public const string ActivePopupViewNullMessage = "ActivePopupView is NULL!";
    public const string NotAnOverlayMessage = "Content type {0} is not defined as an overlay!";

    /// <summary>The overlay that closed last.</summary>
    public OverlayView? PreviousOverlayView => PreviousKindView;

    public OverlayView? ActiveOverlayView => ActiveKindView;

    /// <summary>Opens the overlay with default parameters, unless an overlay is already active.</summary>
    public ContentBase? Open(string contentType)
    {
        if (ActiveView is { } active)
        {
            Log.Error(string.Format(AlreadyActiveMessage, contentType, active.ContentType));
            return null;
        }

        return Open(new OverlayParams(contentType, ignoreCloseButton: false, showBackgroundImage: true, animationEnabled: true));
    }

    /// <summary>Opens the overlay without checking for an active one: callers check <see cref="ActiveOverlayView"/> where that matters.</summary>
    public virtual ContentBase? Open(OverlayParams? parameters) => OpenView(parameters);

    /// <summary>The defined view for the content type; an undefined content type is an error raised to the caller.</summary>
    public OverlayView? GetOverlayView(string contentType) =>
        DefinedView<OverlayView>(contentType, NotAnOverlayMessage);

    /// <summary>Forwards a close-button click to the active overlay.</summary>
    public void CloseButtonClicked()
    {
        if (ActiveOverlayView is { } overlay)
            overlay.CloseButtonClicked();
        else
            Log.Error(ActivePopupViewNullMessage);
    }

    // Only an overlay is closed: any other view made active here is left alone.
    private protected override ContentBase? ViewToClose => ActiveOverlayView;

    // An overlay reports its own closing, at the end of its animation or inside the call.
    private protected override void CloseView(ContentBase view) => view.Close();

    private protected override void ShowView(OverlayView view, OverlayParams parameters) => view.OpenOverlay(parameters);
}
