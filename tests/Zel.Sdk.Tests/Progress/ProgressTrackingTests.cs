/*
 * Drives level progress through its whole life: a step is started, timed on the fake clock,
 * stopped, kept among the finished steps, stored in the preferences and uploaded to a tracker. The
 * progress object is reached through the static SDK and accepts calls before InitializeSdk, but
 * uploads begin only after it. Most tests let simulated time pass, stop a level and wait with
 * IsDelivered. They then compare the tracker's rows, which read as step name, status, count and
 * duration in seconds. Finished steps are keyed by name and status together, so L0011 is level 1
 * won and L0020 is level 2 lost.
 */
using Engine.Storage;
using TrackerServer.Faults;
using Zel.Sdk.Core;
using Zel.Sdk.Progress;
using Zel.Sdk.Tests.Support;
using static Zel.Sdk.Core.ZelGm.InitializationStatus;

namespace Zel.Sdk.Tests.Progress;

/// <summary>Level progress measured on the fake clock and uploaded to our tracker; what arrived is read from its tables.</summary>
public class ProgressTrackingTests : TrackerTest
{
    private static ZelGmPlayerProgress Progress => ZelGm.PlayerProgress;

    /// <summary>
    /// Starting the first level is what finishes GameStart, after 5 s, so it goes up while level 1
    /// is still running. Stopping the level needs a second upload, which carries only the new step.
    /// </summary>
    [Fact]
    public async Task FirstLaunch_GameStartGoesUpAtTheFirstLevel_AndTheWonLevelInASecondUpload()
    {
        InitializeSdk();
        World.Host.RunFor(5);

        Progress.StartProgress();
        // The clock waits for the answer, so the running level's duration does not grow with the machine's load.
        Assert.True(World.RunUntil(IsDelivered, holdClockForAnswers: true));
        Assert.Equal([("GameStart", 1, 1, 5)], TrackerRows.ProgressSteps(Tracker.Instance));
        Assert.Equal(1, World.Preferences.GetInt("gmProgressGameStart"));

        World.Host.RunFor(40);
        Progress.StopProgress(1);
        Assert.True(World.RunUntil(IsDelivered));

        Assert.Equal([("GameStart", 1, 1, 5), ("L001", 1, 1, 40)], TrackerRows.ProgressSteps(Tracker.Instance));
        Assert.Equal(2, Progress.CurrentLevel);
        var uploads = await Tracker.Admin.GetRequestLogAsync("updatePlayerProgress");
        Assert.Equal(2, uploads.Count);
        Assert.Equal(["clientApiVersion", "secretKey", "gameId", "playerId", "progress"], uploads[1].FieldNames);
        Assert.Equal("""[{"stepName":"L001","stepCount":1,"stepDuration":40,"status":1}]""", uploads[1].Field("progress"));
        Assert.Equal(ZelGmPlayerProgress.UploadTimeoutSeconds, World.Transport.Posts[^1].TimeoutSeconds);
        // Once everything is delivered the stored copy is gone, so a later start has nothing to
        // send twice.
        Assert.False(World.Preferences.HasKey("gmPlayerProgress"));
    }

    [Theory]
    [InlineData(1, "L001")]
    [InlineData(7, "L007")]
    [InlineData(123, "L123")]
    [InlineData(1234, "L1234")]
    public void LevelStepNames_HaveAtLeastThreeDigits(int level, string name)
    {
        Progress.StartProgress(level);

        Assert.Equal(name, ZelGmPlayerProgress.LevelStepName(level));
        Assert.Contains(name, Progress.RunningSteps.Keys);
    }

    /// <summary>
    /// Both losses share the key L0030, so they merge into one step with count 2 and 12 + 7 = 19 s.
    /// Before initialization they can only be stored, and they then leave together with GameStart.
    /// Its duration is 0 because the 19 s before initialization do not count for it.
    /// </summary>
    [Fact]
    public async Task LosingLevel3TwiceBeforeInitialization_IsOneUploadWithCount2AndTheSummedDuration()
    {
        Progress.StartProgress(3);
        World.Host.RunFor(12);
        Progress.StopProgress(3, 0);
        Progress.StartProgress(3);
        World.Host.RunFor(7);
        Progress.StopProgress(3, 0);
        Assert.Contains("[ZelGm] : ZelGm is NOT Initialized yet!", World.Errors);
        Assert.True(World.Preferences.HasKey("gmPlayerProgress"));

        InitializeSdk();
        Assert.True(World.RunUntil(IsDelivered));

        Assert.Equal([("GameStart", 1, 1, 0), ("L003", 0, 2, 19)], TrackerRows.ProgressSteps(Tracker.Instance));
        Assert.Single(await Tracker.Admin.GetRequestLogAsync("updatePlayerProgress"));
        Assert.Equal(1, Progress.CurrentLevel); // only a won level moves it
    }

    /// <summary>
    /// A stop looks the step up first, and both the lookup and the stop log the miss, hence two
    /// lines for level 4. The one post is the initialization, so no bad call led to an upload.
    /// </summary>
    [Fact]
    public void StoppingALevelThatNeverStarted_LogsTwiceAndChangesNothing_AndALevelBelow1IsRefused()
    {
        InitializeSdk();

        Progress.StopProgress(4, 1);
        Progress.StartProgress(0);
        Progress.PauseProgress(-2);

        Assert.Equal(
        [
            "[ZelGm] [GetNonFinalizedProgress]: Player progress with key L004 does NOT exist!",
            "[ZelGm] [StopProgress]: Player progress with key L004 does NOT exist!",
            "[ZelGm] : Level can NOT be lower than 1!",
            "[ZelGm] : Level can NOT be lower than 1!",
        ], World.Errors);
        Assert.Equal(1, Progress.CurrentLevel);
        Assert.Equal(["GameStart"], Progress.RunningSteps.Keys);
        Assert.Single(World.Transport.Posts);
    }

    /// <summary>
    /// Only unpaused stretches count: 10 + 5 + 5 + 1 = 21 s. The 100 s paused, the 50 s without
    /// focus and the 30 s paused by the game are left out.
    /// </summary>
    [Fact]
    public void PauseAndFocusLoss_StopTheCount_AndTheGameCanPauseAStepItself()
    {
        InitializeSdk();
        Progress.StartProgress(2);
        World.Host.RunFor(10);
        Progress.OnPauseStateChanged(true);
        World.Host.RunFor(100);
        Progress.OnPauseStateChanged(false);
        World.Host.RunFor(5);
        Progress.OnFocusStateChanged(false);
        World.Host.RunFor(50);
        Progress.OnFocusStateChanged(true);
        World.Host.RunFor(5);
        Progress.PauseProgress(2);
        World.Host.RunFor(30);
        Progress.ResumeProgress(2);
        World.Host.RunFor(1);

        Progress.StopProgress(2, 1);
        Assert.True(World.RunUntil(IsDelivered));

        Assert.Contains(("L002", 1, 1, 21), TrackerRows.ProgressSteps(Tracker.Instance));
        // A step name without the capital L never moves the counter; a won level does.
        Assert.Equal(2, Progress.CurrentLevel);
    }

    /// <summary>
    /// The first upload, with GameStart, is finished before the fault is set, so the single delay
    /// hits the upload of level 1. That answer is held back while 20 simulated seconds pass, and
    /// level 2 therefore ends while the upload is still on its way.
    /// </summary>
    [Fact]
    public async Task ALevelStoppedDuringAnUpload_WaitsForIt_AndGoesUpInTheNextUpload()
    {
        InitializeSdk();
        Progress.StartProgress(1);
        Assert.True(World.RunUntil(IsDelivered));
        Tracker.Admin.SetFault("updatePlayerProgress", new FaultPlan { DelayMs = 1500, Count = 1 });
        World.Host.RunFor(30);
        Progress.StopProgress(1, 1);
        Assert.True(Progress.IsUploading);

        Progress.StartProgress(2);
        World.Host.RunFor(20);
        Progress.StopProgress(2, 0);

        // The step of level 2 waits outside the finished steps, so the answer for level 1 cannot
        // clear it unsent.
        Assert.Equal(["L0011"], Progress.FinishedSteps.Keys);
        // The waiting step is stored with the one on its way, so a kill now loses neither.
        Assert.True(ProgressText.TryRead(World.Preferences.GetString("gmPlayerProgress"), out var stored));
        Assert.Equal(["L0011", "L0020"], stored.Keys);
        Assert.True(World.RunUntil(IsDelivered));

        var uploads = await Tracker.Admin.GetRequestLogAsync("updatePlayerProgress");
        Assert.Equal(3, uploads.Count);
        Assert.Equal("""[{"stepName":"L001","stepCount":1,"stepDuration":30,"status":1}]""", uploads[1].Field("progress"));
        Assert.Equal("""[{"stepName":"L002","stepCount":1,"stepDuration":20,"status":0}]""", uploads[2].Field("progress"));
        Assert.Contains("[DEBUG] [ZelGm] : Adding Waiting Progress: L0020 to Finalized Dictionary", World.Lines);
        Assert.Equal([("GameStart", 1, 1, 0), ("L001", 1, 1, 30), ("L002", 0, 1, 20)], TrackerRows.ProgressSteps(Tracker.Instance));
    }

    /// <summary>
    /// The time scale is 0, so both the 10 s between attempts and the level's 8 s have to come from
    /// real time. The tracker refuses three uploads and takes the fourth, which with the
    /// initialization makes five posts.
    /// </summary>
    [Fact]
    public async Task ReturnCodeMinus1_StoresTheStepsAndRetriesEvery10sOfRealTime_UntilTheTrackerTakesThem()
    {
        InitializeSdk();
        World.Host.World.Time.TimeScale = 0f;
        Tracker.Admin.SetFault("updatePlayerProgress", new FaultPlan { ReturnCode = -1, Count = 3 });
        Progress.StartProgress(1);
        World.Host.RunFor(8);

        Progress.StopProgress(1, 0);
        var attempts = new List<DateTime>();
        var seen = 0;
        Assert.True(World.RunUntil(() =>
        {
            // An entry is added when a check sees a new number of posts, so posts made before the
            // first check share one entry.
            if (World.Transport.Posts.Count != seen)
            {
                seen = World.Transport.Posts.Count;
                attempts.Add(World.UtcNow);
            }

            return IsDelivered() && seen == 5;
        }, frameTime: 0.1f, holdClockForAnswers: true));

        // initialize, then the level start's upload (-1), its retry (-1) carrying the level too, and two more.
        var gaps = attempts.Skip(2).Zip(attempts.Skip(3), (a, b) => (b - a).TotalSeconds).ToList();
        // Attempts are noticed once per 0.1 s frame, so a gap may come out slightly above 10 s but
        // never below.
        Assert.All(gaps, gap => Assert.InRange(gap, 10, 10.5));
        // The HTTP status is 200 here: the return code in the body alone makes the upload a
        // failure.
        Assert.Contains("[ZelGm] : UpdatePlayerProgress REJECTED! responseCode: 200 errorCode: {\"ServerReturnCode\":-1,\"error\":\"injected fault code=-1\"}", World.Errors);
        Assert.Equal([("GameStart", 1, 1, 0), ("L001", 0, 1, 8)], TrackerRows.ProgressSteps(Tracker.Instance));
        Assert.Equal(4, (await Tracker.Admin.GetRequestLogAsync("updatePlayerProgress")).Count);
    }

    /// <summary>
    /// One finished and one running step exist before the answer to initialize says that progress
    /// is off. Both are dropped along with the stored text, and the single post is the
    /// initialization itself.
    /// </summary>
    [Fact]
    public void ProgressSwitchedOffOnTheServer_DiscardsEverythingPending_AndDeletesTheStoredForms()
    {
        Progress.StartProgress(1);
        Progress.StopProgress(1, 1);
        Progress.StartProgress(2);
        Assert.True(World.Preferences.HasKey("gmPlayerProgress"));
        Tracker.Admin.SetFault("initialize", new FaultPlan { Body = """{"ServerReturnCode":0,"playerId":17,"gameSettings":"{\"trackProgress\":false}"}""" });

        InitializeSdk();
        Assert.True(World.RunUntil(() => !Progress.IsUploading));

        Assert.Contains("[ZelGm] : Player Progress is disabled in GM. Please enable it.", World.Errors);
        Assert.Empty(Progress.FinishedSteps);
        Assert.Empty(Progress.RunningSteps);
        Assert.False(World.Preferences.HasKey("gmPlayerProgress"));
        Assert.Single(World.Transport.Posts);
    }

    /// <summary>
    /// Waiting for Failed as well ends the wait as soon as initialization goes wrong, and the
    /// assertion then shows the status reached.
    /// </summary>
    private void InitializeSdk()
    {
        ZelGm.Initialize(NewConfig());
        WaitForStatus(Initialized, Failed);
        Assert.Equal(Initialized, ZelGm.Status);
    }

    /// <summary>
    /// Both conditions are needed: between a refused upload and its retry nothing is uploading, yet
    /// the steps are still there. It also holds when nothing was ever finished, so call it after a
    /// step has ended.
    /// </summary>
    private static bool IsDelivered() => !Progress.IsUploading && Progress.FinishedSteps.Count == 0;
}
