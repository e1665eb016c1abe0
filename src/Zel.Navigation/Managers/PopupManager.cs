using System.Collections;
using Engine.Routines;
using Engine.UI;
using Zel.Foundation.Log;
using Zel.Foundation.Routines;
using Zel.Navigation.Popups;
using Zel.Navigation.Views;

namespace Zel.Navigation.Managers;

/// <summary>
/// Popups wait in one line and open one at a time: when nothing else is open, the active panel admits them and
/// the panel's entrance animations have finished. A popup can jump the line (stack) or wait at its end (queue),
/// and one shown before can be restored with its last parameters. The line is worked by one runner routine that
/// checks at the end of every frame; every restart replaces the runner.
/// </summary>
public partial class PopupManager : ContentManagerBase
{
    public const string DuplicateMessage = "Same content with type {0} exists in queue. Discarding...";
    public const string RestoreNeverOpenedMessage = "ATTEMPTED TO RESTORE A POPUP NEVER OPENED BEFORE! THIS IS NOT ALLOWED!";
    public const string NotActiveMessage = "Popup is NOT active: ";
    public const string ActivePopupViewNullMessage = "ActivePopupView is NULL!";
    public const string ClosingMessage = "Closing active view...";
    public const string ClosingNowMessage = "Closing active view Now!";
    public const string ClosePrefix = "Close";
    public const string NotAPopupMessage = "Content type {0} is not defined as a popup!";

    /// <summary>How far above its canvas the popups are drawn.</summary>
    public const int OrderOffset = 5;

    private readonly StackQueue<ViewInfo> _waitStackQueue = new();
    private readonly Action<string> _panelOnOpened;
    private readonly Action<bool> _onAllPanelAnimationsFinished;
    private readonly Action _restartAfterClose;
    private ZelCoroutine? _openFromQueueCoroutine;
    private PanelManager? _parkedOn;
    private IPanelAnimationsHandler? _awaitedPanel;
    private int _parentOrder;

    public PopupManager()
    {
        _panelOnOpened = PanelOnOpened;
        _onAllPanelAnimationsFinished = OnAllPanelAnimationsFinished;
        _restartAfterClose = () => RestartQueue(skipAnimations: false);
    }

    /// <summary>A popup was registered or a restore was requested.</summary>
    public event Action? IncomingPopupScreen;

    /// <summary>The line ran empty with no popup open.</summary>
    public event Action? AllPopupsClosed;

    /// <summary>Admission lists per panel content type: a panel with an entry admits only the popups named in it.</summary>
    public PanelBlackListDictionary PanelBlackList { get; } = new();

    /// <summary>Popup content types that may not be registered while one is active or waiting.</summary>
    public ListContainer NoDuplicateList { get; set; } = new();

    public new ZelLog Log { get; } = new(nameof(PopupManager), DebugLevels.Info);

    /// <summary>The master switch: while false no popup opens from the line, except one forced to show.</summary>
    public bool ShouldOpenPopup { get; set; } = true;

    public PopupView? ActivePopupView => ActiveView as PopupView;

    /// <summary>The drawing order given to every popup opened or restored.</summary>
    public int CurrentOrder => _parentOrder + OrderOffset;

    public bool IsQueueStackEmpty => _waitStackQueue.Count == 0;

    protected override void Start()
    {
        base.Start();
        _parentOrder = ReadCanvasOrder();
    }

    public void Register(string contentType, NavigationType navigationType = NavigationType.Stack) =>
        Register(new PopupParams(contentType, navigationType, forceShow: false, showBackgroundImage: true));

    /// <summary>Puts a popup in the line and restarts the runner; a popup that cannot open now goes to the front.</summary>
    public void Register(PopupParams parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        Log.Debug("REGISTER POPUP: " + parameters);
        var info = ViewInfo.CreateOpenInfo(parameters);
        var contentType = parameters.ContentType ?? string.Empty;
        if (NoDuplicateList.List.Contains(contentType) && (CompareActiveContentType(contentType) || _waitStackQueue.CheckIfExists(info)))
        {
            Log.Error(string.Format(DuplicateMessage, contentType));
            return;
        }

        IncomingPopupScreen?.Invoke();
        if (IsBlockedOnActivePanel(parameters) || !ShouldOpen(false))
            parameters.NavigationType = NavigationType.Stack;
        if (parameters.NavigationType == NavigationType.Stack)
            _waitStackQueue.Push(info);
        else
            _waitStackQueue.Enqueue(info);
        RestartQueue(skipAnimations: false);
    }

    /// <summary>Puts a popup shown before at the front of the line, to reopen with its last parameters; false when it was never opened.</summary>
    public bool Restore(string contentType, object? restoreArgs = null)
    {
        var info = ViewInfo.CreateRestoreInfo(GetPopupView(contentType), restoreArgs);
        if (info.Params is null)
        {
            Log.Error(RestoreNeverOpenedMessage);
            return false;
        }

        Log.Debug("REGISTER POPUP FOR RESTORE: " + info.Params);
        IncomingPopupScreen?.Invoke();
        _waitStackQueue.Push(info);
        RestartQueue(skipAnimations: false);
        return true;
    }

    /// <summary>
    /// Whether the front of the line may open now. Asked by the runner (<paramref name="registerForPanelOpen"/>
    /// true), a line blocked on the active panel parks until a panel opens; otherwise it has no side effects.
    /// </summary>
    public bool ShouldOpen(bool registerForPanelOpen = false)
    {
        var front = _waitStackQueue.PeekStack();
        if (ShouldOpenPopup && front?.Params is { ForceShow: true })
            return true;
        if (ActivePopupView is not null && IsBlockedOnActivePanel(ActiveParams as PopupParams))
            return registerForPanelOpen && Park();
        if (front is null)
            return ShouldOpenPopup;
        var blocked = IsBlockedOnActivePanel(front.Params);
        if (!registerForPanelOpen)
            return ShouldOpenPopup && !blocked;
        return blocked ? Park() : ShouldOpenPopup;
    }

    /// <summary>Opens the popup at once, past the line and whatever popup is active.</summary>
    public ContentBase? Open(string contentType, NavigationType navigationType = NavigationType.Stack) =>
        Open(new PopupParams(contentType, navigationType));

    /// <summary>Closes the active popup, if it has the content type (or none is active).</summary>
    public void Close(string contentType)
    {
        if (ActiveView is null || CompareActiveContentType(contentType))
            Close();
        else
            Log.Warning(NotActiveMessage + contentType);
    }

    /// <summary>Closes the active popup with its closing animation.</summary>
    public override void Close()
    {
        Log.Debug("Closing...");
        base.Close();
        if (ActivePopupView is not { } popup)
            return;
        Log.Warning(ClosingMessage, ClosePrefix);
        popup.ClosePopup();
    }

    public void CloseNow(string contentType)
    {
        if (ActiveView is null || CompareActiveContentType(contentType))
            CloseNow();
        else
            Log.Warning(NotActiveMessage + contentType);
    }

    /// <summary>Closes the active popup without its closing animation.</summary>
    public void CloseNow()
    {
        Log.Debug("Closing Now!");
        base.Close();
        if (ActivePopupView is not { } popup)
            return;
        Log.Warning(ClosingNowMessage, ClosePrefix);
        popup.ClosePopupNow();
    }

    /// <summary>When the active popup has closed: the next one is looked for one physics-step interval later.</summary>
    public override void ContentClosed(bool isSuccess)
    {
        base.ContentClosed(isSuccess);
        CoroutineController.DoAfterFixedUpdate(_restartAfterClose);
    }

    public void CloseButtonClicked()
    {
        if (ActivePopupView is { } popup)
            popup.CloseButtonClicked();
        else
            Log.Error(ActivePopupViewNullMessage);
    }

    /// <summary>The defined view for the content type; an undefined content type is an error raised to the caller.</summary>
    public PopupView? GetPopupView(string contentType) =>
        DefinedView<PopupView>(contentType, NotAPopupMessage);

    public void EmptyQueue() => _waitStackQueue.Clear();

    /// <summary>Whether an entry for the content type waits in the line.</summary>
    public bool ExistsInQueue(string contentType)
    {
        foreach (var info in _waitStackQueue)
        {
            if (string.Equals(info.ContentType, contentType, StringComparison.Ordinal))
                return true;
        }

        return false;
    }

    /// <summary>Blocked when a panel is active, it has an admission list, and the list does not name the popup.</summary>
    private bool IsBlockedOnActivePanel(PopupParams? parameters) =>
        parameters is not null
        && Nav.Panel is { ActiveView.ContentType: { } panelType }
        && PanelBlackList.TryGetValue(panelType, out var admitted)
        && !admitted.List.Contains(parameters.ContentType ?? string.Empty);

    private bool Park()
    {
        ResumeWhenAPanelOpens();
        if (_openFromQueueCoroutine is { } runner)
            CoroutineController.StopCoroutine(runner.Key);
        return false;
    }

    private void ResumeWhenAPanelOpens()
    {
        if (Nav.Panel is not { } panels)
            return;
        panels.Opened -= _panelOnOpened;
        panels.Opened += _panelOnOpened;
        _parkedOn = panels;
    }

    private void PanelOnOpened(string contentType)
    {
        if (_parkedOn is { } panels)
            panels.Opened -= _panelOnOpened;
        _parkedOn = null;
        // A panel whose entrance animations the line waited for and that is no longer active will not report them;
        // the new panel is asked afresh. One still active keeps being heard, skip reports included.
        if (_awaitedPanel is { } awaited && !ReferenceEquals(awaited, Nav.Panel?.ActiveView))
        {
            awaited.AllAnimationsFinished -= _onAllPanelAnimationsFinished;
            _awaitedPanel = null;
        }

        RestartQueue(skipAnimations: false);
    }

    private void OnAllPanelAnimationsFinished(bool isSkipped)
    {
        if (_awaitedPanel is { } panel)
            panel.AllAnimationsFinished -= _onAllPanelAnimationsFinished;
        _awaitedPanel = null;
        RestartQueue(skipAnimations: true);
    }

    /// <summary>Starts a new runner under the shared generated key; the running one is stopped.</summary>
    private void RestartQueue(bool skipAnimations) =>
        _openFromQueueCoroutine = CoroutineController.StartCoroutine(OpenFromQueue(skipAnimations), overrideIfExists: true);

    private IEnumerator OpenFromQueue(bool skipAnimations)
    {
        bool shouldOpen;
        do
        {
            shouldOpen = ShouldOpen(true);
            yield return WaitForEndOfFrame.Instance;
        }
        while (!shouldOpen);

        // A view still open is followed by a restart when it has closed.
        if (ActiveView is not null)
            yield break;
        if (!skipAnimations && Nav.Panel?.ActivePanelView is IPanelAnimationsHandler { } panel && !panel.IsAnimationsFinished())
        {
            panel.AllAnimationsFinished -= _onAllPanelAnimationsFinished;
            panel.AllAnimationsFinished += _onAllPanelAnimationsFinished;
            _awaitedPanel = panel;
            // A panel closed before its animations end never reports them finished; the next panel's opening resumes the line.
            ResumeWhenAPanelOpens();
            yield break;
        }

        if (_waitStackQueue.Pop() is not { } next)
        {
            AllPopupsClosed?.Invoke();
            yield break;
        }

        var opened = next.Restore ? Restore(next) : Open(next.Params!);
        // An entry that names no defined view is dropped; the rest of the line must not wait for a close that never comes.
        if (opened is null && ActiveView is null)
            RestartQueue(skipAnimations: false);
    }

    private PopupView? Open(PopupParams parameters)
    {
        if (Initialize(parameters) is not PopupView view)
            return null;
        parameters.SortingOrder = CurrentOrder;
        return view.OpenPopup(parameters) ? view : null;
    }

    private PopupView? Restore(ViewInfo info)
    {
        if (Initialize(info.Params) is not PopupView view)
            return null;
        info.Params!.SortingOrder = CurrentOrder;
        return view.RestorePopup(info.RestoreArgs) ? view : null;
    }

    /// <summary>The drawing order of the canvas the manager is on; 0 outside any canvas.</summary>
    private int ReadCanvasOrder() => GetComponentInParent<Canvas>()?.EffectiveSortOrder ?? 0;
}
