/*
 * Follows remote settings from their source to the game, checking which copy wins, how often the
 * events are raised and what stays in the preferences. Each test launches a world, puts its
 * variables and handlers in place, calls ZelGm.Initialize and then steps frames until the delivery
 * has happened. The tracker serves one fixed settings text unless a fault plan replaces its
 * answer. Worlds collect in a list and live until the test ends, so a second launch can read what
 * the first one stored.
 */
using TrackerServer.Faults;
using Zel.Sdk.Core;
using Zel.Sdk.RemoteSettings;
using Zel.Sdk.Tests.Support;

namespace Zel.Sdk.Tests.RemoteSettings;

/// <summary>When the settings arrive, from our tracker or from the stored copy, and what they replace.</summary>
public class RemoteSettingsDeliveryTests : IAsyncLifetime
{
    /// <summary>
    /// Each source of the interval has its own number, so an assert shows where a value came from:
    /// 5 from the tracker, 8 from a copy stored by hand, 3 from a variable's default.
    /// </summary>
    private const string ServerSettings = """{"idfaAuthorizationInterval":5,"idfaAuthorizationWithCustomUi":true}""";
    private Tracker? _tracker;
    private readonly List<SdkWorld> _worlds = [];

    private Tracker Tracker => _tracker!;

    public async Task InitializeAsync() => _tracker = await Tracker.StartAsync(remoteSettingsJson: ServerSettings);

    public async Task DisposeAsync()
    {
        // The worlds go before the tracker, so no game is left running against a closed one.
        foreach (var world in _worlds)
            world.Dispose();
        await Tracker.DisposeAsync();
    }

    /// <summary>
    /// A launch of the app: a world (on the data folder of an earlier launch when given) with the SDK created. The
    /// earlier launch's world stays until the test ends, because it owns the folder.
    /// </summary>
    private SdkWorld Launch(bool online, SdkWorld? earlier = null)
    {
        var world = new SdkWorld(online, folder: earlier?.Folder);
        _worlds.Add(world);
        world.CreateSdk(Tracker.Url);
        return world;
    }

    [Fact]
    public void ServerSettings_AreDeliveredOnce_StoredForLater_AndUpdateTheVariables()
    {
        var world = Launch(online: true);
        // Made before initialization, so the value has to arrive through an update; the handler
        // below must count exactly one, from 3 to 5.
        var interval = new RemoteInt("idfaAuthorizationInterval", 3);
        var deliveries = new List<bool>();
        ZelGm.RemoteSettings.RemoteSettingsReceived += deliveries.Add;
        var updates = 0;
        interval.ValueUpdated += () => updates++;

        ZelGm.Initialize(world.NewConfig());
        Assert.True(world.StepUntil(() => deliveries.Count > 0));
        // More game time after the first delivery, so that a repeated one would show up in the
        // list.
        world.Host.Step(5);

        Assert.Equal([true], deliveries);
        Assert.Equal(5, (int)interval);
        Assert.Equal(1, updates);
        Assert.Equal(ServerSettings, world.Preferences.GetString("settings"));
        Assert.True(ZelGm.RemoteSettings.IsInitialized);
    }

    [Fact]
    public void SecondLaunchOffline_StartsOnTheCopyOfTheFirst()
    {
        var first = Launch(online: true);
        _ = ZelGm.RemoteSettings;
        ZelGm.Initialize(first.NewConfig());
        Assert.True(first.StepUntil(() => ZelGm.RemoteSettings.IsRemoteSettingsReceived));
        first.Host.Step(2);

        // The same data folder without a network: the tracker's 5 can reach this launch only
        // through what the first one stored.
        var second = Launch(online: false, earlier: first);
        var interval = new RemoteInt("idfaAuthorizationInterval", 3);
        ZelGm.Initialize(second.NewConfig());

        // No frame is stepped after Initialize, so the stored copy has to be there at once, unlike
        // IsInitialized, which offline comes only after a delay.
        Assert.True(ZelGm.RemoteSettings.IsRemoteSettingsReceived);
        Assert.Equal(5, (int)interval);
        Assert.True(new RemoteBool("idfaAuthorizationWithCustomUi", false));
    }

    [Fact]
    public void OfflineThenOnline_TheServersSettingsReplaceTheStoredOnes_AndInitializedComesTwice()
    {
        var world = Launch(online: false);
        world.Preferences.SetString("settings", """{"idfaAuthorizationInterval":8}""");
        var interval = new RemoteInt("idfaAuthorizationInterval", 3);
        var initialized = new List<bool>();
        ZelGm.RemoteSettings.Initialized += initialized.Add;

        ZelGm.Initialize(world.NewConfig());
        world.Host.Step(3);
        Assert.Equal([true], initialized);
        Assert.Equal(8, (int)interval);

        // Back online, the SDK has 90 frames to leave its waiting state, after which the tracker's
        // 5 replaces the stored 8. Initialized is raised for each of the two deliveries, so its
        // handlers must cope with a second call.
        world.Online = true;
        Assert.True(world.Host.StepUntil(() => ZelGm.Status != ZelGm.InitializationStatus.WaitingToConnectInternet, maxFrames: 90));
        Assert.True(world.StepUntil(() => (int)interval == 5));
        world.Host.Step(3);

        Assert.Equal([true, true], initialized);
        Assert.Equal(ServerSettings, world.Preferences.GetString("settings"));
    }

    public static TheoryData<string, string?> AnswersWithoutUsableSettings => new()
    {
        // the initialize answer's body, what is stored under "settings" afterwards
        { """{"ServerReturnCode":0,"playerId":77,"gameSettings":"{}"}""", """{"kept":1}""" },
        { """{"ServerReturnCode":0,"playerId":77,"gameSettings":"{}","settings":"[1,2]"}""", """{"kept":1}""" },
        { """{"ServerReturnCode":0,"playerId":77,"gameSettings":"{}","settings":"{\"fresh\":2}"}""", """{"fresh":2}""" },
    };

    [Theory]
    [MemberData(nameof(AnswersWithoutUsableSettings))]
    public void AnswerWithoutAnObject_IsDeliveredAsNotReceived_AndKeepsTheStoredCopy(string body, string? storedAfter)
    {
        var world = Launch(online: true);
        world.Preferences.SetString("settings", """{"kept":1}""");
        // The plan's body stands in for the tracker's usual answer. The player id 77 checked below
        // comes from it, which shows that the answer as a whole is accepted even when its settings
        // are not usable.
        Tracker.Admin.SetFault("initialize", new FaultPlan { Body = body });
        var deliveries = new List<bool>();
        ZelGm.RemoteSettings.RemoteSettingsReceived += deliveries.Add;

        ZelGm.Initialize(world.NewConfig());
        Assert.True(world.StepUntil(() => deliveries.Count > 0));
        world.Host.Step(3);

        Assert.Equal(77, ZelGm.PlayerId);
        // The expected flag is derived from the expected storage. Only the third body carries an
        // object in its settings text, so it gives true and is stored; a missing field and an
        // array give false and leave the kept copy alone.
        Assert.Equal([storedAfter!.Contains("fresh", StringComparison.Ordinal)], deliveries);
        Assert.Equal(storedAfter, world.Preferences.GetString("settings"));
        Assert.True(ZelGm.RemoteSettings.IsInitialized);
    }

    [Fact]
    public void WhileTheGameIsFrozen_TheDelayedInitializationWaits()
    {
        var world = Launch(online: false);
        _ = ZelGm.RemoteSettings;
        // At scale 0 the game's scaled time stands still. In the offline test above 3 seconds are
        // enough for Initialized, so the 5 seconds run here would expose a delay that ignored the
        // scale.
        world.Host.World.Time.TimeScale = 0f;

        ZelGm.Initialize(world.NewConfig());
        world.Host.RunFor(5);
        Assert.False(ZelGm.RemoteSettings.IsInitialized);

        world.Host.World.Time.TimeScale = 1f;
        world.Host.Step(4);
        Assert.True(ZelGm.RemoteSettings.IsInitialized);
    }

    [Fact]
    public void VariableMadeAfterTheDelivery_TakesItsValueAtConstruction()
    {
        var world = Launch(online: true);
        _ = ZelGm.RemoteSettings;
        ZelGm.Initialize(world.NewConfig());
        Assert.True(world.StepUntil(() => ZelGm.RemoteSettings.IsRemoteSettingsReceived));

        // The delivery is over and no frame follows, so only the constructor itself can have
        // picked up the 5.
        var interval = new RemoteInt("idfaAuthorizationInterval", 3);

        Assert.True(interval.IsUpdated);
        Assert.Equal(5, (int)interval);
    }
}
