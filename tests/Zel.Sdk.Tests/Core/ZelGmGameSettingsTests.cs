using Engine.Storage;
using Zel.Sdk.Core;

namespace Zel.Sdk.Tests.Core;

public class ZelGmGameSettingsTests
{
    // What the controller makes: the store id, legacy counting on and persistent progress on; then one earlier
    // merge, so "kept" below is visibly kept rather than merely empty.
    private const string EarlierServerText = """{"adjustFirstOpenEvent":"earlier-token","minClientVersion":1.2,"legacyMarketingEnabled":true}""";

    public static TheoryData<string, string?, float, bool, bool, string?> Merges => new()
    {
        // server text, store id, minimum version, legacy counting, progress tracking, first-open token
        { "{}", "editor-store-id", 1.2f, false, false, "earlier-token" },
        { """{"appStoreId":""}""", "", 1.2f, false, false, "earlier-token" },
        { """{"appStoreId":"id99","minClientVersion":1.5}""", "id99", 1.5f, false, false, "earlier-token" },
        { """{"minClientVersion":0}""", "editor-store-id", 1.2f, false, false, "earlier-token" },
        { """{"minClientVersion":-2.5}""", "editor-store-id", -2.5f, false, false, "earlier-token" },
        { """{"legacyMarketingEnabled":true,"trackProgress":true}""", "editor-store-id", 1.2f, true, true, "earlier-token" },
        { """{"adjustFirstOpenEvent":""}""", "editor-store-id", 1.2f, false, false, "" },
        { """{"adjustFirstOpenEvent":null,"appStoreId":null}""", "editor-store-id", 1.2f, false, false, "earlier-token" },
        { """{"PersistentProgressEnabled":false}""", "editor-store-id", 1.2f, false, false, "earlier-token" },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void CopyFrom_ReplacesPresentTextsNonZeroVersionAndEverySwitch(string serverText, string? storeId, float minVersion, bool legacy, bool trackProgress, string? firstOpenToken)
    {
        var settings = new ZelGmGameSettings("editor-store-id", legacyMarketingEnabled: true, subscriptionEnabled: true, persistentProgressEnabled: true);
        settings.CopyFrom(Read(EarlierServerText));

        settings.CopyFrom(Read(serverText));

        Assert.Equal(storeId, settings.AppStoreId);
        Assert.Equal(minVersion, settings.MinClientVersion);
        Assert.Equal(legacy, settings.LegacyMarketingEnabled);
        Assert.Equal(trackProgress, settings.TrackProgress);
        Assert.Equal(firstOpenToken, settings.AdjustFirstOpenEventToken);
        Assert.False(settings.SubscriptionEnabled);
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
}
