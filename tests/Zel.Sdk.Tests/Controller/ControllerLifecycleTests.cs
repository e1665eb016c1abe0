/*
 * Drives a controller through frames of a simulated world and checks the static events, log lines
 * and stored date that come out of it. The tests set the display before adding the controller, and
 * those that listen subscribe before the frames that could raise the event. Tests that need an
 * answer start a tracker and step until ZelGm is initialized; the controller becomes ready
 * somewhat later, so they run on before checking. The other tests start offline. Pause, focus,
 * quit and close are sent through the host's world, as the engine would send them.
 */
using Zel.Sdk.Controller;
using Zel.Sdk.Core;
using Zel.Sdk.Tests.Support;

namespace Zel.Sdk.Tests.Controller;

/// <summary>The app's pause, focus and quit as SDK events, and the minimum-version gate, against our tracker.</summary>
public class ControllerLifecycleTests
{
    /// <summary>
    /// Passed by the tests that start offline, where no answer is expected from any address.
    /// </summary>
    private const string UnreachableTracker = "http://127.0.0.1:1/tracker";

    [Theory]
    // the tracker's minimum version (absent when null), the app's version, whether the update is required
    [InlineData("1.3", "1.2", true)]
    [InlineData("1.3", "1.3", false)]
    // 1.10 is the number 1.1, lower than 1.2.
    [InlineData("1.2", "1.10", true)]
    [InlineData(null, "0.1", false)]
    [InlineData("0", "0.1", false)]
    public async Task UpdateRequired_IsRaisedOnceAfterReadiness_WhenTheAppIsBelowTheMinimum(string? minimum, string appVersion, bool required)
    {
        // The minimum goes in as a bare JSON number, so "1.3" gives
        // {"liveTuneEnabled":false,"minClientVersion":1.3}; null leaves the key out altogether.
        var gameSettings = minimum is null ? """{"liveTuneEnabled":false}""" : "{\"liveTuneEnabled\":false,\"minClientVersion\":" + minimum + "}";
        await using var tracker = await Tracker.StartAsync(gameSettingsJson: gameSettings);
        using var world = new SdkWorld();
        world.Device.AppVersion = appVersion;
        world.UseDisplay(1280, 720);
        var controller = world.AddController(tracker.Url);
        var raised = new List<bool>();
        // Storing the readiness at each raise lets one list prove two things: [true] means raised
        // once and after readiness, while a raise that came too early would give [false].
        ZelGmControllerBase.UpdateRequired += () => raised.Add(ZelGmControllerBase.IsInitialized);

        Assert.True(world.StepUntil(() => ZelGm.IsInitialized));
        // ZelGm is initialized before the controller is ready, so the gate has yet to run here.
        // The three seconds also give a wrongly repeated event time to show.
        world.Host.RunFor(3);

        Assert.Equal(required ? [true] : [], raised);
        // After an answer the result is a definite true or false, also with no minimum or a
        // minimum of 0. Null belongs to the offline case below.
        Assert.Equal(required, controller.IsUpdateRequired());
        Assert.Equal(required, world.Errors.Contains("[ZelGmController] : Min Client Version requirement does NOT satisfied!"));
    }

    [Fact]
    public void OfflineStart_SkipsTheGate_EvenForAnOldApp()
    {
        using var world = new SdkWorld(online: false);
        // A stored copy of the settings is at hand, yet it does not stand in for the tracker's
        // answer: the gate stays closed to an app version as low as 0.1.
        world.Preferences.SetString("settings", """{"flag":true}""");
        world.Device.AppVersion = "0.1";
        world.UseDisplay(1280, 720);
        var controller = world.AddController(UnreachableTracker);
        var raised = 0;
        ZelGmControllerBase.UpdateRequired += () => raised++;

        world.Host.RunFor(2);

        Assert.True(ZelGmControllerBase.IsInitialized);
        Assert.Equal(0, raised);
        // Null means undecided, which callers must keep apart from the false of an app that is new
        // enough.
        Assert.Null(controller.IsUpdateRequired());
        Assert.Contains("[ZelGmController] : Zelko GM is not initialized yet!", world.Errors);
    }

    [Fact]
    public void PauseAndFocusDuringTheFirstPhysicsStep_AreLoggedNotForwarded_LaterOnesReachTheListeners()
    {
        using var world = new SdkWorld(online: false);
        world.UseDisplay(1280, 720);
        world.AddController(UnreachableTracker);
        var app = world.Host.World;
        // Both events write to one list, so that their order relative to each other is checked
        // too.
        var events = new List<string>();
        ZelGmControllerBase.PauseStateChanged += paused => events.Add("pause " + paused);
        ZelGmControllerBase.FocusStateChanged += focused => events.Add("focus " + focused);

        // Before the first frame there is no configuration, so no last-active date either.
        app.SetApplicationPaused(true);
        Assert.False(world.Preferences.HasKey("gmLastActiveAt"));
        // One 5 ms frame starts the controller but leaves it within its first physics step, where
        // the three calls below are only logged. A longer frame could end that step and let them
        // through.
        world.Host.Step(0.005f);
        // These calls leave the app unpaused and focused, so the false and true calls after the
        // longer run are real changes again.
        app.SetApplicationPaused(false);
        app.SetApplicationFocus(false);
        app.SetApplicationFocus(true);
        Assert.Empty(events);
        Assert.Contains("[DEBUG] [ZelGmController] : On first frame. Will not fire Pause event.", world.Lines);
        Assert.Contains("[DEBUG] [ZelGmController] : On first frame. Will not fire Focus event.", world.Lines);

        world.Host.RunFor(1);
        app.SetApplicationFocus(false);
        app.SetApplicationPaused(true);
        app.SetApplicationPaused(false);
        app.SetApplicationFocus(true);

        Assert.Equal(["focus False", "pause True", "pause False", "focus True"], events);
        // The date comes from the simulated clock and is written without a leading zero. It exists
        // now because the configuration does, unlike at the first pause.
        Assert.Equal("1 January 2026", world.Preferences.GetString("gmLastActiveAt"));
    }

    [Fact]
    public void Quit_WritesTheLastActiveDate_AndRaisesApplicationQuit()
    {
        // The clock starts 60 s before midnight UTC and runs for 120 s, so the quit falls at 00:01
        // on 10 March. A date taken at the start would read 9 March.
        using var world = new SdkWorld(online: false, start: new DateTimeOffset(2026, 3, 9, 23, 59, 0, TimeSpan.Zero));
        world.UseDisplay(1280, 720);
        world.AddController(UnreachableTracker);
        var quits = 0;
        ZelGmControllerBase.ApplicationQuit += () => quits++;
        world.Host.RunFor(120);

        world.Host.World.Quit();

        Assert.Equal(1, quits);
        Assert.Equal("10 March 2026", world.Preferences.GetString("gmLastActiveAt"));
    }

    [Fact]
    public async Task ClosingTheApp_PausesThenQuits_AndTheHostCanWaitForTheRequestsUnderWay()
    {
        await using var tracker = await Tracker.StartAsync();
        // Holding the answer back for 1.5 s keeps the request open over the three short frames
        // below and over the close.
        tracker.Admin.SetFault("initialize", new TrackerServer.Faults.FaultPlan { DelayMs = 1500 });
        using var world = new SdkWorld();
        world.UseDisplay(1280, 720);
        world.AddController(tracker.Url);
        var events = new List<string>();
        ZelGmControllerBase.PauseStateChanged += paused => events.Add("pause " + paused);
        ZelGmControllerBase.ApplicationQuit += () => events.Add("quit");
        world.Host.Step(3, 0.05f);
        Assert.True(ZelGm.HasPendingRequests);

        world.Host.World.Close();

        Assert.Equal(["pause True", "quit"], events);
        // The host goes on stepping after the close; the limit of 5 s leaves ample room for the
        // delayed answer.
        Assert.True(world.StepUntil(() => !ZelGm.HasPendingRequests, seconds: 5), "the request under way never finished");
        // The routine that waits on the answer takes it on the next frame.
        world.Host.Step(0f);
        Assert.True(ZelGm.IsInitialized);
        Assert.Single(tracker.Players());
    }

    /// <summary>
    /// A missing setting counts as true, so it takes an explicit false to hold the authorization
    /// back.
    /// </summary>
    [Theory]
    [InlineData("""{"idfaAuthenticationOnInitialize":true}""", true)]
    [InlineData("""{"idfaAuthenticationOnInitialize":false}""", false)]
    [InlineData("{}", true)]
    public async Task AtReadiness_AdTrackingAuthorizationIsTried_WhenTheRemoteSettingSaysSo(string remoteSettings, bool tried)
    {
        await using var tracker = await Tracker.StartAsync(remoteSettingsJson: remoteSettings);
        using var world = new SdkWorld();
        world.UseDisplay(1280, 720);
        world.AddController(tracker.Url);

        Assert.True(world.StepUntil(() => ZelGm.IsInitialized));
        world.Host.RunFor(1);

        Assert.True(ZelGmControllerBase.IsInitialized);
        // The simulated device is not an iOS one, so the attempt ends in this log line, which
        // serves as the trace that it was made.
        Assert.Equal(tried, world.Lines.Contains("[DEBUG] [ZelGmIDFAController] : Request Authorization is ONLY avaliable in iOS"));
    }
}
