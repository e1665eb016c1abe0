using Engine.Storage;
using Zel.Sdk.Core;

namespace Zel.Sdk.Tests.Core;

public class ZelGmGameSettingsTests
{
    // What the controller makes: the store id, legacy counting on and persistent progress on; then one earlier
    // merge that turns every switch on, so "kept" below is visibly kept rather than merely empty, and a switch
    // that the server leaves out must visibly turn off.
    private const string EarlierServerText =
        """{"adjustFirstOpenEvent":"earlier-token","minClientVersion":1.2,"trackProgress":true,"pushEnabled":true,"liveTuneEnabled":true,"subscriptionEnabled":true,"leaderboardEnabled":true,"legacyMarketingEnabled":true}""";

    public static TheoryData<string, string?, float, string, string?> Merges => new()
    {
        // server text, store id, minimum version, the switches on afterwards, first-open token
        { "{}", "editor-store-id", 1.2f, "", "earlier-token" },
        { """{"appStoreId":""}""", "", 1.2f, "", "earlier-token" },
        { """{"appStoreId":"id99","minClientVersion":1.5}""", "id99", 1.5f, "", "earlier-token" },
        { """{"minClientVersion":0}""", "editor-store-id", 1.2f, "", "earlier-token" },
        { """{"minClientVersion":-2.5}""", "editor-store-id", -2.5f, "", "earlier-token" },
        { """{"legacyMarketingEnabled":true,"trackProgress":true}""", "editor-store-id", 1.2f, "trackProgress legacyMarketingEnabled", "earlier-token" },
        { """{"pushEnabled":true,"liveTuneEnabled":true,"leaderboardEnabled":true}""", "editor-store-id", 1.2f, "pushEnabled liveTuneEnabled leaderboardEnabled", "earlier-token" },
        { """{"subscriptionEnabled":true}""", "editor-store-id", 1.2f, "subscriptionEnabled", "earlier-token" },
        { """{"trackProgress":false,"pushEnabled":false,"liveTuneEnabled":false,"leaderboardEnabled":false}""", "editor-store-id", 1.2f, "", "earlier-token" },
        { """{"adjustFirstOpenEvent":""}""", "editor-store-id", 1.2f, "", "" },
        { """{"adjustFirstOpenEvent":null,"appStoreId":null}""", "editor-store-id", 1.2f, "", "earlier-token" },
        { """{"PersistentProgressEnabled":false}""", "editor-store-id", 1.2f, "", "earlier-token" },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void CopyFrom_ReplacesPresentTextsNonZeroVersionAndEverySwitch(string serverText, string? storeId, float minVersion, string switchesOn, string? firstOpenToken)
    {
        var settings = new ZelGmGameSettings("editor-store-id", legacyMarketingEnabled: true, subscriptionEnabled: true, persistentProgressEnabled: true);
        settings.CopyFrom(Read(EarlierServerText));
        Assert.Equal("trackProgress pushEnabled liveTuneEnabled subscriptionEnabled leaderboardEnabled legacyMarketingEnabled", SwitchesOn(settings));

        settings.CopyFrom(Read(serverText));

        Assert.Equal(storeId, settings.AppStoreId);
        Assert.Equal(minVersion, settings.MinClientVersion);
        Assert.Equal(switchesOn, SwitchesOn(settings));
        Assert.Equal(firstOpenToken, settings.AdjustFirstOpenEventToken);
        Assert.True(settings.PersistentProgressEnabled);
    }

    [Fact]
    public void EveryMemberIsReadByItsTrackerNameAndOnlyThoseAreWritten()
    {
        const string full = """
            {"adjustFirstOpenEvent":"t1","adjustFirstLevelCompletedEvent":"t2","adjustInterstitialAttemptEvent":"t3",
             "adjustInterstitialShowEvent":"t4","adjustRewardedShowEvent":"t5","adjustPaymentInitEvent":"t6","adjustGiftEvent":"t7",
             "minClientVersion":1.25,"appStoreId":"store","trackProgress":true,"pushEnabled":true,"liveTuneEnabled":true,
             "subscriptionEnabled":true,"leaderboardEnabled":true,"legacyMarketingEnabled":true}
            """;
        var settings = new ZelGmGameSettings();

        settings.CopyFrom(Read(full));

        Assert.Equal(
            new string?[] { "t1", "t2", "t3", "t4", "t5", "t6", "t7", "store" },
            new[]
            {
                settings.AdjustFirstOpenEventToken, settings.AdjustFirstLevelCompletedEvent, settings.AdjustInterstitialAttemptEvent,
                settings.AdjustInterstitialShowEvent, settings.AdjustRewardedShowEvent, settings.AdjustPaymentInitEventToken,
                settings.AdjustGiftEventToken, settings.AppStoreId,
            });
        Assert.Equal(1.25f, settings.MinClientVersion);
        Assert.All(
            new[] { settings.TrackProgress, settings.PushEnabled, settings.LiveTuneEnabled, settings.SubscriptionEnabled, settings.LeaderboardEnabled, settings.LegacyMarketingEnabled },
            Assert.True);
        var written = RecordSerializer.ToJson(settings);
        Assert.StartsWith("{\"adjustFirstOpenEvent\":\"t1\",\"adjustFirstLevelCompletedEvent\"", written);
        Assert.DoesNotContain("PersistentProgressEnabled", written);
    }

    private static ZelGmGameSettings Read(string text) => RecordSerializer.FromJson<ZelGmGameSettings>(text)!;

    /// <summary>The names of the switches that are on, in the record's order.</summary>
    private static string SwitchesOn(ZelGmGameSettings settings) => string.Join(' ',
        new (string Name, bool On)[]
        {
            ("trackProgress", settings.TrackProgress), ("pushEnabled", settings.PushEnabled), ("liveTuneEnabled", settings.LiveTuneEnabled),
            ("subscriptionEnabled", settings.SubscriptionEnabled), ("leaderboardEnabled", settings.LeaderboardEnabled),
            ("legacyMarketingEnabled", settings.LegacyMarketingEnabled),
        }.Where(s => s.On).Select(s => s.Name));
}
