using Engine.Core;

namespace Zel.Navigation.Managers;

/// <summary>Holds scene references to the three content managers; <see cref="Nav"/> finds them on its own.</summary>
public class TorNavigation : Behaviour
{
    public PanelManager? PanelManager { get; set; }

    public PopupManager? PopupManager { get; set; }

    public OverlayManager? OverlayManager { get; set; }
}
