/*
 * Checks what the SDK sends to initialize, how long it waits, and what it keeps from the answer. A
 * request can be seen from both ends: World.Transport.Posts holds what the client sent with its
 * timeout, and the tracker's log holds the fields that arrived. The tests make a configuration,
 * call ZelGm.Initialize and wait for a final status, with world, tracker and helpers taken from
 * the base class. The iPhone tests also cover the wait for an advertising id that comes before the
 * first request.
 */
using System.Globalization;
using Zel.Sdk.Core;
using Zel.Sdk.Tests.Support;
using static Zel.Sdk.Core.ZelGm.InitializationStatus;

namespace Zel.Sdk.Tests.Core;

/// <summary>Initialization against our tracker over real HTTP on loopback.</summary>
public class InitializationTests : TrackerTest
{
    [Fact]
    public void Success_StoresPlayerIdAbValuesServerTimeAndMergedGameSettings()
    {
        var raised = new List<(Dictionary<string, object?> Parameters, ZelGmGameSettings Settings)>();
        // Both events write to this one list, and the handler of Initialized notes the status it
        // sees, so the order between them can be checked.
        var order = new List<string>();
        ZelGm.StatusChanged += status => order.Add("status " + status);
        ZelGm.Initialized += (parameters, settings) =>
        {
            raised.Add((parameters, settings));
            order.Add($"Initialized raised, player id set: {ZelGm.IsInitialized}, status {ZelGm.Status}");
        };
        var config = NewConfig();

        ZelGm.Initialize(config);
        // Naming Failed as well ends the wait as soon as the attempt fails, and the status check
        // then reports it.
        WaitForStatus(Initialized, Failed);

        Assert.Equal([Initializing, Initialized], Statuses);
        // The success is announced with the player id already set, and the status changes only after it.
        Assert.Equal(["status Initializing", "Initialized raised, player id set: True, status Initializing", "status Initialized"], order);
        var player = Assert.Single(Tracker.Players());
        Assert.Equal(player.Id, ZelGm.PlayerId);
        Assert.True(ZelGm.IsInitialized);
        Assert.Equal("device-0001", player.DeviceId);
        Assert.Equal(Tracker.AbTestId, config.AbTestId);
        Assert.Equal(player.AbTestGroup, config.AbTestGroup);
        // The tracker picks the group, so beyond matching its record only the range from 1 to the
        // number of groups can be checked.
        Assert.InRange(config.AbTestGroup, 1, Tracker.AbGroups);

        // The tracker's clock stands still, so the SDK's server time is exactly it, then follows the device clock.
        Assert.Equal(Tracker.ServerNow, ZelGm.ServerTimeNow);
        var deviceBefore = World.UtcNow;
        World.Host.RunFor(3);
        // The elapsed time is measured rather than written as 3 s, so the check does not depend on
        // how the run is cut into frames.
        Assert.Equal(Tracker.ServerNow + (World.UtcNow - deviceBefore), ZelGm.ServerTimeNow);

        var settings = ZelGm.GameSettings;
        // The tracker's value wins over the local one; an answer without appStoreId would leave
        // "editor-store" here.
        Assert.Equal("srv-store", settings.AppStoreId);
        Assert.Equal(1.5f, settings.MinClientVersion);
        Assert.True(settings.TrackProgress);
        Assert.Equal("gift", settings.AdjustGiftEventToken);
        Assert.False(settings.LegacyMarketingEnabled);
        Assert.True(settings.PersistentProgressEnabled);

        var (parameters, raisedSettings) = Assert.Single(raised);
        Assert.Same(settings, raisedSettings);
        Assert.Equal(player.Id, parameters["playerId"]);
        // The parameters are untyped JSON values: an integer comes as a long, hence 7L, and the
        // settings stay a text with JSON inside.
        Assert.Equal(7L, parameters["qualitySetting"]);
        Assert.Equal("""{"flag":true}""", parameters["settings"]);
        Assert.Empty(World.Errors);
        AssertSecretNeverLogged();
        // One post with the shorter timeout means that the first attempt succeeded and no retry
        // went out.
        Assert.Equal(ZelGm.FirstAttemptTimeoutSeconds, Assert.Single(World.Transport.Posts).TimeoutSeconds);
    }

    /// <summary>
    /// The fields that follow the API version, secret key and game id when no advertising id is
    /// known. With one, advertiserId stands between clientVersion and refSource.
    /// </summary>
    private static readonly string[] FieldsWithoutAdvertisingId =
        ["platform:0", "environment:3", "deviceId:device-0001", "userAge:0", "lang:English", "deviceModel:Desktop PC", "deviceOs:Linux 6.1", "clientVersion:1.2", "refSource:NotIntegrated", "adjustId:NotIntegrated"];

    public static TheoryData<string?, int, string, string[]> Forms => new()
    {
        // advertising id, simulated platform, device culture, fields after the common ones
        { null, 0, "en-US", FieldsWithoutAdvertisingId },
        // An id stored empty is left out like a missing one.
        { "", 0, "en-US", FieldsWithoutAdvertisingId },
        { "6f1c2b7e-1111-4000-8000-00000000abcd", 7, "de-DE", ["platform:7", "environment:3", "deviceId:device-0001", "userAge:0", "lang:English", "deviceModel:Desktop PC", "deviceOs:Linux 6.1", "clientVersion:1.2", "advertiserId:6f1c2b7e-1111-4000-8000-00000000abcd", "refSource:NotIntegrated", "adjustId:NotIntegrated"] },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public async Task InitializeForm_ReachesTheTrackerWithItsFieldsInOrder(string? advertisingId, int simulatedPlatform, string culture, string[] expectedAfterCommon)
    {
        // The number ends up in the form as it is: 0 gives platform:0 and 7 gives platform:7.
        ZelGm.SimulatePlatform = simulatedPlatform;
        var config = NewConfig();
        // Null stands for an id that is not delivered, an empty text for one delivered empty. Both
        // leave the field out, but the configuration keeps them apart, as the check of
        // AdvertisingId shows.
        if (advertisingId is not null)
            World.Device.DeliverAdvertisingId(advertisingId);

        // German formatting would write 1.2 as 1,2, yet the form must say clientVersion:1.2. The
        // old culture is put back in the finally block so that later code on this thread does not
        // inherit the change.
        var before = CultureInfo.CurrentCulture;
        try
        {
            // Numbers go out in the same form whatever the device's culture writes them as.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            ZelGm.Initialize(config);
            WaitForStatus(Initialized, Failed);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }

        var logged = Assert.Single(await Tracker.InitializeRequestsAsync());
        // The tracker keeps the secret key out of its own log; its position still shows.
        Assert.Equal(
            ["clientApiVersion:1.1", "secretKey:***", "gameId:42", .. expectedAfterCommon],
            logged.Fields.Select(f => f.Key + ":" + f.Value));
        Assert.Equal(Initialized, ZelGm.Status);
        Assert.Equal(advertisingId, config.AdvertisingId);
        Assert.Equal(!string.IsNullOrEmpty(advertisingId), config.IsAdvertisingIdUpdated);
        AssertSecretNeverLogged();
    }

    [Fact]
    public void SlowAnswer_TimesOutAfter5sOnTheFirstAttempt_AndIsAwaited10sOnRetries()
    {
        // Every answer comes 6 s late: too late for the first attempt, in time for a retry.
        Tracker.Admin.SetFault("initialize", new TrackerServer.Faults.FaultPlan { DelayMs = 6000 });

        ZelGm.Initialize(NewConfig());
        WaitForStatus(Failed);
        // Response code 0 marks an attempt that ended without any HTTP answer.
        Assert.Contains(World.Errors, e => e.Contains("Initialization FAILED!\nresponseCode: 0\nerror: Request timeout after 5 s", StringComparison.Ordinal));
        // This passes the 10 s retry interval. The second attempt allows 10 s, so the answer that
        // takes 6 s now arrives in time.
        World.Host.RunFor(10.1);
        WaitForStatus(Initialized, Failed);

        Assert.Equal(Initialized, ZelGm.Status);
        Assert.Equal([5, 10], World.Transport.Posts.Select(p => p.TimeoutSeconds));
    }

    [Fact]
    public async Task OnIPhone_TheFirstRequestWaitsUpTo5sOfGameTimeForTheAdvertisingId()
    {
        World.Device.Platform = Zel.Sdk.Platform.DevicePlatform.IPhone;

        ZelGm.Initialize(NewConfig());
        // The two runs bracket the limit: nothing is sent at 4.9 s, and the request is out at 5.1
        // s.
        World.Host.RunFor(4.9);
        Assert.Empty(World.Transport.Posts);
        World.Host.RunFor(0.2);
        Assert.Single(World.Transport.Posts);
        WaitForStatus(Initialized, Failed);

        var logged = Assert.Single(await Tracker.InitializeRequestsAsync());
        Assert.Equal("1", logged.Field("platform"));
        // When the wait runs out the request goes without the field; the missing id does not hold
        // initialization back any further.
        Assert.Null(logged.Field("advertiserId"));
    }

    [Fact]
    public async Task OnIPhone_AnAdvertisingIdThatArrivesEarlySendsTheRequestAtOnceWithIt()
    {
        World.Device.Platform = Zel.Sdk.Platform.DevicePlatform.IPhone;
        var config = NewConfig();

        ZelGm.Initialize(config);
        World.Host.RunFor(1);
        World.Device.DeliverAdvertisingId("6f1c2b7e-2222-4000-8000-00000000abcd");
        // Two frames are enough for the waiting routine to notice the id. The request is thus out
        // after about 1.03 s, long before the 5 s limit, so it was the id that ended the wait.
        World.Host.Step(2, 1 / 60f);
        Assert.Single(World.Transport.Posts);
        WaitForStatus(Initialized, Failed);

        Assert.Equal("6f1c2b7e-2222-4000-8000-00000000abcd", Assert.Single(await Tracker.InitializeRequestsAsync()).Field("advertiserId"));
        Assert.True(config.IsAdvertisingIdUpdated);
    }
}
