/*
 * Plays one fixed script of two levels, three pauses and a recovery against a real HTTP tracker,
 * once per kind of failure, then compares the stored rows with exact statuses and durations. The
 * theory method drives it: Break installs the failure, RecoverAsync lifts it, and AllDelivered
 * tells when the SDK has nothing left to send. Game time is stepped by hand while HTTP answers
 * need real time, so both must pass. The nullable tracker field is shared state, where null means
 * stopped. Expected durations are sums of the seconds given to the helpers, so changing a wait
 * changes them.
 */
using System.Net;
using System.Net.Sockets;
using TrackerServer.Faults;
using TrackerServer.Hosting;
using Zel.Sdk.Core;
using Zel.Sdk.Platform;
using Zel.Sdk.Progress;
using Zel.Sdk.Reporting;
using Zel.Sdk.Tests.Support;
using static Zel.Sdk.Core.ZelGm.InitializationStatus;

namespace Zel.Sdk.Tests.Reliability;

/// <summary>The tracker failing in every way we know of while two levels are played and the app pauses between them.</summary>
public enum TrackerFault
{
    /// <summary>
    /// Nothing listens on the port until RecoverAsync starts the first tracker, so even
    /// initialization cannot succeed before that.
    /// </summary>
    DownAtStart,
    Http500,
    ReturnCodeMinus1,
    ReturnCode2,
    NonJsonBody,
    SlowerThanTheTimeOut,
    /// <summary>
    /// The tracker stops once level 1 and the first session are stored, and a new one opens the
    /// same database, so the rows of both runs must add up without repeats.
    /// </summary>
    RestartedBetweenLevels,
}

/// <summary>
/// Progress and sessions through each tracker fault, over real HTTP to our tracker on a fixed port and database,
/// with the game on the fake clock. What counts is what the tracker's tables hold once it has recovered.
/// </summary>
public sealed class FaultMatrixTests : IAsyncLifetime
{
    private readonly string _databaseFolder = Path.Combine(Path.GetTempPath(), "zel-fault-matrix-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Picked once per test, because the SDK gets its URL at creation and a restarted tracker has
    /// to answer at that same address.
    /// </summary>
    private readonly int _port = FreePort();
    private readonly ShortTimeoutTransport _transport = new();
    private readonly SdkWorld _world = new();
    private TrackerServerInstance? _tracker;

    private static ZelGmPlayerProgress Progress => ZelGm.PlayerProgress;

    private static ZelGmReporting Reporting => ZelGm.Reporting;

    private string DatabasePath => Path.Combine(_databaseFolder, "tracker.db");

    private TrackerServerInstance Tracker => _tracker ?? throw new InvalidOperationException("The tracker is not running.");

    public Task InitializeAsync()
    {
        Directory.CreateDirectory(_databaseFolder);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The game goes first so that it no longer sends to a closing tracker, and the tracker
        // stops before the folder holding its database is deleted.
        _world.Dispose();
        await StopTrackerAsync();
        Directory.Delete(_databaseFolder, recursive: true);
    }

    [Theory]
    [InlineData(TrackerFault.DownAtStart)]
    [InlineData(TrackerFault.Http500)]
    [InlineData(TrackerFault.ReturnCodeMinus1)]
    [InlineData(TrackerFault.ReturnCode2)]
    [InlineData(TrackerFault.NonJsonBody)]
    [InlineData(TrackerFault.SlowerThanTheTimeOut)]
    [InlineData(TrackerFault.RestartedBetweenLevels)]
    public async Task EveryFinishedStepAndEverySession_IsStoredOnce_OnceTheTrackerRecovers(TrackerFault fault)
    {
        var down = fault == TrackerFault.DownAtStart;
        if (!down)
            await StartTrackerAsync();
        var services = new ZelGmServices { Preferences = _world.Preferences, Transport = _transport, Device = _world.Device, Clock = _world.Host.Clock };
        ZelGm.Create(new ZelGmGameSettings("", legacyMarketingEnabled: true, subscriptionEnabled: false, persistentProgressEnabled: false),
            "http://127.0.0.1:" + _port + "/tracker", services);
        ZelGm.Initialize(new ZelGmConfig(Support.Tracker.GameId, Support.Tracker.SecretKey, services));
        // With no tracker, 25 game seconds pass uninitialized and later count towards GameStart.
        // Otherwise initialization finishes before the fault is set, so the fault meets only
        // progress and session reports.
        if (down)
            RunWithNetwork(25);
        else
            Assert.True(_world.StepUntil(() => ZelGm.IsInitialized));
        Break(fault);

        RunWithNetwork(3);
        PlayLevel(seconds: 30, status: 1);
        Reporting.OnPauseStateChanged(true);
        if (fault == TrackerFault.RestartedBetweenLevels)
        {
            Assert.True(_world.RunUntil(AllDelivered), "level 1 and the first session did not arrive before the restart");
            await StopTrackerAsync();
        }

        Reporting.OnPauseStateChanged(false);
        PlayLevel(seconds: 20, status: 0);
        Reporting.OnPauseStateChanged(true);
        RunWithNetwork(25);
        // A stopped tracker cannot be asked for its rows, so this check needs a running one; the
        // next assert covers both cases.
        if (_tracker is not null)
            Assert.DoesNotContain(TrackerRows.ProgressSteps(Tracker), row => row.Name == "L002");
        Assert.False(AllDelivered(), "nothing was left to recover");

        await RecoverAsync();
        Assert.True(_world.RunUntil(AllDelivered, wallSeconds: 30), $"still pending after recovery: {Progress.FinishedSteps.Count} steps, {Reporting.SessionsOnTheirWay} sessions");
        // One more session of 5 seconds, played with the tracker healthy; after DownAtStart it is
        // the only one that counts.
        Reporting.OnPauseStateChanged(false);
        _world.Host.RunFor(5);
        Reporting.OnPauseStateChanged(true);
        Assert.True(_world.RunUntil(AllDelivered));

        // GameStart lasts until the first StartProgress: the 3 seconds just before level 1, plus
        // the 25 spent without a tracker, which makes 28.
        var gameStart = down ? 28 : 3;
        Assert.Equal([("GameStart", 1, 1, gameStart), ("L001", 1, 1, 30), ("L002", 0, 1, 20)], TrackerRows.ProgressSteps(Tracker));
        // Pauses before the first successful initialization are not sessions. Reports on their way at the same
        // time may be stored in either order.
        Assert.Equal(down ? [5] : [5, 21, 34], TrackerRows.SessionDurations(Tracker).Order());
        Assert.DoesNotContain(_world.Errors, e => e.Contains("Exception:", StringComparison.Ordinal));
        // The transport cuts time-outs short but records the one it was asked for, so the SDK's
        // own 10 seconds can still be checked.
        Assert.All(_transport.Posts.Where(p => p.Url.EndsWith("/updatePlayerProgress", StringComparison.Ordinal)), p => Assert.Equal(10, p.AskedTimeoutSeconds));
        Assert.False(_world.Preferences.HasKey("gmPlayerProgress"));
    }

    private void Break(TrackerFault fault)
    {
        // DownAtStart and RestartedBetweenLevels get no plan, because their failure is a tracker
        // that is not running. Returning early for them also keeps the Tracker property from
        // throwing when none was started.
        var plan = fault switch
        {
            TrackerFault.Http500 => new FaultPlan { HttpStatus = 500 },
            TrackerFault.ReturnCodeMinus1 => new FaultPlan { ReturnCode = -1 },
            TrackerFault.ReturnCode2 => new FaultPlan { ReturnCode = 2 },
            TrackerFault.NonJsonBody => new FaultPlan { NonJsonBody = true },
            // Longer than the (shortened) progress time-out; sessions wait for their answer without one.
            TrackerFault.SlowerThanTheTimeOut => new FaultPlan { DelayMs = 2500 },
            _ => null,
        };
        if (plan is null)
            return;
        Tracker.Admin.SetFault("updatePlayerProgress", plan);
        Tracker.Admin.SetFault("updateSession", plan);
    }

    private async Task RecoverAsync()
    {
        // A stopped tracker is started again on the same port and database; a running one only has
        // to drop its fault plans.
        if (_tracker is null)
            await StartTrackerAsync();
        else
            Tracker.Admin.ClearFaults();
    }

    private void PlayLevel(int seconds, int status)
    {
        // The extra second after the stop belongs to no level but does count for the session: 3 +
        // 30 + 1 gives the session of 34 seconds, 20 + 1 the one of 21.
        Progress.StartProgress();
        _world.Host.RunFor(seconds);
        Progress.StopProgress(status);
        _world.Host.RunFor(1);
    }

    private static bool AllDelivered() =>
        ZelGm.IsInitialized && !Progress.IsUploading && Progress.FinishedSteps.Count == 0 && Reporting.SessionsOnTheirWay == 0;

    /// <summary>Lets fake seconds pass in tenths while failing requests come back.</summary>
    private void RunWithNetwork(double seconds)
    {
        // For 25 seconds this makes 250 frames. The sleep gives real requests a moment to finish
        // between frames, which stepping the fake clock alone would not.
        for (var frame = 0; frame < seconds * 10; frame++)
        {
            _world.Host.Step(0.1f);
            Thread.Sleep(1);
        }
    }

    private async Task StartTrackerAsync() =>
        _tracker = await TrackerServerHost.StartAsync(Support.Tracker.HostOptions(DatabasePath, _port));

    private async Task StopTrackerAsync()
    {
        if (_tracker is null)
            return;
        await _tracker.DisposeAsync();
        // Null makes RecoverAsync start a new tracker and turns a second stop, as in DisposeAsync,
        // into a no-op.
        _tracker = null;
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose an unused port; the number is known only after Start, and
        // Stop frees it for the tracker to bind.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
