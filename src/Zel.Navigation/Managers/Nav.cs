using Engine.Core;
using Zel.Navigation.Views;

namespace Zel.Navigation.Managers;

/// <summary>
/// The static way to the three content managers, found in the loaded scenes and searched again once the cached
/// one was destroyed; and the device's back action. Its state belongs to the current world.
/// </summary>
public sealed class Nav : TorNavigation
{
    /// <summary>Two back actions on the main menu closer together than this quit the app.</summary>
    public static readonly TimeSpan QuitWindow = TimeSpan.FromMilliseconds(1000);

    public static PanelManager? Panel => Find(ref State.Panel);

    public static PopupManager? Popup => Find(ref State.Popup);

    public static OverlayManager? Overlay => Find(ref State.Overlay);

    private static NavState State =>
        (World.Current ?? throw new InvalidOperationException("Navigation needs a world; create a World (or a host) first."))
        .GetOrAddService(static () => new NavState());

    /// <summary>
    /// The device's back action: starts closing a popup that has a close button; then, on a panel other than the
    /// main menu, changes to the main menu; on the main menu, quits when the previous back action was less than a
    /// second ago.
    /// </summary>
    public static void HandleEscapeButton()
    {
        if (Popup is { ActivePopupView.HasCloseButton: true } popups)
            popups.Close();

        if (Panel is not { ActiveView: not null } panels)
            return;
        if (!panels.CompareActiveContentType(CommonContentTypes.MainMenuPanel))
        {
            panels.ChangePanel(CommonContentTypes.MainMenuPanel);
            return;
        }

        var world = World.Current!;
        var now = world.Time.UtcNow;
        var state = State;
        if (now - state.LastQuitRequested < QuitWindow)
            world.Quit();
        else
            state.LastQuitRequested = now;
    }

    private static T? Find<T>(ref T? cached) where T : ContentManagerBase
    {
        if (!cached.IsLive())
            cached = World.Current?.FindFirstObjectByType<T>();
        return cached;
    }

    private sealed class NavState
    {
        public PanelManager? Panel;
        public PopupManager? Popup;
        public OverlayManager? Overlay;
        public DateTimeOffset LastQuitRequested = DateTimeOffset.MinValue;
    }
}
