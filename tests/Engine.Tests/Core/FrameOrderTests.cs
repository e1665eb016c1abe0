/*
 * Drives a headless host frame by frame and checks how one frame time turns into fixed steps,
 * scaled game time and real time. Each test sets the time scale on the host's world, calls Step or
 * RunFor with a chosen frame time, then reads the world's clock. FixedCounter serves as the probe
 * from inside a fixed step, noting how often it ran and which delta it saw. xUnit builds a new
 * instance per test, so each case starts with a fresh host and clock.
 */
using System.Collections;
using Engine.Core;
using Engine.Hosting;
using Engine.Routines;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public sealed class FrameOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The fixed interval is 0.02 and the remainder carries over. A frame of 0.05 runs 2 steps and
    /// leaves 0.01, so the next has 0.06 and runs 3. Scale 0.5 makes 0.02 count as 0.01, hence a
    /// step on alternate frames.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, new[] { 1, 1, 1, 1 })]
    [InlineData(0.05f, 1f, new[] { 2, 3, 2, 3 })]
    [InlineData(0.01f, 1f, new[] { 0, 1, 0, 1 })]
    [InlineData(0.02f, 0.5f, new[] { 0, 1, 0, 1 })]
    [InlineData(0.02f, 0f, new[] { 0, 0, 0, 0 })]
    public void FixedSteps_FollowScaledTimeInWholeIntervals(float frameTime, float timeScale, int[] stepsPerFrame)
    {
        _host.World.Time.TimeScale = timeScale;
        var counted = new List<int>();
        foreach (var _ in stepsPerFrame)
        {
            var before = _host.World.Time.FixedStepCount;
            _host.Step(frameTime);
            counted.Add((int)(_host.World.Time.FixedStepCount - before));
        }

        Assert.Equal(stepsPerFrame, counted);
    }

    [Fact]
    public void TimeScaleZero_StopsFixedStepsAndGameTime_ButRealTimeWaitsEnd()
    {
        var host = new GameObject("host").AddComponent<RoutineHost>();
        var fixedCalls = new GameObject("fixed").AddComponent<FixedCounter>();
        _host.Step(0.02f);
        _host.World.Time.TimeScale = 0f;
        // Read after the scale is zero, so the step from the frame above is not counted against
        // the pause.
        var fixedBefore = fixedCalls.Count;
        var ended = false;
        IEnumerator Wait()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            ended = true;
        }

        host.StartRoutine(Wait());
        _host.RunFor(0.6, 0.02f);

        Assert.True(ended);
        Assert.Equal(fixedBefore, fixedCalls.Count);
        Assert.Equal(0f, _host.World.Time.DeltaTime);
        Assert.Equal(0.02f, _host.World.Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void Clocks_ReportScaledUnscaledAndCappedFrameTimes()
    {
        var time = _host.World.Time;
        time.TimeScale = 2f;
        _host.Step(0.1f);
        Assert.Equal(0.2f, time.DeltaTime, 5);
        Assert.Equal(0.1f, time.UnscaledDeltaTime, 5);

        // At scale 2 this frame would give a delta of 2, so the cap applies; real time still moves
        // the full second, 0.1 + 1 = 1.1.
        _host.Step(1f);
        Assert.Equal(time.MaximumDeltaTime, time.DeltaTime, 5);
        Assert.Equal(1.1f, time.RealtimeSinceStartup, 4);
        Assert.Equal(2, time.FrameCount);
        Assert.Equal(new DateTimeOffset(2026, 1, 1, 12, 0, 1, 100, TimeSpan.Zero), time.UtcNow);
    }

    [Fact]
    public void InsideFixedUpdate_DeltaTimeIsTheFixedInterval()
    {
        var probe = new GameObject("p").AddComponent<FixedCounter>();
        _host.Step(0.05f);
        Assert.Equal([0.02f, 0.02f], probe.Deltas);
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Count { get; private set; }

        public List<float> Deltas { get; } = [];

        protected override void FixedUpdate()
        {
            Count++;
            // Read during the step because the same property reports the frame's delta once Step
            // has returned.
            Deltas.Add(World.Time.DeltaTime);
        }
    }
}
