using Zel.Foundation.Utils;
using Zel.Navigation.Views;

namespace YardDash.Game.CommonUi;

/// <summary>An overlay shown without a connection; it closes itself once the connection is back.</summary>
public sealed class NoInternetOverlay : OverlayView
{
    private readonly Action<bool> _onStatusChanged;

    public NoInternetOverlay() => _onStatusChanged = OnStatusChanged;

    public override void Open(OverlayParams parameters)
    {
        base.Open(parameters);
        // Removing first keeps one subscription if the overlay is opened again before it closed.
        InternetConnectionController.StatusChanged -= _onStatusChanged;
        InternetConnectionController.StatusChanged += _onStatusChanged;
    }

    public override void Close()
    {
        base.Close();
        InternetConnectionController.StatusChanged -= _onStatusChanged;
    }

    private void OnStatusChanged(bool hasConnection)
    {
        if (hasConnection)
            CloseOverlay();
    }
}
