using System.Collections;
using Engine.Core;
using Engine.Routines;
using Zel.Foundation.Log;
using Zel.Foundation.Routines;
using Zel.Navigation.Managers;
using Zel.Navigation.Views;

namespace Zel.Navigation.Popups;

/// <summary>
/// A popup whose content is prepared before it shows. When the popup manager opens it, it checks its
/// preconditions, optionally shows a loading overlay, and runs its preparation under an optional time limit on the
/// real-time UTC clock; it shows itself with the usual animation once the preparation has finished and the loading
/// overlay has closed, and closes without ever showing when the limit passes first. To the popup manager it is the
/// active view from the moment it is opened, so no other popup opens while it prepares.
/// </summary>
public abstract class AsyncPopupView : PopupView
{
    public const string TimedOutMessage = "Waiting timer has finished. Closing popup!";

    /// <summary>How often the deadline is tested, in seconds of real time.</summary>
    public const float DeadlineCheckInterval = 0.1f;

    // The wait holds only its length, so every deadline check can hand the runner the same one.
    private static readonly WaitForSecondsRealtime DeadlineCheckWait = new(DeadlineCheckInterval);

    private readonly ZelLog _log = new(nameof(AsyncPopupView), DebugLevels.Info);
    private readonly Action<string> _loadingOverlayClosed;
    private ZelCoroutine? _contentInitializationCoroutine;
    private ZelCoroutine? _waitTimerCoroutine;
    private bool _contentInitialized;
    private bool _preparing;
    private bool _popupOpened;
    private DateTimeOffset _toBeClosedAt;
    private OverlayManager? _awaitedOverlays;

    protected AsyncPopupView() => _loadingOverlayClosed = LoadingOverlayClosed;

    /// <summary>The parameters of the current opening.</summary>
    protected AsyncPopupParams? PopupParams { get; private set; }

    /// <summary>Starts the preparation; the popup itself is not shown yet. False when the preconditions refuse it.</summary>
    public override bool OpenPopup(PopupParams parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        _contentInitialized = false;
        _popupOpened = false;
        var asyncParams = parameters as AsyncPopupParams;
        PopupParams = asyncParams ?? WrapPlain(parameters);
        Initialize(PopupParams);
        if (!CheckRequiredConditions(asyncParams))
        {
            Close();
            return false;
        }

        if (PopupParams.ShowLoadingOverlay)
            Nav.Overlay?.Open(new OverlayParams(PopupParams.LoadingOverlayContentType, ignoreCloseButton: false, showBackgroundImage: false, animationEnabled: false));
        _toBeClosedAt = PopupParams.WaitTimeInSeconds == AsyncPopupParams.NoLimit
            ? DateTimeOffset.MaxValue
            : World.Time.UtcNow.AddSeconds(PopupParams.WaitTimeInSeconds);
        StartAsyncWork();
        return true;
    }

    /// <summary>Closes the popup; during the preparation it also stops it and closes whatever overlay is active.</summary>
    public override void ClosePopup()
    {
        if (_preparing)
            AbandonPreparation();
        Close();
        _contentInitialized = false;
    }

    /// <summary>Closes the popup without animation; during the preparation it also stops it, as <see cref="ClosePopup"/> does.</summary>
    public override void ClosePopupNow()
    {
        if (_preparing)
            AbandonPreparation();
        base.ClosePopupNow();
        _contentInitialized = false;
    }

    public override void OnOpened()
    {
        base.OnOpened();
        _popupOpened = true;
    }

    /// <summary>The close button acts only once the opening animation has finished.</summary>
    public override void CloseButtonClicked()
    {
        if (_popupOpened)
            base.CloseButtonClicked();
    }

    /// <summary>Whether the popup may open; receives null when it was opened with plain popup parameters.</summary>
    public virtual bool CheckRequiredConditions(AsyncPopupParams? parameters) => true;

    /// <summary>Prepares the content; the popup shows when this routine ends. By default it waits one frame.</summary>
    public virtual IEnumerator InitializeContent()
    {
        yield return null;
    }

    private static AsyncPopupParams WrapPlain(PopupParams parameters) =>
        // The wrapper copies no callbacks; carry them over so the opener still hears of the opening and closing.
        new(parameters, AsyncPopupParams.NoLimit) { OpenCallback = parameters.OpenCallback, CloseCallback = parameters.CloseCallback };

    private void StartAsyncWork()
    {
        _preparing = true;
        _waitTimerCoroutine = CoroutineController.StartCoroutine(WaitTimer());
        _contentInitializationCoroutine = CoroutineController.StartCoroutine(InitializeContent(), onFinished: ContentInitialized);
    }

    private IEnumerator WaitTimer()
    {
        while (true)
        {
            if (_toBeClosedAt < World.Time.UtcNow)
            {
                _log.Info(TimedOutMessage);
                ClosePopup();
                yield break;
            }

            yield return DeadlineCheckWait;
        }
    }

    private void ContentInitialized(bool isStopped)
    {
        if (isStopped)
            return;
        StopKeyed(ref _waitTimerCoroutine);
        _preparing = false;
        _contentInitialized = true;
        var overlays = Nav.Overlay;
        if (!PopupParams!.ShowLoadingOverlay || overlays?.ActiveView is null)
        {
            LoadingOverlayClosed(PopupParams.LoadingOverlayContentType);
            return;
        }

        _awaitedOverlays = overlays;
        overlays.Closed += _loadingOverlayClosed;
        overlays.Close();
    }

    private void LoadingOverlayClosed(string contentType)
    {
        if (PopupParams is null || !string.Equals(contentType, PopupParams.LoadingOverlayContentType, StringComparison.Ordinal))
            return;
        if (_awaitedOverlays is { } overlays)
            overlays.Closed -= _loadingOverlayClosed;
        _awaitedOverlays = null;
        if (!_contentInitialized)
            return;
        Open(PopupParams);
        SetCloseButtonVisibility(false);
        OpeningAnimation();
    }

    /// <summary>
    /// Stops the preparation and its timer and closes the active overlay. Only a preparation that is still running
    /// is abandoned: a popup closed a second time must not close an overlay that has nothing to do with it.
    /// </summary>
    private void AbandonPreparation()
    {
        _preparing = false;
        StopKeyed(ref _contentInitializationCoroutine);
        StopKeyed(ref _waitTimerCoroutine);
        Nav.Overlay?.Close();
    }

    private static void StopKeyed(ref ZelCoroutine? handle)
    {
        if (handle is { Running: true } running)
            CoroutineController.StopCoroutine(running.Key);
        handle = null;
    }
}
