/*
 * Drives the connection controller by overriding the platform's reachability and advancing the
 * headless host. The constructor starts each test on a local network and records every announced
 * status in a list. Most tests then call Initialize, change the override and let frames or seconds
 * pass, so that the controller's polling routine picks up the change.
 */
using Engine.Net;
using Zel.Foundation.Routines;
using Zel.Foundation.Tests.Support;
using Zel.Foundation.Utils;

namespace Zel.Foundation.Tests.Utils;

public sealed class InternetConnectionControllerTests : FoundationFixture
{
    private readonly Reachability _platform;
    private readonly List<bool> _changes = [];

    public InternetConnectionControllerTests()
    {
        _platform = Reachability.For(Host.World);
        _platform.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        InternetConnectionController.StatusChanged += _changes.Add;
    }

    [Fact]
    public void Initialize_ReadsTheStatusAtOnce_AndPollsFromTheNextFrame()
    {
        Assert.False(InternetConnectionController.HasConnection);

        // The status is read inside this call: the flag and the single announcement are checked
        // before any frame has run.
        InternetConnectionController.Initialize();

        Assert.True(InternetConnectionController.HasConnection);
        Assert.Equal([true], _changes);
        _platform.Override = NetworkReachability.NotReachable;
        Host.Step();
        Assert.False(InternetConnectionController.HasConnection);
    }

    [Fact]
    public void SwitchingBetweenCarrierAndLocalNetwork_KeepsTheFlagWithoutAnnouncing()
    {
        InternetConnectionController.Initialize();
        Host.Step();
        // Initialize has already announced true; clearing the list leaves only what the network
        // switches cause.
        _changes.Clear();

        _platform.Override = NetworkReachability.ReachableViaCarrierDataNetwork;
        // Runs longer than the one second within which a change must be noticed, so the carrier
        // network is seen before the override changes again.
        Host.RunFor(1.2);
        _platform.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        Host.RunFor(1.2);

        Assert.True(InternetConnectionController.HasConnection);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, InternetConnectionController.InternetReachability);
        Assert.Empty(_changes);
    }

    [Fact]
    public void LosingAndRegainingTheNetwork_IsAnnouncedWithinASecond_AndRunsEachWaitingActionOnce()
    {
        InternetConnectionController.Initialize();
        Host.Step();
        _changes.Clear();

        _platform.Override = NetworkReachability.NotReachable;
        Host.RunFor(1.0);
        Assert.Equal([false], _changes);

        var runs = new List<string>();
        InternetConnectionController.DoAfterConnectionAvailable(() => runs.Add("first"));
        InternetConnectionController.DoAfterConnectionAvailable(() => runs.Add("second"));
        // Assigning false while already offline must not release the waiting actions.
        InternetConnectionController.HasConnection = false;
        Assert.Empty(runs);

        _platform.Override = NetworkReachability.ReachableViaCarrierDataNetwork;
        // The regained connection is announced once, and the waiting actions run in the order they
        // were added.
        Host.RunFor(1.0);
        Assert.Equal([false, true], _changes);
        Assert.Equal(["first", "second"], runs);

        // A second loss and recovery shows that actions which have run are no longer waiting: the
        // list still holds two entries.
        _platform.Override = NetworkReachability.NotReachable;
        Host.RunFor(1.2);
        _platform.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        Host.RunFor(1.2);
        Assert.Equal(["first", "second"], runs);
    }

    [Fact]
    public void DoAfterConnectionAvailable_WhileConnected_RunsInsideTheCall()
    {
        // The flag can be set directly, so this case needs neither Initialize nor a frame.
        InternetConnectionController.HasConnection = true;
        var ran = false;

        InternetConnectionController.DoAfterConnectionAvailable(() => ran = true);

        Assert.True(ran);
    }

    [Fact]
    public void ASecondInitialize_StartsNoSecondPollingRoutine()
    {
        InternetConnectionController.Initialize();
        var routines = CoroutineController.Coroutines.Count;

        InternetConnectionController.Initialize();
        // The frame gives a surplus routine the chance to show up in the count, which must stay at
        // one.
        Host.Step();

        Assert.Equal(routines, CoroutineController.Coroutines.Count);
        Assert.Equal(1, routines);
        Assert.Empty(Errors);
    }

    [Fact]
    public void PollingFollowsRealTime_NotTheTimeScale()
    {
        InternetConnectionController.Initialize();
        Host.Step();
        // With scaled time frozen, a wait measured in game time would not end, so the loss is
        // noticed only if polling counts real time.
        Host.World.Time.TimeScale = 0;

        _platform.Override = NetworkReachability.NotReachable;
        Host.RunFor(1.0);

        Assert.False(InternetConnectionController.HasConnection);
    }
}
