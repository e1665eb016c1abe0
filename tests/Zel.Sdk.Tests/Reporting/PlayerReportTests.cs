/*
 * Sends each kind of player report through ZelGm.Reporting and then reads the tracker's request
 * log to see which fields arrived, in which order and how many times. InitializeSdk brings the SDK
 * to Initialized, and after that a test makes its report and runs the world until a callback or a
 * config flag shows the outcome. Fault plans supply failing or slow answers. The reports differ in
 * how they treat failure and repetition: a payment is refused while another waits, a push token is
 * retried, and an advertising id goes out once.
 */
using System.Globalization;
using TrackerServer.Faults;
using Zel.Sdk.Core;
using Zel.Sdk.Platform;
using Zel.Sdk.Reporting;
using Zel.Sdk.Tests.Support;
using static Zel.Sdk.Core.ZelGm.InitializationStatus;

namespace Zel.Sdk.Tests.Reporting;

/// <summary>Payments, push tokens, A/B attributes and the advertising id, against our tracker.</summary>
public class PlayerReportTests : TrackerTest
{
    private static ZelGmReporting Reporting => ZelGm.Reporting;

    [Fact]
    public async Task Payment_SendsPriceAndCurrencyOnlyWhenGiven_WithTheInvariantPointOnAnyCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes the price as 4,99, so a price formatted in the current culture would fail
        // the check for "4.99" below.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var results = new List<(bool Success, Dictionary<string, object?>? Answer)>();
            // Called before the SDK is initialized: the payment has to wait and go out afterwards,
            // and its callback still has to run.
            Reporting.Payment(true, "receipt-1", userInitiated: false, callback: (ok, answer) => results.Add((ok, answer)));
            InitializeSdk();
            Assert.True(World.RunUntil(() => results.Count == 1));
            // Made only after the first result is in, because a payment started while another is
            // under way is refused.
            Reporting.Payment(false, "receipt-2", userInitiated: true, price: 4.99m, currency: "EUR", callback: (ok, answer) => results.Add((ok, answer)));
            Assert.True(World.RunUntil(() => results.Count == 2));

            Assert.All(results, r => Assert.True(r.Success));
            Assert.Equal(0L, results[0].Answer!["ServerReturnCode"]);
            var payments = await Tracker.Admin.GetRequestLogAsync("payment");
            // Names and order are both compared. A price and currency that were not given are left
            // out altogether and not sent empty; when given, they stand between the receipt and
            // userInitiated.
            Assert.Equal(["clientApiVersion", "secretKey", "gameId", "playerId", "isSubscription", "receipt", "userInitiated"], payments[0].FieldNames);
            Assert.Equal(("1", "0"), (payments[0].Field("isSubscription"), payments[0].Field("userInitiated")));
            Assert.Equal(["clientApiVersion", "secretKey", "gameId", "playerId", "isSubscription", "receipt", "price", "currency", "userInitiated"], payments[1].FieldNames);
            Assert.Equal("4.99", payments[1].Field("price"));
            Assert.Contains("[ZelGm] : Payment APPROVED!", World.Lines);
        }
        finally
        {
            // Puts the earlier culture back even after a failed assert, so the German one does not
            // reach other tests.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public async Task Payment_EmptyReceiptAndRejection_CallBackWithFalse_AndASecondWhileOneWaitsIsRefused()
    {
        InitializeSdk();
        var results = new List<(string Receipt, bool Success)>();
        Reporting.Payment(false, "", false, callback: (ok, _) => results.Add(("", ok)));
        // The result is there with no frame stepped: this refusal calls back inside the Payment
        // call itself, without a request.
        Assert.Equal([("", false)], results);
        Assert.Contains("[ZelGm] : Receipt is EMPTY!", World.Errors);

        // The half-second delay keeps the payment open long enough for another to be tried
        // meanwhile; Count = 1 limits the fault to this one request.
        Tracker.Admin.SetFault("payment", new FaultPlan { HttpStatus = 503, DelayMs = 500, Count = 1 });
        Reporting.Payment(false, "slow", false, callback: (ok, _) => results.Add(("slow", ok)));
        World.Host.Step();
        Assert.True(Reporting.IsPaymentInProgress);
        Reporting.Payment(false, "second", false, callback: (ok, _) => results.Add(("second", ok)));
        Assert.True(World.RunUntil(() => !Reporting.IsPaymentInProgress));
        World.Host.RunFor(1);

        // The refused payment is missing here because its callback is not run, not even with
        // false. A caller that waits for it has to check IsPaymentInProgress first.
        Assert.Equal([("", false), ("slow", false)], results);
        Assert.Contains(World.Errors, e => e.StartsWith("[ZelGm] : Payment REJECTED! responseCode: 503 errorCode: ", StringComparison.Ordinal));
        Assert.Contains(World.Errors, e => e.StartsWith("[CoroutineController] : Coroutine ALREADY exists! Key: ZelGmReporting", StringComparison.Ordinal));
        // One logged request in all, the slow one: neither the first payment nor the refused one
        // reached the tracker.
        Assert.Single(await Tracker.Admin.GetRequestLogAsync("payment"));
    }

    [Fact]
    public async Task PushToken_IsRetriedEvery10sUntilTaken_ThenNeverSentAgain()
    {
        InitializeSdk();
        // Only the first try fails, so the two logged requests below are that one and its
        // successful retry.
        Tracker.Admin.SetFault("updatePlayerPushAttributes", new FaultPlan { HttpStatus = 500, Count = 1 });

        Reporting.UpdatePushToken("token-1", "signal-1");
        // With frames of 0.1 seconds, a wait of ten seconds between tries passes in about 100
        // frames.
        Assert.True(World.RunUntil(() => ZelGm.Config!.IsPushTokenSent, frameTime: 0.1f));
        // A different token is turned down too, since the check is whether one was sent and not
        // which one.
        Reporting.UpdatePushToken("token-2");
        World.Host.RunFor(1);

        var sent = await Tracker.Admin.GetRequestLogAsync("updatePlayerPushAttributes");
        Assert.Equal(2, sent.Count);
        // The second argument, signal-1, does not appear among the fields sent.
        Assert.Equal(["clientApiVersion", "secretKey", "gameId", "playerId", "pushToken"], sent[1].FieldNames);
        Assert.Equal("token-1", sent[1].Field("pushToken"));
        Assert.Contains(World.Errors, e => e.StartsWith("[ZelGm] : Push Attributes Update FAILED!\nresponseCode: 500", StringComparison.Ordinal));
        Assert.Contains("[ZelGm] [UpdatePushTokenRoutine]: PushToken is ALREADY updated!", World.Errors);
        // The flag is kept in the preferences, where it outlasts this run.
        Assert.Equal(1, World.Preferences.GetInt("gmIsPushTokenSent"));
        Assert.Equal(10, World.Transport.Posts.First(p => p.Url.EndsWith("/updatePlayerPushAttributes", StringComparison.Ordinal)).TimeoutSeconds);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(500, false)]
    public async Task AbTestAttributes_CallBackWithWhetherTheStatusWas200(int? faultStatus, bool expected)
    {
        InitializeSdk();
        // The plan has no Count, so it would also fail further requests. The single log entry
        // below therefore shows that no retry had been made when the callback ran with false.
        if (faultStatus is { } status)
            Tracker.Admin.SetFault("updatePlayerAbTestAttributes", new FaultPlan { HttpStatus = status });
        var results = new List<bool>();

        Reporting.UpdateAbTestAttributes(8, 2, results.Add);
        Assert.True(World.RunUntil(() => results.Count == 1));

        Assert.Equal([expected], results);
        var sent = Assert.Single(await Tracker.Admin.GetRequestLogAsync("updatePlayerAbTestAttributes"));
        Assert.Equal(["clientApiVersion", "secretKey", "gameId", "playerId", "abTestId", "abTestGroup"], sent.FieldNames);
        Assert.Equal(("8", "2"), (sent.Field("abTestId"), sent.Field("abTestGroup")));
        Assert.Equal(Tracker.AbTestId, ZelGm.Config!.AbTestId);
    }

    [Fact]
    public async Task AdvertisingId_ArrivingAfterInitializationOnTheFirstLaunch_IsReportedOnce_AndNotOnLaterLaunches()
    {
        InitializeSdk();
        World.Device.DeliverAdvertisingId("ad-id-1");
        Assert.True(World.RunUntil(() => ZelGm.Config!.IsAdvertisingIdUpdated));
        // The same id once more: it must end in the log line checked below and not in a second
        // request.
        World.Device.DeliverAdvertisingId("ad-id-1");
        World.Host.RunFor(1);

        var sent = Assert.Single(await Tracker.Admin.GetRequestLogAsync("updatePlayerAdvertiserId"));
        Assert.Equal(["clientApiVersion", "secretKey", "gameId", "playerId", "advertiserId"], sent.FieldNames);
        Assert.Equal("ad-id-1", sent.Field("advertiserId"));
        Assert.Contains("[ZelGm] : Advertising Id is ALREADY Sent!", World.Lines);

        // A later launch's configuration is not a first session: the id goes only with "initialize" then.
        var later = NewConfig();
        Assert.False(later.IsFirstSession);
        World.Device.DeliverAdvertisingId("ad-id-2");
        // Gives an unwanted report a second of game time to appear before the log is counted
        // again.
        World.Host.RunFor(1);
        Assert.Single(await Tracker.Admin.GetRequestLogAsync("updatePlayerAdvertiserId"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public async Task WhereTheUserHasNotDecided_AnAllowedAuthorizationReportsTheAdvertisingId(bool authorized, int reports)
    {
        var authorization = new TestAdTracking();
        // Built by hand because the test needs its own AdTracking, through which it decides when
        // the user answers; the rest is shared with the world.
        var services = new ZelGmServices
        {
            Preferences = World.Preferences, Transport = World.Transport, Device = World.Device, Clock = World.Host.Clock, AdTracking = authorization,
        };
        ZelGm.Create(ZelGm.GameSettings, Tracker.Url, services);
        var config = new ZelGmConfig(Tracker.GameId, Tracker.SecretKey, services);
        ZelGm.Initialize(config);
        WaitForStatus(Initialized, Failed);
        config.AdvertisingId = "ad-id-after-consent"; // stored without the event, as after an earlier run
        World.Host.RunFor(1);
        // Storing an id sends nothing by itself; the report has to wait for the decision.
        Assert.Empty(await Tracker.Admin.GetRequestLogAsync("updatePlayerAdvertiserId"));

        authorization.Decide(authorized);
        // The outcome is not asserted, because in the refused case the condition is expected to
        // stay false until half a second of real time has passed. The request count below is what
        // decides.
        World.RunUntil(() => config.IsAdvertisingIdUpdated, wallSeconds: authorized ? 20 : 0.5);

        Assert.Equal(reports, (await Tracker.Admin.GetRequestLogAsync("updatePlayerAdvertiserId")).Count);
        // Whatever the user decides, the SDK has to let go of the authorization event afterwards.
        Assert.Equal(0, authorization.Subscribers);
    }

    private void InitializeSdk()
    {
        ZelGm.Initialize(NewConfig());
        // Waiting for either final status ends the wait quickly when initialization fails, and the
        // assert then shows the status reached.
        WaitForStatus(Initialized, Failed);
        Assert.Equal(Initialized, ZelGm.Status);
    }
}
