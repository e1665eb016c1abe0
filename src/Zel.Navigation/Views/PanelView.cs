using Zel.Foundation.Log;

namespace Zel.Navigation.Views;

/// <summary>
/// A full-screen view; one is open at a time. The default opening shows the panel but does not report it as
/// opened: a panel that wants <see cref="ContentBase.Opened"/> raised calls <see cref="ContentBase.OnOpened"/> itself.
/// </summary>
public class PanelView : ContentBase
{
    private PanelParams? _panelParams;

    public ZelLog Log { get; } = new(nameof(PanelView), DebugLevels.Info);

    /// <summary>The parameters the panel was opened with.</summary>
    protected PanelParams? Parameters => _panelParams;

    /// <summary>Fills the panel from its parameters and shows it; deriving panels read their own parameter class here.</summary>
    public virtual void Open(PanelParams parameters) => base.Open(parameters);

    public void OpenPanel(PanelParams parameters)
    {
        _panelParams = parameters;
        Open(parameters);
    }

    public void ClosePanel()
    {
        Close();
        OnClosed();
    }

    /// <summary>A shallow copy of the parameters the panel was opened with.</summary>
    public PanelParams? GetParameters() => _panelParams?.CreateShallowCopy();
}
