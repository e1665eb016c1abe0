using Engine.Core;
using Engine.Rendering;
using Zel.Navigation.Managers;
using YardDash.Game.CommonUi;
using YardDash.Game.Model;

namespace YardDash.Composition.Scene;

/// <summary>
/// Escape, the desktop's back action: closes the top popup or overlay that has a close button; on the in-game
/// screen two back actions within <see cref="Nav.QuitWindow"/> close the game as its window's close button does.
/// The game has no main menu for the navigation framework's own back action to return to, so the in-game panel
/// stands in for it here.
/// </summary>
public sealed class BackAction : Behaviour
{
    private readonly Action _onBack;
    private AppWindow? _window;
    private DateTimeOffset _lastQuitRequest = DateTimeOffset.MinValue;

    public BackAction() => _onBack = Back;

    /// <summary>Runs the back action once.</summary>
    public void Back()
    {
        // Over the consent overlay the back action is its own "Later", so the SDK's consent flow goes on.
        if (CommonUiController.HandleBackAction())
            return;
        if (Nav.Popup is { ActivePopupView.HasCloseButton: true } popups)
        {
            popups.Close();
            return;
        }

        if (Nav.Overlay is { ActiveOverlayView: not null } overlays)
        {
            overlays.CloseButtonClicked();
            return;
        }

        if (Nav.Panel is not { } panels || !panels.CompareActiveContentType(GameContentTypes.InGamePanel))
            return;
        var now = World.Time.UtcNow;
        if (now - _lastQuitRequest < Nav.QuitWindow)
            World.Close();
        else
            _lastQuitRequest = now;
    }

    protected override void OnEnable()
    {
        _window = AppWindow.For(World);
        _window.BackRequested += _onBack;
    }

    protected override void OnDisable()
    {
        if (_window is not null)
            _window.BackRequested -= _onBack;
        _window = null;
    }
}
