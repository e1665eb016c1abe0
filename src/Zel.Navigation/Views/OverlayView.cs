using Zel.Navigation.Managers;

namespace Zel.Navigation.Views;

/// <summary>
/// A view above everything, one at a time. With animation it scales in and out like a popup; without, it opens
/// and closes inside the call.
/// </summary>
public class OverlayView : CloseButtonView
{
    /// <summary>The parameters of the last opening.</summary>
    protected OverlayParams? OverlayParams { get; private set; }

    public virtual void Open(OverlayParams parameters) => base.Open(parameters);

    public void OpenOverlay(OverlayParams parameters)
    {
        OverlayParams = parameters;
        Open(parameters);
        SetCloseButtonVisibility(false);
        SetScale(1f);
        if (parameters.AnimationEnabled)
            ScaleInThenFinishOpening();
        else
            FinishOpening();
    }

    /// <summary>Hides the close button, then hides the overlay: scaled out when it animates, at once otherwise.</summary>
    public override void Close()
    {
        SetCloseButtonVisibility(false);
        if (OverlayParams is { AnimationEnabled: false })
            HideAndReportClosed();
        else
            PlayClosingAnimation();
    }

    public void CloseOverlay() => Close();

    private protected override void AskManagerToClose() => Nav.Overlay?.Close();
}
