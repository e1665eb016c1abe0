/*
 * Pins down how CoroutineController starts, refuses, replaces, stops and ends routines, with time
 * advanced by hand through Host. A routine is registered under the caller's key or, without one,
 * under a key generated from its procedure, and one key holds one routine at a time. Its end can
 * be heard in three places: the onFinished callback, the handle's Finished event and the
 * controller's CoroutineFinished event. The tests check the order and timing of these, the
 * differences between keyed and keyless delays, and the life of the CoroutineWorker behind the
 * service.
 */
using System.Collections;
using Engine.Core;
using Engine.Routines;
using Zel.Foundation.Routines;
using Zel.Foundation.Tests.Support;

namespace Zel.Foundation.Tests.Routines;

public sealed class CoroutineControllerTests : FoundationFixture
{
    private const float Frame = 0.1f;
    /// <summary>
    /// Start and finish notices in the order they arrive. xUnit creates a new instance for each
    /// test, so the list begins empty.
    /// </summary>
    private readonly List<string> _events = [];

    public CoroutineControllerTests()
    {
        CoroutineController.CoroutineStarted += h => _events.Add($"started:{h.Key}");
        CoroutineController.CoroutineFinished += (h, stopped) => _events.Add($"finished:{h.Key}:{stopped}");
        Host.Step(Frame);
    }

    private float Now => Host.World.Time.RealtimeSinceStartup;

    /// <summary>
    /// Each call returns a new enumerator of the same procedure. The generated key ignores the
    /// argument, so WaitRealtime(0f) can stand for a running WaitRealtime(5f) in queries and stops.
    /// </summary>
    private static IEnumerator WaitRealtime(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
    }

    private static IEnumerator OtherProcedure()
    {
        yield return null;
    }

    /// <summary>
    /// Steps before it checks, so the result counts from 1 and a condition that already holds still
    /// costs a frame. Throws after max frames.
    /// </summary>
    private int FramesUntil(Func<bool> done, int max = 1000)
    {
        for (var i = 1; i <= max; i++)
        {
            Host.Step(Frame);
            if (done())
                return i;
        }

        throw new Xunit.Sdk.XunitException("condition never held");
    }

    [Fact]
    public void KeyedDelay_FiresOneFrameAfterTheSameDelayWithoutKey()
    {
        var anonymousFired = false;
        CoroutineController.DoAfterGivenTime(0.3f, () => anonymousFired = true);
        var anonymousFrames = FramesUntil(() => anonymousFired);

        var keyedFired = false;
        CoroutineController.DoAfterGivenTime(0.3f, () => keyedFired = true, "delay");
        var keyedFrames = FramesUntil(() => keyedFired);

        // 0.3 s at 0.1 s a frame is 3 frames; the keyed form takes 4.
        Assert.Equal(3, anonymousFrames);
        Assert.Equal(anonymousFrames + 1, keyedFrames);
    }

    [Fact]
    public void DefaultDelay_CountsRealTime_SoTimeScaleZeroDoesNotHoldIt()
    {
        Host.World.Time.TimeScale = 0f;
        var fired = false;
        new Action(() => fired = true).DoAfterGivenTime(0.5f);
        Assert.Equal(5, FramesUntil(() => fired));

        var gameTimeFired = false;
        CoroutineController.DoAfterGivenTime(0.5f, () => gameTimeFired = true, ignoreTimeScale: false);
        // 20 frames are 2 s of real time, four times the delay, yet game time stands still at
        // scale zero.
        Host.Step(20, Frame);
        Assert.False(gameTimeFired);
    }

    [Fact]
    public void SameProcedureTwiceWithoutKey_IsRefusedUnlessOverridden()
    {
        var firstStopped = new List<bool>();
        CoroutineController.StartCoroutine(WaitRealtime(5f), onFinished: firstStopped.Add);
        // Generating a key starts nothing; the test uses it to learn the name under which the
        // first routine was registered.
        var key = CoroutineController.GenerateKey(WaitRealtime(0f));

        var refused = CoroutineController.StartCoroutine(WaitRealtime(5f));
        Assert.Null(refused);
        Assert.Equal(["[CoroutineController] : Coroutine ALREADY exists! Key: " + key + "\nHint: You can override it or if you want multiple instances then give this coroutine a key!"], Errors);

        var replacement = CoroutineController.StartCoroutine(WaitRealtime(1f), overrideIfExists: true);
        Assert.NotNull(replacement);
        // The refused start left no notice, and the override reports the old routine as stopped
        // before it announces the new one.
        Assert.Equal([$"started:{key}", $"finished:{key}:True", $"started:{key}"], _events);

        // Runs past the first routine's 5 s wait, because its callback arrives only when that wait
        // ends. The late callback adds no second finish notice, so the replacement's own end stays
        // last.
        Host.RunFor(5.2, Frame);
        Assert.Equal([true], firstStopped);
        Assert.Equal($"finished:{key}:False", _events[^1]);
    }

    [Fact]
    public void TwoRoutinesOfOneProcedure_UnderDifferentKeys_RunSideBySide()
    {
        var done = new List<string>();
        CoroutineController.StartCoroutine(WaitRealtime(0.2f), "a", onFinished: _ => done.Add("a"));
        CoroutineController.StartCoroutine(WaitRealtime(0.2f), "b", onFinished: _ => done.Add("b"));

        Assert.True(CoroutineController.IsCoroutineRunning("a"));
        Assert.True(CoroutineController.IsCoroutineRunning("b"));
        // Two frames of waiting, with room for the extra frame a keyed routine may take.
        Host.Step(4, Frame);
        Assert.Equal(["a", "b"], done);
        Assert.Empty(CoroutineController.Coroutines);
    }

    [Fact]
    public void StoppingAKeyedDelay_ReportsAtOnce_NeverRunsTheAction_AndFreesTheKey()
    {
        var fired = false;
        CoroutineController.DoAfterGivenTime(10f, () => fired = true, "delay");
        // Stops short of the 10 s delay, so the action is still pending when the key is stopped.
        Host.RunFor(9, Frame);
        Assert.Equal(["delay"], CoroutineWorker.Instance.ActiveCoroutines);

        CoroutineController.StopCoroutine("delay");

        // No frame has run since the stop, so the notice must have been raised inside the call.
        Assert.Equal("finished:delay:True", _events[^1]);
        Assert.Empty(CoroutineWorker.Instance.ActiveCoroutines);
        Assert.False(CoroutineController.IsCoroutineRunning("delay"));
        Assert.NotNull(CoroutineController.StartCoroutine(WaitRealtime(1f), "delay"));
        // Brings the total to 12 s, past the moment when the stopped delay would have fired.
        Host.RunFor(3, Frame);
        Assert.False(fired);
    }

    /// <summary>
    /// A stop notifies the service at once, but the routine's own callback waits for the pending
    /// yield to finish.
    /// </summary>
    [Fact]
    public void StopWhileWaiting_DeliversTheFinishCallbackOnlyWhenTheWaitEnds()
    {
        float? waitStarted = null;
        float? callbackAt = null;
        bool? callbackStopped = null;
        IEnumerator LongWait()
        {
            waitStarted = Now;
            yield return new WaitForSecondsRealtime(5f);
        }

        var handle = CoroutineController.StartCoroutine(LongWait(), "long", onFinished: stopped =>
        {
            callbackAt = Now;
            callbackStopped = stopped;
        })!;
        var handleFinished = new List<bool>();
        handle.Finished += (_, stopped) => handleFinished.Add(stopped);
        Host.Step(10, Frame);
        CoroutineController.StopCoroutine("long");

        // With the 1 s already run this makes 4.9 s, just short of the 5 s wait; the next run
        // carries it past the end.
        Host.RunFor(3.9, Frame);
        Assert.Null(callbackAt);
        Host.RunFor(1.5, Frame);

        Assert.NotNull(waitStarted);
        Assert.Equal(waitStarted.Value + 5f, callbackAt!.Value, 3);
        Assert.True(callbackStopped);
        Assert.Equal([true], handleFinished);
        // The callback that comes later must not raise the service's notice a second time.
        Assert.Single(_events, e => e.StartsWith("finished:long", StringComparison.Ordinal));
    }

    /// <summary>
    /// During the callback the key is still taken, so a plain restart is refused and the first
    /// routine ends normally. With the override, the restart stops the first routine, whose end is
    /// then reported as stopped although its wait had run out.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RestartFromInsideTheFinishCallback_IsRefusedUnlessOverridden(bool overrideIfExists)
    {
        ZelCoroutine? restarted = null;
        var firstFinished = new List<bool>();
        var first = CoroutineController.StartCoroutine(WaitRealtime(0.1f), "k", onFinished: _ =>
        {
            restarted = CoroutineController.StartCoroutine(WaitRealtime(10f), "k", overrideIfExists);
        })!;
        // Subscribing after the start is early enough, because the routine cannot finish before
        // the next Step.
        first.Finished += (_, stopped) => firstFinished.Add(stopped);

        Host.Step(3, Frame);

        if (overrideIfExists)
        {
            Assert.NotNull(restarted);
            Assert.Equal([true], firstFinished);
            Assert.Equal(["started:k", "finished:k:True", "started:k"], _events);
            Assert.True(CoroutineController.IsCoroutineRunning("k"));
            Assert.Same(restarted, CoroutineController.Coroutines["k"]);
        }
        else
        {
            Assert.Null(restarted);
            Assert.Equal([false], firstFinished);
            Assert.Equal(["started:k", "finished:k:False"], _events);
            Assert.Contains(Errors, e => e.Contains("Coroutine ALREADY exists! Key: k"));
            // The key is released after the callback returns, even though the restart inside it
            // was refused.
            Assert.Empty(CoroutineController.Coroutines);
        }
    }

    [Fact]
    public void NaturalEnd_NotifiesCallbackThenHandleThenService_WithTheKeyStillRegisteredInTheCallback()
    {
        var order = new List<string>();
        var handle = CoroutineController.StartCoroutine(WaitRealtime(0.1f), "k", onFinished: stopped =>
        {
            // The two queries disagree here: the entry is still in Coroutines, but the routine no
            // longer counts as running.
            order.Add($"callback:{stopped}:registered={CoroutineController.Coroutines.ContainsKey("k")}:running={CoroutineController.IsCoroutineRunning("k")}");
        })!;
        handle.Finished += (_, stopped) => order.Add($"handle:{stopped}");
        CoroutineController.CoroutineFinished += (_, stopped) => order.Add($"service:{stopped}");
        Assert.Equal(["k"], CoroutineWorker.Instance.ActiveCoroutines);

        Host.Step(3, Frame);

        // The service subscribed to the handle first, so it hears of the end before later subscribers.
        Assert.Equal(["callback:False:registered=True:running=False", "service:False", "handle:False"], order);
        Assert.Empty(CoroutineWorker.Instance.ActiveCoroutines);
    }

    [Fact]
    public void Stops_OfAbsentRoutinesAndUnknownKeys()
    {
        // The cast selects the overload that takes a routine. An absent routine is ignored
        // silently, while an unknown key is logged as an error.
        CoroutineController.StopCoroutine((IEnumerator?)null);
        Assert.Empty(Sink.Entries);

        CoroutineController.StopCoroutine("nobody");
        Assert.Equal(["[CoroutineController] : Coroutine does NOT exist! Key: nobody"], Errors);
    }

    [Theory]
    [InlineData("given")]
    [InlineData(null)]
    public void KeyedStartWithAbsentRoutine_RegistersAndEndsOnTheNextFrame(string? key)
    {
        var results = new List<bool>();
        CoroutineController.StartCoroutine(null, key, onFinished: results.Add);
        // Without a key the name comes from GenerateKey, which gives an empty string for an absent
        // routine; that is a valid key here.
        var expectedKey = key ?? "";
        Assert.True(CoroutineController.IsCoroutineRunning(expectedKey));

        Host.Step(Frame);

        Assert.Equal([false], results);
        Assert.Equal([$"started:{expectedKey}", $"finished:{expectedKey}:False"], _events);
    }

    [Fact]
    public void IsCoroutineRunning_IsFalseForStoppedAndUnusedKeys()
    {
        CoroutineController.StartCoroutine(WaitRealtime(1f), "k");
        Assert.True(CoroutineController.IsCoroutineRunning("k"));
        // The routine is registered under "k" only, so a query by procedure does not find it.
        Assert.True(CoroutineController.IsCoroutineRunning(WaitRealtime(0f)) == false, "a keyed start does not occupy the generated key");
        CoroutineController.StopCoroutine("k");
        Assert.False(CoroutineController.IsCoroutineRunning("k"));
        Assert.False(CoroutineController.IsCoroutineRunning("never"));
    }

    [Fact]
    public void GeneratedKey_IsSharedByOneProcedureAndDiffersBetweenProcedures()
    {
        var a1 = CoroutineController.GenerateKey(WaitRealtime(1f));
        var a2 = CoroutineController.GenerateKey(WaitRealtime(2f));
        var b = CoroutineController.GenerateKey(OtherProcedure());

        Assert.Equal(a1, a2);
        Assert.NotEqual(a1, b);
        Assert.StartsWith(nameof(CoroutineControllerTests), a1, StringComparison.Ordinal);
        Assert.Equal("", CoroutineController.GenerateKey(null));
        // The generated key begins with the declaring class, and a top-level type has none.
        Assert.Equal("", CoroutineController.GenerateKey(new TopLevelRoutine()));
    }

    /// <summary>
    /// Both local functions are called Fade, so only the class in the generated key tells them
    /// apart.
    /// </summary>
    [Fact]
    public void CapturingLocalRoutines_AreKeyedByTheirClass_SoLikeNamedOnesOfTwoClassesRunSideBySide()
    {
        Assert.NotNull(CoroutineController.StartCoroutine(LeafView.Show(0.5f)));
        Assert.NotNull(CoroutineController.StartCoroutine(MudView.Show(0.5f)));
        Assert.Empty(Errors);

        // The first LeafView routine still holds the key, and a different captured argument does
        // not make a new one.
        Assert.Null(CoroutineController.StartCoroutine(LeafView.Show(1f)));
        Assert.StartsWith(nameof(LeafView), CoroutineController.GenerateKey(LeafView.Show(0f)), StringComparison.Ordinal);
        Assert.StartsWith(nameof(MudView), CoroutineController.GenerateKey(MudView.Show(0f)), StringComparison.Ordinal);
    }

    [Fact]
    public void StopAndQuery_ByRoutine_AddressTheProcedureStartedWithoutKey()
    {
        CoroutineController.StartCoroutine(WaitRealtime(5f));
        Assert.True(CoroutineController.IsCoroutineRunning(WaitRealtime(0f)));

        // This fresh enumerator is never run; it only leads to the key of the routine started
        // above.
        WaitRealtime(0f).StopCoroutine();

        Assert.False(CoroutineController.IsCoroutineRunning(WaitRealtime(0f)));
        Assert.Empty(CoroutineController.Coroutines);
    }

    /// <summary>
    /// An exception skips the callback and the finish notice, and the key goes on counting as
    /// running. The error log is where the failure shows.
    /// </summary>
    [Fact]
    public void ExceptionInAStep_EndsTheRoutineWithoutNotice_AndTheKeyStaysRegistered()
    {
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("bad step");
        }

        var callbacks = 0;
        CoroutineController.StartCoroutine(Failing(), "bad", onFinished: _ => callbacks++);
        Host.Step(4, Frame);

        Assert.Equal(0, callbacks);
        Assert.True(CoroutineController.IsCoroutineRunning("bad"));
        Assert.Equal(["started:bad"], _events);
        Assert.Contains(Errors, e => e.Contains("bad step"));
    }

    [Fact]
    public void ConditionAndPhysicsStepForms_RunTheirActionOnce()
    {
        var open = false;
        var conditionRuns = 0;
        var stepRuns = 0;
        CoroutineController.DoAfterCondition(() => open, () => conditionRuns++);
        CoroutineController.DoAfterCondition(() => open, () => conditionRuns++, "cond");
        // A null action is allowed: the routine still waits for the condition and then leaves the
        // registry.
        CoroutineController.DoAfterCondition(() => open, null, "silent");
        CoroutineController.DoAfterFixedUpdate(() => stepRuns++);
        Host.Step(2, Frame);
        Assert.Equal(1, stepRuns);
        Assert.Equal(0, conditionRuns);

        open = true;
        Host.Step(3, Frame);
        // One run each for the keyless and the keyed form; further frames with the condition true
        // add none.
        Assert.Equal(2, conditionRuns);
        Assert.Empty(CoroutineController.Coroutines);
    }

    [Fact]
    public void PhysicsStepForm_WaitsOneInterval_KeyedOneFrameLater()
    {
        var fired = new List<int>();
        CoroutineController.DoAfterFixedUpdate(() => fired.Add(Host.World.Time.FrameCount));
        CoroutineController.DoAfterFixedUpdate(() => fired.Add(Host.World.Time.FrameCount), "step");
        // Read after both calls and before any step, so the expected frames count from the moment
        // of the request.
        var start = Host.World.Time.FrameCount;
        for (var i = 0; i < 6; i++)
            Host.Step(0.01f);

        // With frames of 0.01 s the keyless action runs on the second frame and the keyed one on
        // the third.
        Assert.Equal([start + 2, start + 3], fired);
    }

    [Fact]
    public void Worker_IsCreatedOnce_SurvivesSceneLoads_AndIsRecreatedAfterDestruction()
    {
        var world = Host.World;
        world.RegisterScene("Other", _ => { });
        CoroutineController.StartCoroutine(WaitRealtime(1f), "a");
        var worker = CoroutineWorker.Instance;
        CoroutineController.StartCoroutine(WaitRealtime(1f), "b");
        Assert.Same(worker, CoroutineWorker.Instance);
        Assert.Equal(CoroutineWorker.ObjectName, worker.GameObject.Name);

        world.LoadScene("Other");
        Assert.True(worker.IsLive());

        EngineObject.Destroy(worker.GameObject);
        // The check for the worker's end comes after a full frame has followed Destroy.
        Host.Step(Frame);
        Assert.False(worker.IsLive());

        var fired = false;
        CoroutineController.DoAfterGivenTime(0.1f, () => fired = true);
        // The delay requested just before had to create a new worker, and the action firing shows
        // that it is driven.
        Assert.NotSame(worker, CoroutineWorker.Instance);
        Host.Step(2, Frame);
        Assert.True(fired);
    }
}

/// <summary>Two classes whose routines are local functions of the same name that capture their argument.</summary>
internal static class LeafView
{
    public static IEnumerator Show(float seconds)
    {
        // The local function captures seconds, and Show hands back its enumerator rather than
        // being an iterator itself.
        IEnumerator Fade()
        {
            yield return new WaitForSecondsRealtime(seconds);
        }

        return Fade();
    }
}

/// <summary>The same shape as <see cref="LeafView"/> in another class.</summary>
internal static class MudView
{
    public static IEnumerator Show(float seconds)
    {
        IEnumerator Fade()
        {
            yield return new WaitForSecondsRealtime(seconds);
        }

        return Fade();
    }
}

/// <summary>A routine type declared at the top level, so it has no declaring class.</summary>
internal sealed class TopLevelRoutine : IEnumerator
{
    public object? Current => null;

    /// <summary>
    /// Ends at the first step; the tests use this type only to generate a key.
    /// </summary>
    public bool MoveNext() => false;

    public void Reset()
    {
    }
}
