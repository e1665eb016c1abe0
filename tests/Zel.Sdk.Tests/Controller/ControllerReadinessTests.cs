/*
 * Measures on the game clock how long after the delivery of the remote settings the controller
 * reports itself ready, and checks that it gets there without a tracker too. The settings come
 * from the tracker, from the stored copy or from nowhere; in each case a delivery event is raised,
 * and the controller's Initialized event follows about one FixedDeltaTime later. Callbacks handed
 * over before that moment wait for it in order.
 */
using Zel.Sdk.Controller;
using Zel.Sdk.Core;
using Zel.Sdk.RemoteSettings;
using Zel.Sdk.Tests.Support;

namespace Zel.Sdk.Tests.Controller;

/// <summary>When the SDK controller counts as ready: one physics-step interval after the remote settings are delivered.</summary>
public class ControllerReadinessTests
{
    /// <summary>A port nothing listens on: the connection is refused at once, as by a tracker that is down.</summary>
    private const string UnreachableTracker = "http://127.0.0.1:1/tracker";

    /// <summary>
    /// The frame length limits how finely the moment of readiness can be seen, so it must stay well
    /// below the physics step.
    /// </summary>
    private const float FrameTime = 0.005f;

    /// <summary>
    /// Where a case gets its settings. The value of idfaAuthorizationInterval tells them apart: 5
    /// from the tracker, 8 from the stored copy, 3 from the default given to RemoteInt.
    /// </summary>
    public enum Source
    {
        Server,
        StoredCopyWhenTheTrackerIsDown,
        NotReceivedOffline,
    }

    [Theory]
    [InlineData(Source.Server)]
    [InlineData(Source.StoredCopyWhenTheTrackerIsDown)]
    [InlineData(Source.NotReceivedOffline)]
    public async Task ReadyOnePhysicsStepAfterTheDelivery(Source source)
    {
        await using var tracker = await Tracker.StartAsync(remoteSettingsJson: """{"idfaAuthorizationInterval":5}""");
        using var world = new SdkWorld(online: source != Source.NotReceivedOffline);
        // The stored copy is there in the Server case as well, so reading 5 proves that the
        // tracker's value replaces the stored 8.
        world.Preferences.SetString("settings", """{"idfaAuthorizationInterval":8}""");
        if (source == Source.NotReceivedOffline)
            world.Preferences.DeleteKey("settings");
        world.UseDisplay(1280, 720);
        var controller = world.AddController(source == Source.Server ? tracker.Url : UnreachableTracker);
        var time = world.Host.World.Time;
        float? deliveredAt = null;
        bool? delivered = null;
        float? readyAt = null;
        ZelGm.RemoteSettings.RemoteSettingsReceived += isSuccess => (deliveredAt, delivered) = (time.Time, isSuccess);
        ZelGmControllerBase.Initialized += () => readyAt = time.Time;
        var interval = new RemoteInt("idfaAuthorizationInterval", 3);

        // Zero-length frames let the answer arrive without moving game time.
        Assert.True(world.StepUntil(() => deliveredAt is not null), "the remote settings were never delivered");
        Assert.False(ZelGmControllerBase.IsInitialized);
        // The limit of one second of game time ends the loop if readiness never comes; the null
        // check below then fails the test.
        while (readyAt is null && time.Time < 1f)
        {
            world.Host.Step(FrameTime);
            if (time.Time - deliveredAt < time.FixedDeltaTime - 1e-4f)
                Assert.False(ZelGmControllerBase.IsInitialized, $"ready {time.Time - deliveredAt} s after the delivery");
        }

        Assert.NotNull(readyAt);
        // The keyed wait begins a frame after the delivery and ends on a frame boundary.
        Assert.InRange(readyAt.Value - deliveredAt!.Value, time.FixedDeltaTime - 1e-4f, time.FixedDeltaTime + 2 * FrameTime + 1e-4f);
        Assert.True(ZelGmControllerBase.IsInitialized);
        // A stored copy is reported as a successful delivery just like an answer; with neither,
        // the event still comes but carries false.
        var (expectedDelivery, expectedInterval) = source switch
        {
            Source.Server => (true, 5),
            Source.StoredCopyWhenTheTrackerIsDown => (true, 8),
            _ => (false, 3),
        };
        Assert.Equal(expectedDelivery, delivered);
        Assert.Equal(expectedInterval, (int)interval);
        // The version gate needs an answer from the tracker itself; after a start on stored
        // settings it stays undecided.
        Assert.Equal(source == Source.Server, controller.IsUpdateRequired() is not null);
    }

    [Fact]
    public void GameId0_NeverRegisters_ButTheGameStillStartsOnTheStoredSettings()
    {
        // This world is online, so the empty list of posts below is owed to the game id and not to
        // a missing network.
        using var world = new SdkWorld();
        world.Preferences.SetString("settings", """{"idfaAuthorizationInterval":8}""");
        world.UseDisplay(1280, 720);
        world.AddController(UnreachableTracker, gameId: 0);
        var interval = new RemoteInt("idfaAuthorizationInterval", 3);

        world.Host.RunFor(1);

        Assert.True(ZelGmControllerBase.IsInitialized);
        Assert.Equal(8, (int)interval);
        Assert.Empty(world.Transport.Posts);
        Assert.Contains("[ZelGm] : Please change default gameId to a valid value!", world.Errors);
    }

    [Fact]
    public void DoAfterInitialized_RunsEarlyCallsOnceInOrder_AndLateCallsAtOnce()
    {
        using var world = new SdkWorld(online: false);
        world.UseDisplay(1280, 720);
        world.AddController(UnreachableTracker);
        var calls = new List<string>();
        // No frame has run since the controller was added, so both callbacks are registered ahead
        // of readiness and have to wait.
        ZelGmControllerBase.DoAfterInitialized(() => calls.Add("first"));
        ZelGmControllerBase.DoAfterInitialized(() => calls.Add("second"));

        world.Host.RunFor(1);
        Assert.Equal(["first", "second"], calls);

        ZelGmControllerBase.DoAfterInitialized(() => calls.Add("late"));
        // The extra second would reveal an earlier callback being run a second time.
        world.Host.RunFor(1);

        Assert.Equal(["first", "second", "late"], calls);
    }
}
