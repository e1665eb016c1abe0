using Engine.Logging;
using Zel.Navigation.Managers;
using Zel.Navigation.Views;
using Zel.Sdk.Consent;
using Zel.Sdk.Controller;

namespace YardDash.Game.CommonUi;

/// <summary>
/// Connects the common screens to the SDK: the update-required popup when the app is too old, and the consent
/// overlay when the SDK asks for the game's own consent screen, after any overlay already open has closed.
/// </summary>
public static class CommonUiController
{
    public const string NoOverlayManagerMessage = "The consent overlay cannot open: the scene has no overlay manager.";

    private static CommonUiState State => CommonUiState.Current;

    /// <summary>Once at app start-up, before the first scene wakes; a second call does nothing.</summary>
    public static void Initialize()
    {
        var state = State;
        if (state.IsInitialized)
            return;
        state.IsInitialized = true;
        ZelGmControllerBase.UpdateRequired += OnUpdateRequired;
        ZelGmIDFAController.IDFACustomUiAuthorizationInitiated += OnIDFACustomUiAuthorizationInitiated;
    }

    /// <summary>
    /// The back action as far as the common screens go: the consent overlay takes it (choosing "Later", its own
    /// way out, so the SDK's consent flow goes on). True when it was used up here; otherwise the caller hands it
    /// to <see cref="Nav.HandleEscapeButton"/>.
    /// </summary>
    public static bool HandleBackAction()
    {
        if (Nav.Overlay?.ActiveOverlayView is not IDFAAuthorizationOverlay consent)
            return false;
        consent.OnBackAction();
        return true;
    }

    private static void OnUpdateRequired()
    {
        if (Nav.Popup is { } popups)
            popups.Register(CommonContentTypes.UpdateRequiredPopup, NavigationType.Stack);
        else
            EngineLog.Current.Warning("The update-required popup cannot open: the scene has no popup manager.");
    }

    private static void OnIDFACustomUiAuthorizationInitiated(bool openedAtStart, bool isInitial)
    {
        var state = State;
        state.OpenedAtStart = openedAtStart;
        state.IsInitial = isInitial;
        if (Nav.Overlay is not { } overlays)
        {
            EngineLog.Current.Warning(NoOverlayManagerMessage);
            return;
        }

        if (overlays.ActiveOverlayView is null)
        {
            OpenConsentOverlay(overlays);
            return;
        }

        // One wait per request: each opens the overlay once, with the flags stored when it runs.
        void OverlayOnClosed(string contentType)
        {
            overlays.Closed -= OverlayOnClosed;
            OpenConsentOverlay(overlays);
        }

        overlays.Closed += OverlayOnClosed;
    }

    private static void OpenConsentOverlay(OverlayManager overlays)
    {
        var state = State;
        overlays.Open(new IDFAAuthorizationOverlayParams(
            state.OpenedAtStart,
            state.IsInitial,
            CommonContentTypes.IDFAAuthorizationOverlay,
            ignoreCloseButton: false,
            showBackgroundImage: true,
            animationEnabled: true));
    }
}
