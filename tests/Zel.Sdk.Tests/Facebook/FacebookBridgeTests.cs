using System.Text.Json;
using Engine.Services;
using Zel.Sdk.Facebook;
using Zel.Sdk.Tests.Support;

namespace Zel.Sdk.Tests.Facebook;

/// <summary>The bridge over the engine's local Facebook client, whose recorded calls and event file are the evidence.</summary>
public sealed class FacebookBridgeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zel-fb-tests-" + Guid.NewGuid().ToString("N"));
    private SdkWorld _world;
    private FacebookClient _client;

    public FacebookBridgeTests()
    {
        _world = new SdkWorld(folder: _folder);
        _client = NewClient();
    }

    public void Dispose()
    {
        _world.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void FirstLaunch_ReportsFirstOpenRightAfterActivation_WithTracking_AndTheNextLaunchDoesNot()
    {
        ZelFacebookController.Initialize(_client, _world.Preferences);
        Assert.Empty(_client.Events);
        _world.Host.Step();

        Assert.True(ZelFacebookController.IsActivated);
        Assert.Equal([("activateApp", null), ("appEvent", "FB_FirstOpen")], _client.Events.Select(e => (e.Kind, e.Name)));
        Assert.All(_client.Events, e => Assert.True(e.AdvertiserTrackingEnabled));
        Assert.Equal(0, _world.Preferences.GetInt("gmFbIsFirstTime", -1));

        Relaunch();
        ZelFacebookController.Initialize(_client, _world.Preferences);
        _world.Host.Step();

        Assert.Equal(["activateApp"], _client.Events.Select(e => e.Kind));
        var lines = File.ReadAllLines(_client.EventLogPath).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("kind").GetString());
        Assert.Equal(["activateApp", "appEvent", "activateApp"], lines);
    }

    [Fact]
    public void ReportsBeforeActivation_LeaveInCallOrder_WithTheirValueAndParametersUnchanged()
    {
        var parameters = new Dictionary<string, object?> { ["choice"] = "allow", ["count"] = 3 };
        ZelFacebookController.Initialize(_client, _world.Preferences);
        ZelFacebookController.ReportFirstLevelCompleted();
        ZelFacebookController.Report("ATTCustomOverlay", 2.5f, parameters);

        _world.Host.Step();
        ZelFacebookController.Report("Later");

        var events = _client.Events.Where(e => e.Kind == FacebookAppEvent.AppEventKind).ToList();
        Assert.Equal(["FB_FirstOpen", "FB_FirstLevelCompleted", "ATTCustomOverlay", "Later"], events.Select(e => e.Name));
        Assert.Equal(2.5f, events[2].ValueToSum);
        Assert.Equal(parameters, events[2].Parameters);
        Assert.Null(events[1].ValueToSum);
        Assert.Null(events[1].Parameters);
        Assert.Contains("[DEBUG] [ZelFacebookController] [Report]: ATTCustomOverlay logged", _world.Lines);
    }

    [Fact]
    public void WhileAFacebookScreenCoversTheGame_GameTimeStandsStill()
    {
        ZelFacebookController.Initialize(_client, _world.Preferences);
        var time = _world.Host.World.Time;
        time.TimeScale = 0.5f;

        _client.ShowGame(false);
        var before = time.Time;
        _world.Host.RunFor(2);
        Assert.Equal((0f, before), (time.TimeScale, time.Time));

        _client.ShowGame(true);
        Assert.Equal(1f, time.TimeScale);
    }

    [Fact]
    public void AFailedInitialization_NeverActivates_AndReportsStayPending()
    {
        _client.InitOutcome = FacebookInitOutcome.Fail;
        ZelFacebookController.Initialize(_client, _world.Preferences);
        ZelFacebookController.ReportFirstLevelCompleted();
        _world.Host.RunFor(1);

        Assert.False(ZelFacebookController.IsActivated);
        Assert.Empty(_client.Events);
        Assert.Contains("[ZelFacebookController] : Failed to Initialize the Facebook SDK", _world.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WhereAuthorizationIsNeeded_ActivationWaitsForTheDecision_AndTrackingFollowsIt(bool authorized)
    {
        var authorization = new TestAdTracking();
        ZelFacebookController.Initialize(_client, _world.Preferences, authorization);
        _world.Host.RunFor(1);
        Assert.False(ZelFacebookController.IsActivated);
        Assert.Contains("[DEBUG] [ZelFacebookController] : Wait for authorization!", _world.Lines);

        authorization.Decide(authorized);

        Assert.Equal(0, authorization.Subscribers);
        Assert.Equal([("activateApp", authorized), ("appEvent", authorized)], _client.Events.Select(e => (e.Kind, e.AdvertiserTrackingEnabled)));
    }

    [Fact]
    public void WhereTheUserHasAlreadyDecided_TrackingFollowsTheStatusAtOnce()
    {
        ZelFacebookController.Initialize(_client, _world.Preferences, new TestAdTracking { IsUndetermined = false, IsAuthorized = false });
        _world.Host.Step();

        Assert.True(ZelFacebookController.IsActivated);
        Assert.All(_client.Events, e => Assert.False(e.AdvertiserTrackingEnabled));
    }

    private FacebookClient NewClient()
    {
        var world = _world.Host.World;
        return new FacebookClient(_folder, world.Log, _world.Host.Clock, MainThreadQueue.For(world).Post);
    }

    private void Relaunch()
    {
        _world.Dispose();
        _world = new SdkWorld(folder: _folder);
        _client = NewClient();
    }
}
