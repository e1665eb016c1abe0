/*
 * Drives the SDK's pause and resume signals on a fake clock and checks what each foreground period
 * sends to the tracker. The usual path is to initialize, advance the clock, pause, wait until no
 * session is on its way, then compare the stored durations, the logged request or the posted form.
 * Waiting moves the fake clock too, so the tests wait only while paused, when time is not counted.
 * The ad-view test skips initialization, since it looks only at counts held in memory.
 */
using TrackerServer.Faults;
using Zel.Sdk.Core;
using Zel.Sdk.Reporting;
using Zel.Sdk.Tests.Support;
using static Zel.Sdk.Core.ZelGm.InitializationStatus;

namespace Zel.Sdk.Tests.Reporting;

/// <summary>Foreground periods on the fake clock, reported to our tracker and read back from its tables.</summary>
public class SessionReportingTests : TrackerTest
{
    private static ZelGmReporting Reporting => ZelGm.Reporting;

    [Fact]
    public async Task EachPause_ReportsTheForegroundPeriodSinceInitializationOrTheLastResume()
    {
        InitializeSdk();
        World.Host.RunFor(95);
        Reporting.OnPauseStateChanged(true);
        WaitForSessions(); // reports on their way together may be stored in either order
        World.Host.RunFor(600); // in the background: not counted
        Reporting.OnPauseStateChanged(false);
        World.Host.RunFor(30);
        Reporting.OnPauseStateChanged(true);

        WaitForSessions();
        Assert.Equal([95, 30], TrackerRows.SessionDurations(Tracker.Instance));
        var stored = await Tracker.Admin.GetRequestLogAsync("updateSession");
        // The tracker's game settings leave legacy counting out, which turns it off: impressions go instead.
        Assert.Equal(["clientApiVersion", "secretKey", "gameId", "playerId", "duration", "impressionData"], stored[0].FieldNames);
        Assert.Equal("""{"impressionDataList":[]}""", stored[0].Field("impressionData"));
        Assert.Equal(0, World.Transport.Posts[^1].TimeoutSeconds);
        Assert.Contains("[DEBUG] [ZelGm] : Paused,\nTimeBeforePause: 95", World.Lines);
    }

    [Fact]
    public void RepeatedPausesOrResumes_CountEachForegroundPeriodOnce()
    {
        // A resume while already in the foreground does not restart the period, so 7 + 3 gives 10.
        // A second pause with no resume between reports nothing, and the 50 seconds before it are
        // not counted.
        InitializeSdk();
        World.Host.RunFor(7);
        Reporting.OnPauseStateChanged(false);
        World.Host.RunFor(3);
        Reporting.OnPauseStateChanged(true);
        WaitForSessions();
        World.Host.RunFor(50);
        Reporting.OnPauseStateChanged(true);
        Reporting.OnPauseStateChanged(false);
        World.Host.RunFor(6);
        Reporting.OnPauseStateChanged(true);

        WaitForSessions();
        Assert.Equal([10, 6], TrackerRows.SessionDurations(Tracker.Instance));
    }

    [Fact]
    public void PausesBeforeInitialization_AreNotSeen()
    {
        // These 20 seconds and the pause after them leave no session: the period starts at
        // initialization, so only the later 4 seconds are stored.
        World.Host.RunFor(20);
        Reporting.OnPauseStateChanged(true);
        Reporting.OnPauseStateChanged(false);
        InitializeSdk();
        World.Host.RunFor(4);
        Reporting.OnPauseStateChanged(true);

        WaitForSessions();
        Assert.Equal([4], TrackerRows.SessionDurations(Tracker.Instance));
    }

    [Theory]
    [InlineData(0.4, null)]
    [InlineData(0.5, null)]
    [InlineData(1.5, 2)]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    public async Task ThePeriodIsRoundedHalfToEven_AndAPeriodOf0IsRefusedKeepingItsAdsForTheNextReport(double seconds, int? reported)
    {
        InitializeSdk();
        Reporting.SaveAdWatched(AdFormat.Banner);
        // One frame carries the whole period, and the halves are exact as floats, so 2.5 is a true
        // tie and goes down to 2, while 1.5 goes up to 2.
        World.Host.Step(1, (float)seconds);

        Reporting.OnPauseStateChanged(true);
        WaitForSessions();
        Reporting.OnPauseStateChanged(false);
        Reporting.SaveAdWatched(AdFormat.Banner);
        World.Host.RunFor(10);
        Reporting.OnPauseStateChanged(true);

        WaitForSessions();
        Assert.Equal(reported is { } first ? [first, 10] : [10], TrackerRows.SessionDurations(Tracker.Instance));
        var last = (await Tracker.Admin.GetRequestLogAsync("updateSession"))[^1];
        // A refused period leaves the first banner in memory, so the next report counts 1 + 1 = 2;
        // an accepted one has already taken it, which leaves 1.
        var banners = reported is null ? 2 : 1;
        Assert.Equal($$"""{"impressionDataList":[{"n":"NaN","g":null,"f":"Banner","c":{{banners}},"r":0,"v":null}]}""", last.Field("impressionData"));
        Assert.Equal(reported is null ? 1 : 0, World.Errors.Count(e => e == "[ZelGm] : Duration can NOT be lower than 1!"));
    }

    [Fact]
    public void LegacyCounting_SendsTheThreeCountersInsteadOfImpressions()
    {
        // The tracker's answer switches legacy counting on; its player id is made up, so only the form is looked at.
        Tracker.Admin.SetFault("initialize", new FaultPlan { Body = """{"ServerReturnCode":0,"playerId":17,"gameSettings":"{\"legacyMarketingEnabled\":true}"}""" });
        InitializeSdk();
        Reporting.SaveAdWatched(AdFormat.Banner);
        Reporting.SaveAdWatched(AdFormat.RewardedVideo);
        Reporting.SaveAdWatched(AdFormat.Banner);
        World.Host.RunFor(12);

        Reporting.OnPauseStateChanged(true);

        // The three fields skipped are clientApiVersion, secretKey and gameId, which lead the
        // form.
        var fields = World.Transport.Posts[^1].Form.Fields.Skip(3).Select(f => (f.Key, f.Value));
        Assert.Equal([("playerId", "17"), ("duration", "12"), ("rewardedWatched", "1"), ("interstitialWatched", "0"), ("bannerWatched", "2")], fields);
        // No frame runs after the pause, so the counters are cleared within that call, before any
        // answer is handled.
        Assert.Equal((0, 0, 0), (Reporting.BannerCountInCurrentSession, Reporting.RewardedCountInCurrentSession, Reporting.InterstitialCountInCurrentSession));
        Assert.Empty(Reporting.ImpressionEntries);
    }

    [Fact]
    public void AdViews_AreCountedByFormat_AndImpressionsOfOneNetworkAndFormatMerge()
    {
        Reporting.SaveAdWatched(AdFormat.Interstitial);
        Reporting.SaveAdWatched(AdFormat.Native);
        Reporting.SaveAdWatched(AdFormat.None);
        Reporting.SaveAdWatched(new ImpressionData("net", "grp", "Banner", 2, 0.25f, "9.1"));
        Reporting.SaveAdWatched(new ImpressionData("net", "other", "Banner", 3, 0.5f, "9.2"));

        // The five banners of the two ImpressionData calls do not show here: only the AdFormat
        // overload raises these counters.
        Assert.Equal((1, 0, 0), (Reporting.InterstitialCountInCurrentSession, Reporting.BannerCountInCurrentSession, Reporting.RewardedCountInCurrentSession));
        // Native and None both give an empty format name, so they share the key "NaN_" and reach a
        // count of 2.
        Assert.Equal(["NaN_Fullscreen", "NaN_", "net_Banner"], Reporting.ImpressionEntries.Keys);
        Assert.Equal(2, Reporting.ImpressionEntries["NaN_"].WatchCount);
        Assert.Null(Reporting.ImpressionEntries["NaN_"].AdUnitFormat);
        var merged = Reporting.ImpressionEntries["net_Banner"];
        // Counts and revenue add up (2 + 3, 0.25 + 0.5), while group and version stay those of the
        // first impression.
        Assert.Equal((5, 0.75f, "grp", "9.1"), (merged.WatchCount, merged.AdRevenue, merged.AdGroupType, merged.MopubSdkVersion));
    }

    private void WaitForSessions() => Assert.True(World.RunUntil(() => Reporting.SessionsOnTheirWay == 0), "a session report got no answer");

    private void InitializeSdk()
    {
        ZelGm.Initialize(NewConfig());
        // This wait uses zero-length frames, so the first period starts with nothing on the clock.
        // Accepting Failed as well ends the wait at once on a failure, which the next assert then
        // reports.
        WaitForStatus(Initialized, Failed);
        Assert.Equal(Initialized, ZelGm.Status);
    }
}
