/*
 * Checks that ZelGm sends nothing while there is no network and moves on by itself once there is
 * one. The status list shows the path: waiting, then initializing, then a result; the same waiting
 * status also comes up when a retry finds the network gone. A change of World.Online takes effect
 * only when the connection controller next looks, so the tests run frames after it.
 */
using Zel.Sdk.Core;
using Zel.Sdk.Tests.Support;
using static Zel.Sdk.Core.ZelGm.InitializationStatus;

namespace Zel.Sdk.Tests.Core;

/// <summary>Starting without a network, against our tracker.</summary>
public class OfflineStartTests : TrackerTest
{
    protected override bool StartOnline => false;

    [Fact]
    public async Task NoNetworkAtStart_WaitsWithoutARequest_ThenInitializesOnceTheConnectionAppears()
    {
        ZelGm.Initialize(NewConfig());
        World.Host.RunFor(20);

        Assert.Equal([WaitingToConnectInternet], Statuses);
        Assert.Empty(World.Transport.Posts);
        Assert.Empty(await Tracker.InitializeRequestsAsync());

        World.Online = true;
        // The connection controller looks once per second of real time.
        Assert.True(World.Host.StepUntil(() => ZelGm.Status != WaitingToConnectInternet, maxFrames: 90));
        WaitForStatus(Initialized, Failed);

        Assert.Equal([WaitingToConnectInternet, Initializing, Initialized], Statuses);
        // Waiting offline does not count as an attempt, so the first request still has the first
        // attempt's timeout.
        Assert.Equal(ZelGm.FirstAttemptTimeoutSeconds, Assert.Single(World.Transport.Posts).TimeoutSeconds);
        Assert.Single(await Tracker.InitializeRequestsAsync());
    }

    [Fact]
    public void NetworkLostAfterAFailure_WaitsAgainAtTheRetry()
    {
        World.Online = true;
        // The connection controller needs up to a second to see the network; without this run
        // Initialize would start by waiting.
        World.Host.RunFor(1.1);
        Tracker.Admin.SetFault("initialize", new TrackerServer.Faults.FaultPlan { HttpStatus = 503 });
        ZelGm.Initialize(NewConfig());
        WaitForStatus(Failed);

        World.Online = false;
        // The run passes the 10 s retry interval. The retry finds no network, so the status
        // changes but the number of posts stays at one.
        World.Host.RunFor(11);

        Assert.Equal([Initializing, Failed, WaitingToConnectInternet], Statuses);
        Assert.Single(World.Transport.Posts);
    }
}
