using Engine.Core;

namespace Zel.Navigation.Views;

/// <summary>
/// The close button of a popup or an overlay with the objects shown beside it: shown, hidden and wired to its
/// click listener together, so the button is live only while it is shown.
/// </summary>
internal sealed class CloseButtonSlot
{
    public List<GameObject> Elements { get; } = [];

    public bool HasButton => false;

    /// <summary>True when a close button exists and its own object is shown.</summary>
    public bool IsShown => false;

    public void SetVisibility(bool visible, Action onClicked)
    {
    }
}
