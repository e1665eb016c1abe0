using Zel.Navigation.Managers;

namespace Zel.Navigation.Views;

/// <summary>
/// A dialog over the panel, opened and closed by the popup manager. It scales in (0.3 → 1 over 0.3 s, OutBack)
/// and reports <see cref="ContentBase.Opened"/> at the end of that; it scales out (→ 0.3 over 0.2 s, InBack) before
/// it hides. The close button is hidden and inert while the popup animates.
/// </summary>
public abstract class PopupView : CloseButtonView
{
    /// <summary>True when the popup has a close button, shown or not.</summary>
    public bool HasCloseButton => HasCloseButtonObject;

    /// <summary>Opens the popup and starts its opening animation; false when the popup refuses to open.</summary>
    public virtual bool OpenPopup(PopupParams parameters)
    {
        Open(parameters);
        SetCloseButtonVisibility(false);
        OpeningAnimation();
        return true;
    }

    /// <summary>Shows the popup again with the parameters of its last opening.</summary>
    public virtual bool RestorePopup(object? restoreArgs)
    {
        Restore(restoreArgs);
        SetCloseButtonVisibility(false);
        OpeningAnimation();
        return true;
    }

    /// <summary>Shows the view for a restore; the parameters of the last opening stay in force.</summary>
    public virtual void Restore(object? restoreArgs) => InternalActivateContent();

    public virtual void Open(PopupParams parameters) => base.Open(parameters);

    public virtual void ClosePopup() => Close();

    /// <summary>Hides the popup and reports it closed at once, without the closing animation.</summary>
    public virtual void ClosePopupNow()
    {
        SetCloseButtonVisibility(false);
        HideAndReportClosed();
    }

    /// <summary>Scales the popup in; at the end it reports itself opened and shows the close button.</summary>
    public virtual void OpeningAnimation() => ScaleInThenFinishOpening();

    /// <summary>Scales the popup out; at the end it hides and reports itself closed.</summary>
    public virtual void ClosingAnimation() => PlayClosingAnimation();

    /// <summary>Hides the close button, then scales out.</summary>
    public override void Close()
    {
        SetCloseButtonVisibility(false);
        ClosingAnimation();
    }

    /// <summary>Drops the close callback, so closing reports to nobody.</summary>
    public void CleanCloseCallback() => CloseCallback = null;

    /// <summary>The close button of a popup shows and hides as every view's does; popups do not change that.</summary>
    public sealed override void SetCloseButtonVisibility(bool willBeOpened) => base.SetCloseButtonVisibility(willBeOpened);

    private protected override void AskManagerToClose() => Nav.Popup?.Close();
}
