using TrackerServer.Faults;
using Zel.Sdk.Core;
using Zel.Sdk.Tests.Support;

namespace Zel.Sdk.Tests.Reliability;

/// <summary>The game killed between a level's stop and the tracker's answer; the next launch starts on what the kill left on disk.</summary>
public sealed class KillTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zel-kill-tests-" + Guid.NewGuid().ToString("N"));
    private Tracker? _tracker;

    private Tracker Tracker => _tracker!;

    public async Task InitializeAsync() => _tracker = await Tracker.StartAsync();

    public async Task DisposeAsync()
    {
        await Tracker.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AStoppedLevelNotYetStored_IsUploadedByTheNextLaunch_Once(bool persistent, bool trackerRefusesFirst)
    {
        using (var first = new SdkWorld(folder: _folder))
        {
            Launch(first, persistent);
            ZelGm.PlayerProgress.StartProgress();
            // The clock waits for the answer, so the running level's duration does not grow with the machine's load.
            Assert.True(first.RunUntil(() => !ZelGm.PlayerProgress.IsUploading && ZelGm.PlayerProgress.FinishedSteps.Count == 0, holdClockForAnswers: true));
            // The answer comes too late for this run (or says "try again"), so the step is still the game's when it dies.
            Tracker.Admin.SetFault("updatePlayerProgress", trackerRefusesFirst ? new FaultPlan { ReturnCode = -1, Count = 1 } : new FaultPlan { DelayMs = 3000, Count = 1 });
            first.Host.RunFor(10);
            ZelGm.PlayerProgress.OnPauseStateChanged(true); // in persistent mode the running level is stored here
            first.Preferences.Save();
            ZelGm.PlayerProgress.OnPauseStateChanged(false);
            first.Host.RunFor(20);
            ZelGm.PlayerProgress.StopProgress(1);
            if (trackerRefusesFirst)
                Assert.True(first.StepUntil(() => !ZelGm.PlayerProgress.IsUploading));
            else
                first.Host.Step(3);
            Assert.NotEmpty(ZelGm.PlayerProgress.FinishedSteps);
            Assert.DoesNotContain(TrackerRows.ProgressSteps(Tracker.Instance), r => r.Name == "L001");
        } // killed: nothing is saved on the way out

        using var next = new SdkWorld(folder: _folder);
        Launch(next, persistent);
        Assert.True(next.RunUntil(() => ZelGm.IsInitialized && !ZelGm.PlayerProgress.IsUploading && ZelGm.PlayerProgress.FinishedSteps.Count == 0));
        next.Host.RunFor(5);

        Assert.Equal([("GameStart", 1, 1, 0), ("L001", 1, 1, 30)], TrackerRows.ProgressSteps(Tracker.Instance));
        Assert.Equal(2, ZelGm.PlayerProgress.CurrentLevel);
        // A finished level is never taken up again as a running one.
        Assert.Empty(ZelGm.PlayerProgress.RunningSteps);
        Assert.False(next.Preferences.HasKey("gmPlayerProgress"));
    }

    [Fact]
    public void PersistentMode_ALevelInterruptedByClosingTheApp_ContinuesCountingOnTheNextStart()
    {
        using (var first = new SdkWorld(folder: _folder))
        {
            Launch(first, persistent: true);
            ZelGm.PlayerProgress.StartProgress();
            first.Host.RunFor(12);
            ZelGm.PlayerProgress.OnPauseStateChanged(true);
            first.Preferences.Save(); // the engine saves the preferences after every pause
        }

        using var next = new SdkWorld(folder: _folder);
        Launch(next, persistent: true);
        ZelGm.PlayerProgress.StartProgress();
        next.Host.RunFor(8);
        ZelGm.PlayerProgress.StopProgress(0);
        Assert.True(next.RunUntil(() => !ZelGm.PlayerProgress.IsUploading && ZelGm.PlayerProgress.FinishedSteps.Count == 0));

        Assert.Contains(("L001", 0, 1, 20), TrackerRows.ProgressSteps(Tracker.Instance));
    }

    private void Launch(SdkWorld world, bool persistent)
    {
        ZelGm.Create(new ZelGmGameSettings("", legacyMarketingEnabled: true, subscriptionEnabled: false, persistentProgressEnabled: persistent),
            Tracker.Url, world.Services);
        ZelGm.Initialize(world.NewConfig(Tracker.GameId, Tracker.SecretKey));
        Assert.True(world.StepUntil(() => ZelGm.IsInitialized));
    }
}
