using Engine.Core;
using Zel.Navigation.Managers;

namespace Zel.Navigation.Dimming;

/// <summary>
/// Keeps one shared dimming background behind the open popup or overlay and above everything else: it shows the
/// background when the first popup or overlay starts opening, follows the overlay root while an overlay is open,
/// and hides it when the last one has gone. It also lifts chosen elements above the background while particular
/// popups or overlays are active. Set the roots, the background and the elements before it wakes; it finds the
/// managers through <see cref="Nav"/> when it wakes, so they must exist by then (as in one scene build).
/// </summary>
public sealed class BlackenManager : Behaviour
{
    private readonly Action<string> _overlayOnOpening;
    private readonly Action<string> _overlayOnClosed;
    private readonly Action<string> _popupOnOpening;
    private readonly Action<string> _popupOnClosed;
    private readonly Action _popupOnAllPopupsClosed;
    private OverlayManager? _overlays;
    private PopupManager? _popups;

    public BlackenManager()
    {
        _overlayOnOpening = OverlayOnOpening;
        _overlayOnClosed = OverlayOnClosed;
        _popupOnOpening = PopupOnOpening;
        _popupOnClosed = PopupOnClosed;
        _popupOnAllPopupsClosed = PopupOnAllPopupsClosed;
    }

    /// <summary>The parent under which the popup views lie.</summary>
    public Transform? PopupRoot { get; set; }

    /// <summary>The parent under which the overlay views lie.</summary>
    public Transform? OverlayRoot { get; set; }

    /// <summary>The dimming background.</summary>
    public Transform? BackgroundObject { get; set; }

    /// <summary>The elements that can be lifted above the background, in priority order.</summary>
    public List<NonBlockedObjectInfo> NonBlockedObjects { get; } = [];

    protected override void Awake()
    {
        foreach (var info in NonBlockedObjects)
            info.OriginalParent = info.Object.Parent;

        _overlays = Nav.Overlay;
        _popups = Nav.Popup;
        if (_overlays is not null)
        {
            _overlays.Opening += _overlayOnOpening;
            _overlays.Closed += _overlayOnClosed;
        }

        if (_popups is not null)
        {
            _popups.Opening += _popupOnOpening;
            _popups.Closed += _popupOnClosed;
            _popups.AllPopupsClosed += _popupOnAllPopupsClosed;
        }
    }

    protected override void OnDestroy()
    {
        if (_overlays is not null)
        {
            _overlays.Opening -= _overlayOnOpening;
            _overlays.Closed -= _overlayOnClosed;
        }

        if (_popups is not null)
        {
            _popups.Opening -= _popupOnOpening;
            _popups.Closed -= _popupOnClosed;
            _popups.AllPopupsClosed -= _popupOnAllPopupsClosed;
        }
    }

    private void OverlayOnOpening(string contentType)
    {
        ShowBackground();
        HandleElementElevation(new ViewState(null, contentType));
        MoveBackgroundUnder(OverlayRoot);
    }

    private void PopupOnOpening(string contentType)
    {
        HandleElementElevation(new ViewState(contentType, null));
        // Over an open overlay the background stays with the overlay.
        if (Nav.Overlay?.ActiveView is not null)
            return;
        ShowBackground();
        MoveBackgroundUnder(PopupRoot);
    }

    private void OverlayOnClosed(string contentType)
    {
        HandleElementElevation(null);
        if (Nav.Popup?.ActiveView is null)
            HideBackground();
        else
            MoveBackgroundUnder(PopupRoot);
    }

    // The background stays after a popup has closed: another may follow before the line runs empty.
    private void PopupOnClosed(string contentType) => HandleElementElevation(null);

    private void PopupOnAllPopupsClosed()
    {
        if (Nav.Overlay?.ActiveView is null)
            HideBackground();
    }

    /// <summary>
    /// Lifts the first element listed for the active overlay (or, without one, for the active popup) under the
    /// background and ends there; every element before it goes back to its original parent as first child.
    /// </summary>
    private void HandleElementElevation(ViewState? activating)
    {
        if (BackgroundObject is null)
            return;
        foreach (var info in NonBlockedObjects)
        {
            var overlayType = NotBlank(activating?.Overlay) ?? NotBlank(Nav.Overlay?.ActiveView?.ContentType) ?? string.Empty;
            var popupType = NotBlank(activating?.Popup) ?? NotBlank(Nav.Popup?.ActiveView?.ContentType) ?? string.Empty;
            if ((overlayType.Length == 0 && info.ContentTypes.Contains(popupType)) || info.ContentTypes.Contains(overlayType))
            {
                info.Object.SetParent(BackgroundObject, worldPositionStays: true);
                return;
            }

            info.Object.SetParent(info.OriginalParent, worldPositionStays: true);
            info.Object.SetAsFirstSibling();
        }
    }

    private void ShowBackground()
    {
        if (BackgroundObject is { GameObject.ActiveSelf: false } background)
            background.GameObject.SetActive(true);
    }

    private void HideBackground() => BackgroundObject?.GameObject.SetActive(false);

    /// <summary>Makes the background the first child of the root, so it is drawn behind the views there.</summary>
    private void MoveBackgroundUnder(Transform? root)
    {
        if (BackgroundObject is not { } background || root is null)
            return;
        background.SetParent(root, worldPositionStays: true);
        background.SetAsFirstSibling();
    }

    private static string? NotBlank(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
