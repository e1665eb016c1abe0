using Zel.Foundation.Log;
using Zel.Navigation.Views;

namespace Zel.Navigation.Managers;

/// <summary>
/// Base of <see cref="PanelManager"/> and <see cref="OverlayManager"/>: opens its views directly, one at a time,
/// with no waiting line, and remembers the view that closed last. Its debug lines name the kind of view.
/// </summary>
public abstract class SingleViewManager<TView, TParams> : ContentManagerBase
    where TView : ContentBase
    where TParams : ContentParams
{
    private readonly string _kind;

    private protected SingleViewManager(string logName, string kind)
    {
        Log = new ZelLog(logName, DebugLevels.Info);
        _kind = kind;
    }

    public new ZelLog Log { get; }

    /// <summary>The active view of this manager's kind, or null.</summary>
    private protected TView? ActiveKindView => ActiveView as TView;

    /// <summary>The view of this manager's kind that closed last.</summary>
    private protected TView? PreviousKindView { get; private set; }

    /// <summary>Begins closing: <see cref="ContentManagerBase.Closing"/>, then the active view's own close.</summary>
    public override void Close()
    {
        base.Close();
        if (ViewToClose is not { } view)
            return;
        Log.Debug("Closing " + _kind + ": " + view.ContentType);
        CloseView(view);
    }

    /// <summary>Records the closing view as the previous one, then lets it stop being active.</summary>
    public override void ContentClosed(bool isSuccess)
    {
        if (ActiveKindView is { } view)
        {
            PreviousKindView = view;
            Log.Debug(_kind + " Closed: " + view.ContentType);
        }

        base.ContentClosed(isSuccess);
    }

    /// <summary>The view <see cref="Close"/> closes: the active view, or null when there is none.</summary>
    private protected virtual ContentBase? ViewToClose => ActiveView;

    /// <summary>Closes the view; a view that does not report its own closing is reported closed here.</summary>
    private protected abstract void CloseView(ContentBase view);

    /// <summary>Makes the parameters' view active and opens it; null when nothing opened.</summary>
    private protected ContentBase? OpenView(TParams? parameters)
    {
        Log.Debug("Opening " + _kind + ": " + parameters?.ContentType);
        if (Initialize(parameters) is not { } view)
            return null;
        ShowView((TView)view, parameters!);
        return view;
    }

    /// <summary>Runs the opening sequence of the view kind.</summary>
    private protected abstract void ShowView(TView view, TParams parameters);
}
