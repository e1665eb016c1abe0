using Zel.Foundation.Log;
using Zel.Navigation.Views;

namespace Zel.Navigation.Managers;

/// <summary>Opens and closes the overlays, one at a time, above everything else.</summary>
public class OverlayManager : ContentManagerBase
{
    public const string AlreadyActiveMessage = "Can NOT open {0} overlay because {1} is ALREADY active!";
    public const string ActivePopupViewNullMessage = "ActivePopupView is NULL!";
    public const string NotAnOverlayMessage = "Content type {0} is not defined as an overlay!";

    /// <summary>The overlay that closed last.</summary>
    public OverlayView? PreviousOverlayView { get; private set; }

    public new ZelLog Log { get; } = new(nameof(ContentManagerBase), DebugLevels.Info);

    public OverlayView? ActiveOverlayView => ActiveView as OverlayView;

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
    public virtual ContentBase? Open(OverlayParams? parameters)
    {
        Log.Debug("Opening Overlay: " + parameters?.ContentType);
        if (Initialize(parameters) is not { } view)
            return null;
        ((OverlayView)view).OpenOverlay(parameters!);
        return view;
    }

    public override void Close()
    {
        base.Close();
        if (ActiveOverlayView is not { } overlay)
            return;
        Log.Debug("Closing Overlay: " + overlay.ContentType);
        overlay.Close();
    }

    public override void ContentClosed(bool isSuccess)
    {
        if (ActiveOverlayView is { } overlay)
        {
            PreviousOverlayView = overlay;
            Log.Debug("Overlay Closed: " + overlay.ContentType);
        }

        base.ContentClosed(isSuccess);
    }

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
}
