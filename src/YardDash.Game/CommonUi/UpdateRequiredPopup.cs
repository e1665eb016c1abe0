using Engine.UI;
using Zel.Navigation.Views;
using Zel.Sdk.Core;

namespace YardDash.Game.CommonUi;

/// <summary>
/// The popup shown when the app is older than the tracker allows. Its button opens the app's store page (the
/// system's browser on a desktop) every time it is pressed; the popup stays open.
/// </summary>
public sealed class UpdateRequiredPopup : PopupView
{
    /// <summary>The button that opens the store page.</summary>
    public Button? OkButton { get; set; }

    public void OnOkButtonClicked() => ZelGm.OpenStorePage();

    protected override void Awake() => OkButton?.OnClick.AddListener(OnOkButtonClicked);
}
