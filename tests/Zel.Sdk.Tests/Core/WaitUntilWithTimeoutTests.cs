/*
 * Checks the frame on which a routine waiting on WaitUntilWithTimeout resumes: a small behaviour
 * records the frame count right after its yield, and the test steps a world by fixed frames and
 * compares.
 */
using System.Collections;
using Engine.Core;
using Zel.Sdk.Core;
using Zel.Sdk.Tests.Support;

namespace Zel.Sdk.Tests.Core;

public class WaitUntilWithTimeoutTests
{
    private sealed class Waiter : Behaviour
    {
        public Func<bool> Condition { get; set; } = () => false;

        public float Timeout { get; set; }

        public int? ResumedAtFrame { get; private set; }

        public void Begin() => StartRoutine(Wait());

        private IEnumerator Wait()
        {
            yield return new ZelGm.WaitUntilWithTimeout(Timeout, Condition);
            ResumedAtFrame = World.Current!.Time.FrameCount;
        }
    }

    [Theory]
    // (time-out, time scale, frame at which the condition turns true or -1, expected resume frame); frames are 1/8 s.
    [InlineData(0.5f, 1f, -1, 4)]
    [InlineData(0.5f, 0.5f, -1, 8)]
    [InlineData(0.5f, 1f, 2, 2)]
    [InlineData(0f, 1f, -1, 1)]
    public void EndsWhenTheConditionHoldsOrTheScaledTimeRunsOut(float timeout, float timeScale, int trueFromFrame, int expectedFrame)
    {
        using var world = new SdkWorld();
        world.Host.World.Time.TimeScale = timeScale;
        var waiter = new GameObject("waiter").AddComponent<Waiter>();
        waiter.Timeout = timeout;
        // A negative frame means never; without the first check, every frame count would satisfy
        // >= -1 and the time-out cases would end early.
        waiter.Condition = () => trueFromFrame >= 0 && world.Host.World.Time.FrameCount >= trueFromFrame;

        waiter.Begin();
        // Thirty frames outlast the slowest case: at scale 0.5 each frame adds 0.0625 s, so 0.5 s
        // takes 8.
        world.Host.Step(30, 0.125f);

        Assert.Equal(expectedFrame, waiter.ResumedAtFrame);
    }
}
