using Engine.Core;
using Engine.UI;

namespace Zel.Navigation.Views;

/// <summary>
/// Base of <see cref="PopupView"/> and <see cref="OverlayView"/>: a view whose close button (with the objects shown
/// beside it) is hidden and inert while the view opens and closes, and live only once it has opened.
/// </summary>
public abstract class CloseButtonView : ContentBase
{
    private readonly CloseButtonSlot _closeButton = new();
    private readonly Action _closeButtonClicked;
    private readonly Action _openingFinished;

    private protected CloseButtonView()
    {
        _closeButtonClicked = CloseButtonClicked;
        _openingFinished = FinishOpening;
    }

    /// <summary>The button that closes the view; may be absent.</summary>
    public Button? CloseButton
    {
        get => _closeButton.Button;
        set => _closeButton.Button = value;
    }

    /// <summary>Objects shown and hidden together with the close button.</summary>
    public List<GameObject> CloseButtonElements => _closeButton.Elements;

    private protected bool HasCloseButtonObject => _closeButton.HasButton;

    /// <summary>Asks the view's manager to close its active view, only while the close button is shown.</summary>
    public virtual void CloseButtonClicked()
    {
        if (_closeButton.IsShown)
            AskManagerToClose();
    }

    /// <summary>Shows or hides the close button and its objects; the button answers clicks only while shown.</summary>
    public virtual void SetCloseButtonVisibility(bool willBeOpened) => _closeButton.SetVisibility(willBeOpened, _closeButtonClicked);

    /// <summary>Closes the active view of the manager of this kind of view.</summary>
    private protected abstract void AskManagerToClose();

    /// <summary>Scales in from <see cref="ViewAnimations.HiddenScale"/>; at the end the view reports itself opened and shows the close button.</summary>
    private protected void ScaleInThenFinishOpening() => PlayOpeningAnimation(_openingFinished);

    /// <summary>Reports the view opened, then shows the close button.</summary>
    private protected void FinishOpening()
    {
        OnOpened();
        SetCloseButtonVisibility(true);
    }
}
