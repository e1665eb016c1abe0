using Engine.Core;
using Engine.UI;
using Zel.Navigation.Managers;

namespace Zel.Navigation.Views;

/// <summary>
/// A view above everything, one at a time. With animation it scales in and out like a popup; without, it opens
/// and closes inside the call.
/// </summary>
public class OverlayView : ContentBase
{
    private readonly CloseButtonSlot _closeButton = new();
    private readonly Action _closeButtonClicked;
    private readonly Action _openingFinished;

    public OverlayView()
    {
        _closeButtonClicked = CloseButtonClicked;
        _openingFinished = () =>
        {
            OnOpened();
            SetCloseButtonVisibility(true);
        };
    }

    /// <summary>The button that closes the overlay; may be absent.</summary>
    public Button? CloseButton
    {
        get => _closeButton.Button;
        set => _closeButton.Button = value;
    }

    /// <summary>Objects shown and hidden together with the close button.</summary>
    public List<GameObject> CloseButtonElements => _closeButton.Elements;

    /// <summary>The parameters of the last opening.</summary>
    protected OverlayParams? OverlayParams { get; private set; }

    public virtual void Open(OverlayParams parameters) => base.Open(parameters);

    /// <summary>Asks the overlay manager to close the active overlay, only while the close button is shown.</summary>
    public virtual void CloseButtonClicked()
    {
        if (_closeButton.IsShown)
            Nav.Overlay?.Close();
    }

    public virtual void SetCloseButtonVisibility(bool willBeOpened) => _closeButton.SetVisibility(willBeOpened, _closeButtonClicked);

    public void OpenOverlay(OverlayParams parameters)
    {
        OverlayParams = parameters;
        Open(parameters);
        SetCloseButtonVisibility(false);
        SetScale(1f);
        if (parameters.AnimationEnabled)
            PlayOpeningAnimation(_openingFinished);
        else
            _openingFinished();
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
}
