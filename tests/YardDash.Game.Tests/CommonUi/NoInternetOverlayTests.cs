using Engine.Net;
using Zel.Navigation.Views;

namespace YardDash.Game.Tests.CommonUi;

/// <summary>The no-internet overlay against the connection controller, which reads the network once a second.</summary>
public sealed class NoInternetOverlayTests
{
    [Fact]
    public void ClosesItselfWhenTheConnectionReturns_IgnoresTheLossOfOne_AndStopsListeningOnceClosed()
    {
        using var scene = new CommonUiScene(online: false);
        var closings = 0;
        scene.Overlays.Open(CommonContentTypes.NoInternetOverlay);
        // The view's own event: the manager stops hearing a view once it has closed, so a stray closing shows only here.
        scene.Overlays.ActiveOverlayView!.Closed += _ => closings++;
        scene.Step(100);
        Assert.True(scene.Overlays.CompareActiveContentType(CommonContentTypes.NoInternetOverlay));

        scene.Network.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        scene.Step(75);
        Assert.Null(scene.Overlays.ActiveOverlayView);
        Assert.Equal(1, closings);

        scene.Network.Override = NetworkReachability.NotReachable;
        scene.Step(75);
        scene.Network.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        scene.Step(75);
        Assert.Equal(1, closings);
    }

    [Fact]
    public void ALossOfConnection_LeavesItOpen()
    {
        using var scene = new CommonUiScene(online: true);
        scene.Overlays.Open(CommonContentTypes.NoInternetOverlay);
        scene.Step(20);

        scene.Network.Override = NetworkReachability.NotReachable;
        scene.Step(100);

        Assert.True(scene.Overlays.CompareActiveContentType(CommonContentTypes.NoInternetOverlay));
    }
}
