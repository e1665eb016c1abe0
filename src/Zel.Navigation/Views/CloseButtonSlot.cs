using Engine.Core;
using Engine.UI;

namespace Zel.Navigation.Views;

/// <summary>
/// The close button of a popup or an overlay with the objects shown beside it: shown, hidden and wired to its
/// click listener together, so the button is live only while it is shown.
/// </summary>
internal sealed class CloseButtonSlot
{
    public Button? Button { get; set; }

    public List<GameObject> Elements { get; } = [];

    public bool HasButton => Button.IsLive();

    /// <summary>True when a close button exists and its own object is shown.</summary>
    public bool IsShown => Button.IsLive() && Button.GameObject.ActiveSelf;

    /// <summary>Shows or hides the elements, then the button, and adds or removes the click listener; nothing without a button.</summary>
    public void SetVisibility(bool visible, Action onClicked)
    {
        if (!Button.IsLive())
            return;
        foreach (var element in Elements)
        {
            if (element.IsLive())
                element.SetActive(visible);
        }

        Button.GameObject.SetActive(visible);
        // Removing first keeps one registration however often the button is shown.
        Button.OnClick.RemoveListener(onClicked);
        if (visible)
            Button.OnClick.AddListener(onClicked);
    }
}
