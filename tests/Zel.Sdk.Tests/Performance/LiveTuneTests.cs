/*
 * Runs the live tuner from start to report: StartAsync brings up a tracker, a world with a display
 * and an initialized SDK, and each test then steps frames of a chosen length to dictate the frame
 * rate that is measured. Quick tuning runs by itself on the first frames, unless a stored or
 * server setting is there or tuning is disabled. Later measurements need TakeSnapshot, enough
 * frames to finish it, and then ApplyResult, in that order. Results are read from the tuner's
 * events, the screen, the preferences, the log and the reports that reached the tracker.
 */
using Engine.Device;
using Zel.Sdk.Controller;
using Zel.Sdk.Core;
using Zel.Sdk.Performance;
using Zel.Sdk.Tests.Support;

namespace Zel.Sdk.Tests.Performance;

/// <summary>
/// Live tuning with the SDK controller against our tracker: the quality setting it picks from the stored copy,
/// the tracker or the measured frame rate becomes the render scale and the target frame rate of the screen.
/// </summary>
public class LiveTuneTests
{
    /// <summary>
    /// The order matters: the before hook fills the preferences and the display is set up before
    /// the controller is added, so both are in place when the SDK initializes. A null serverQuality
    /// means the tracker has no setting to offer. The caller owns the returned tracker and world,
    /// and by declaring the tracker first disposes the world before the tracker it talks to.
    /// </summary>
    private static async Task<(Tracker Tracker, SdkWorld World, HeadlessDisplay Display)> StartAsync(
        int? serverQuality, string gameSettings = """{"liveTuneEnabled":true}""", int width = 1280, int height = 720, Action<SdkWorld>? before = null)
    {
        var tracker = await Tracker.StartAsync(gameSettingsJson: gameSettings, qualitySetting: serverQuality);
        var world = new SdkWorld();
        before?.Invoke(world);
        var display = world.UseDisplay(width, height);
        world.AddController(tracker.Url);
        // The answer arrives in zero-length frames; the tuner then runs on the frames the test steps.
        Assert.True(world.StepUntil(() => ZelGm.IsInitialized), "the SDK did not initialize");
        return (tracker, world, display);
    }

    /// <summary>
    /// Read from the static SDK on each use, so it can only be used once StartAsync has seen the
    /// SDK initialize.
    /// </summary>
    private static ZelGmLiveTune LiveTune => ZelGm.LiveTune!;

    /// <summary>
    /// The expected values follow nearest(fps × 9 / target + 1), held within 1 to 10. Halves show
    /// the rounding: 30 of 60 gives 5.5 and becomes 6, while 10 of 60 gives 2.5 and becomes 2, and
    /// 50 of 60 gives 8.5 and becomes 8. At the ends, 200 FPS gives 31 and is cut to 10, and 0 FPS
    /// gives exactly 1.
    /// </summary>
    [Theory]
    [InlineData(45f, 60, 8)]
    [InlineData(30f, 60, 6)]
    [InlineData(10f, 60, 2)]
    [InlineData(5f, 60, 2)]
    [InlineData(3f, 60, 1)]
    [InlineData(25f, 60, 5)]
    [InlineData(50f, 60, 8)]
    [InlineData(20f, 30, 7)]
    [InlineData(200f, 60, 10)]
    [InlineData(0f, 60, 1)]
    public void CalculateQualitySetting_RoundsHalvesToEvenWithinOneToTen(float fps, int target, int expected) =>
        Assert.Equal(expected, ZelGmLiveTune.CalculateQualitySetting(fps, target));

    /// <summary>
    /// The stored 7 wins over the tracker's 3 and completes tuning without a measurement. The
    /// expected sizes fit a scale of 0.5 + (quality - 1) / 18, which for 7 is 0.8333: 1080 × 2340
    /// becomes 900 × 1950.
    /// </summary>
    [Fact]
    public async Task StoredSetting_IsAppliedAtStart_AsTheResolution_AndEndsTuning()
    {
        var (tracker, world, display) = await StartAsync(serverQuality: 3, width: 1080, height: 2340, before: w => w.Preferences.SetInt("qualitySetting", 7));
        await using var _ = tracker;
        using var __ = world;
        var resolutions = new List<(int, int)>();
        // Subscribed before any frame with a length is stepped, because the tuner applies the
        // stored setting on those frames.
        ZelGmControllerBase.ResolutionChanged += (w, h) => resolutions.Add((w, h));

        world.Host.RunFor(4);

        Assert.True(LiveTune.IsTuningCompleted);
        Assert.Equal([(900, 1950)], resolutions);
        Assert.Equal(900f / 1080f, display.RenderScale, 5);
        Assert.Equal((900, 1950), (DeviceScreen.Width, DeviceScreen.Height));
        Assert.Equal((60, 0), (display.TargetFrameRate, display.VSyncCount));
        Assert.DoesNotContain(world.Lines, l => l.Contains("QuickTune is started", StringComparison.Ordinal));

        // Quality 10 is the initial resolution again, and nothing is announced.
        LiveTune.SetQualitySetting(10);
        Assert.Equal(1f, display.RenderScale);
        Assert.Single(resolutions);
        Assert.Empty(tracker.PerformanceReports());
    }

    /// <summary>
    /// Quality 1 halves the screen, so 1281 × 721 gives 640.5 × 360.5 and becomes 640 × 360, while
    /// 1285 gives 642.5 and becomes 642. Quality 4 is a scale of 2/3: 1280 × 720 gives 853.33 ×
    /// 480.
    /// </summary>
    [Theory]
    // stored setting, screen, resolution set (halves to even); quality 10 is the screen itself and announces nothing
    [InlineData(1, 1281, 721, 640, 360)]
    [InlineData(1, 1285, 725, 642, 362)]
    [InlineData(4, 1280, 720, 853, 480)]
    [InlineData(10, 1280, 720, 1280, 720)]
    public async Task QualitySetting_BecomesTheResolution(int stored, int width, int height, int expectedWidth, int expectedHeight)
    {
        var (tracker, world, _) = await StartAsync(serverQuality: null, width: width, height: height, before: w => w.Preferences.SetInt("qualitySetting", stored));
        await using var __ = tracker;
        using var ___ = world;
        var resolutions = new List<(int, int)>();
        ZelGmControllerBase.ResolutionChanged += (w, h) => resolutions.Add((w, h));

        world.Host.RunFor(1);

        Assert.Equal((expectedWidth, expectedHeight), (DeviceScreen.Width, DeviceScreen.Height));
        Assert.Equal(stored == 10 ? [] : [(expectedWidth, expectedHeight)], resolutions);
        Assert.Contains("[DEBUG] [ZelGmController] : Resolution is set. W: " + expectedWidth + ", H: " + expectedHeight, world.Lines);
    }

    /// <summary>
    /// 20 FPS gives 20 × 9 / 60 + 1 = 4, and 10 FPS gives 2.5, rounded to 2. At 50 FPS the formula
    /// alone would give 8, yet the setting stays at 10 and no event is raised, so quick tuning does
    /// not lower the quality at that rate.
    /// </summary>
    [Theory]
    // frame time, quality setting after quick tuning, render width
    [InlineData(0.02f, 10, 1280)]
    [InlineData(0.05f, 4, 853)]
    [InlineData(0.1f, 2, 711)]
    public async Task QuickTuning_LowersTheQualityWhenFramesAreSlow(float frameTime, int quality, int width)
    {
        var (tracker, world, display) = await StartAsync(serverQuality: null);
        await using var _ = tracker;
        using var __ = world;
        var applied = new List<int>();
        LiveTune.QualitySettingsApplied += applied.Add;

        // 30 samples, each wait of 1/15 s ending on a frame: at most 3 s at 10 FPS.
        world.Host.RunFor(4, frameTime);

        Assert.Equal(quality == 10 ? [] : [quality], applied);
        Assert.Equal(quality, LiveTune.CurrentQualitySetting);
        Assert.Equal(width, DeviceScreen.Width);
        Assert.Equal(width / 1280f, display.RenderScale, 5);
        // Quick tuning leaves tuning open: nothing stored, nothing reported.
        Assert.False(LiveTune.IsTuningCompleted);
        Assert.False(world.Preferences.HasKey("qualitySetting"));
        Assert.Empty(tracker.PerformanceReports());
    }

    /// <summary>
    /// Follows one tuning from the first measurement to the report: 10 to 5 by quick tuning, 5 to 4
    /// by the first snapshot, and 4 confirmed by the second. The event, the preferences and the
    /// tracker must all agree on the final 4.
    /// </summary>
    [Fact]
    public async Task Snapshots_MoveTheSettingUntilNothingChanges_ThenStoreAndReportIt()
    {
        var (tracker, world, display) = await StartAsync(serverQuality: null);
        await using var _ = tracker;
        using var __ = world;
        var completed = new List<(int, int, LiveTuneSource)>();
        LiveTune.TuningCompleted += (q, fps, source) => completed.Add((q, fps, source));

        // 25 FPS: quick tuning picks nearest(25 × 9 / 60 + 1) = 5.
        world.Host.RunFor(3, 0.04f);
        Assert.Equal(5, LiveTune.CurrentQualitySetting);
        Assert.Equal((924, 520), (DeviceScreen.Width, DeviceScreen.Height));

        // 50 FPS at 5: better, but the formula's 8 is not below 5, so one step down.
        LiveTune.TakeSnapshot(1);
        // A snapshot of 1 s only fills while frames are stepped, so 1.5 s leaves room for it to
        // end before ApplyResult uses it.
        world.Host.RunFor(1.5, 0.02f);
        LiveTune.ApplyResult();
        Assert.Equal(4, LiveTune.CurrentQualitySetting);

        // 50 FPS again: nothing changed, so 4 is final.
        LiveTune.TakeSnapshot(1);
        world.Host.RunFor(1.5, 0.02f);
        LiveTune.ApplyResult();

        Assert.True(LiveTune.IsTuningCompleted);
        Assert.Equal([(4, 50, LiveTuneSource.Runtime)], completed);
        Assert.Equal(4, world.Preferences.GetInt("qualitySetting"));
        // The final target is the measured 50 FPS and no longer the initial 60.
        Assert.Equal(50, display.TargetFrameRate);
        Assert.True(world.StepUntil(() => world.Lines.Contains("[ZelGmLiveTune] : Performance report is sent!")), "the report was not acknowledged");
        // The report carries the final quality, then 25, the rate first measured at quality 10,
        // then 50, the rate at the final setting.
        Assert.Equal([(4L, 25L, 50L, "Desktop PC")], tracker.PerformanceReports());

        // Completed for the run: further snapshots are refused.
        LiveTune.TakeSnapshot(1);
        Assert.Contains("[DEBUG] [ZelGmLiveTune] : Tuning is already completed", world.Lines);
    }

    /// <summary>
    /// Stepping back to a setting that already has a measurement ends the tuning instead of
    /// measuring again, which keeps it from swinging between 4 and 5.
    /// </summary>
    [Fact]
    public async Task GoingBackToAMeasuredSetting_FinalizesTheBestMeasuredOne_AndTheSecondReportIsRefused()
    {
        var (tracker, world, _) = await StartAsync(serverQuality: null);
        await using var __ = tracker;
        using var ___ = world;
        var completed = new List<(int, int, LiveTuneSource)>();
        LiveTune.TuningCompleted += (q, fps, source) => completed.Add((q, fps, source));
        // Measured: 10 at 25 FPS (quick tuning picks 5), then 5 at 50 FPS (one step down to 4).
        world.Host.RunFor(3, 0.04f);
        LiveTune.TakeSnapshot(1);
        world.Host.RunFor(1.5, 0.02f);
        LiveTune.ApplyResult();
        Assert.Equal(4, LiveTune.CurrentQualitySetting);

        // 44.4 FPS at 4 is a little worse than 50: back to 5, which was measured, so the best one (5) is final.
        LiveTune.TakeSnapshot(1);
        world.Host.RunFor(1.5, 0.0225f);
        LiveTune.ApplyResult();

        Assert.Contains("[DEBUG] [ZelGmLiveTune] : Gone a little bad, go back and stay", world.Lines);
        Assert.Contains("[DEBUG] [ZelGmLiveTune] : ## BEST SAMPLE: QualitySetting: 5, FPS: 50", world.Lines);
        // Completion is raised twice with the same values, so a handler has to bear a repeated
        // call. Each one starts a report, and the second start is refused because the first is
        // still running, which is why the tracker ends up with one row.
        Assert.Equal([(5, 50, LiveTuneSource.Runtime), (5, 50, LiveTuneSource.Runtime)], completed);
        Assert.Equal(5, world.Preferences.GetInt("qualitySetting"));
        Assert.Contains(world.Errors, e => e.Contains("Coroutine ALREADY exists!", StringComparison.Ordinal));
        Assert.True(world.StepUntil(() => world.Lines.Contains("[ZelGmLiveTune] : Performance report is sent!")), "the report was not acknowledged");
        Assert.Equal([(5L, 25L, 50L, "Desktop PC")], tracker.PerformanceReports());
    }

    /// <summary>
    /// Quick tuning at 25 FPS has set 5, then the snapshot measures 20 FPS. The target falls to 30,
    /// but the quality still goes down to 4. The formula with the new target would give 20 × 9 / 30
    /// + 1 = 7 and raise it.
    /// </summary>
    [Fact]
    public async Task SlowSnapshot_DropsTheTargetTo30()
    {
        var (tracker, world, display) = await StartAsync(serverQuality: null);
        await using var _ = tracker;
        using var __ = world;
        world.Host.RunFor(3, 0.04f);

        LiveTune.TakeSnapshot(1);
        world.Host.RunFor(1.5, 0.05f);
        LiveTune.ApplyResult();

        Assert.Equal(30, LiveTune.TargetFps);
        Assert.Equal(30, display.TargetFrameRate);
        Assert.Equal(4, LiveTune.CurrentQualitySetting);
    }

    /// <summary>
    /// A server setting, unlike a stored one, is a starting point: it is applied without completing
    /// the tuning. No rate has been measured yet at that point, so the first snapshot has nothing
    /// to be compared with and only the second can decide.
    /// </summary>
    [Fact]
    public async Task ServerSetting_IsApplied_ButASnapshotWaitsForASecondOne()
    {
        var (tracker, world, _) = await StartAsync(serverQuality: 6);
        await using var __ = tracker;
        using var ___ = world;
        var completed = new List<(int, int, LiveTuneSource)>();
        LiveTune.TuningCompleted += (q, fps, source) => completed.Add((q, fps, source));
        world.Host.RunFor(1);
        Assert.Equal(6, LiveTune.CurrentQualitySetting);
        Assert.False(LiveTune.IsTuningCompleted);

        LiveTune.TakeSnapshot(1);
        world.Host.RunFor(1.5, 0.02f);
        LiveTune.ApplyResult();
        Assert.Contains("[DEBUG] [ZelGmLiveTune] : Config applied but previous snapshot is NOT available. Wait for next capture.", world.Lines);
        Assert.Equal(6, LiveTune.CurrentQualitySetting);

        LiveTune.TakeSnapshot(1);
        world.Host.RunFor(1.5, 0.02f);
        LiveTune.ApplyResult();

        // 50 FPS twice: nothing changed; 6 came from the tracker, so the source stays Remote.
        Assert.Equal([(6, 50, LiveTuneSource.Remote)], completed);
        Assert.Equal(6, world.Preferences.GetInt("qualitySetting"));
    }

    /// <summary>
    /// Two snapshots at the same rate complete the tuning and so trigger the report, which the
    /// tracker answers with HTTP 500. The 30 s stepped afterwards give a retry time to show up, and
    /// the request log must still hold a single entry.
    /// </summary>
    [Fact]
    public async Task RejectedReport_IsLoggedAndNotSentAgain()
    {
        var (tracker, world, _) = await StartAsync(serverQuality: 6);
        await using var __ = tracker;
        using var ___ = world;
        tracker.Admin.SetFault("performance", new TrackerServer.Faults.FaultPlan { HttpStatus = 500 });
        world.Host.RunFor(1);
        for (var snapshot = 0; snapshot < 2; snapshot++)
        {
            LiveTune.TakeSnapshot(1);
            world.Host.RunFor(1.5, 0.02f);
            LiveTune.ApplyResult();
        }

        Assert.True(world.StepUntil(() => world.Errors.Any(e => e.StartsWith("[ZelGmLiveTune] : Performance report REJECTED! responseCode: 500", StringComparison.Ordinal))));
        world.Host.RunFor(30);

        Assert.Single(await tracker.Admin.GetRequestLogAsync("performance"));
        Assert.Empty(tracker.PerformanceReports());
    }

    /// <summary>
    /// Either switch alone turns tuning off. The tracker offers 3 and the frames run at 10 FPS,
    /// which would otherwise lead to 2, so a render scale still at 1 shows that neither source was
    /// used. Calling TakeSnapshot and ApplyResult by hand must change nothing either.
    /// </summary>
    [Theory]
    // the tracker's switch, the stored local switch (absent when null)
    [InlineData(false, null)]
    [InlineData(true, 0)]
    public async Task Disabled_NothingIsMeasuredAppliedOrStored(bool serverSwitch, int? localSwitch)
    {
        var (tracker, world, display) = await StartAsync(serverQuality: 3, gameSettings: "{\"liveTuneEnabled\":" + (serverSwitch ? "true" : "false") + "}",
            before: w =>
            {
                if (localSwitch is { } value)
                    w.Preferences.SetInt("LiveTuneEnabled", value);
            });
        await using var _ = tracker;
        using var __ = world;
        var applied = 0;
        LiveTune.QualitySettingsApplied += _ => applied++;

        world.Host.RunFor(4, 0.1f);
        LiveTune.TakeSnapshot(1);
        world.Host.RunFor(2, 0.1f);
        LiveTune.ApplyResult();

        Assert.False(LiveTune.IsLiveTuneEnabled);
        Assert.Equal(0, applied);
        Assert.Equal(1f, display.RenderScale);
        Assert.False(world.Preferences.HasKey("qualitySetting"));
        Assert.Contains("[DEBUG] [ZelGmLiveTune] : LiveTune is DISABLED", world.Lines);
    }
}
