/*
 * Checks how a tween ends or is held: by a kill, a forced completion, a destroyed target, a
 * throwing setter or a pause. Tests create tweens on the runner from the base class, advance the
 * world with Step in 0.1 s frames, and compare the written value, the handle's state and the
 * callbacks that ran. Kill, Complete and their bulk forms act within the call, so their effect is
 * asserted without another frame. Frames stepped afterwards show that nothing keeps running.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public sealed class TweenLifetimeTests : TweenTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this begins at 0, which is also the start
    /// value the tweens read.
    /// </summary>
    private float _value;

    [Theory]
    [InlineData(false, 5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_StopsWhereItIs_OrWithCompleteJumpsToTheEndAndRunsTheCompletion(bool complete, float valueAfter, int completions)
    {
        var completed = 0;
        var updates = 0;
        var tween = Tweens.To(() => _value, v => _value = v, 10f, 1f).WithEase(Ease.Linear)
            .WhenUpdated(() => updates++).WhenCompleted(() => completed++);
        // Five linear frames of 0.1 s cover half of the 1 s duration, so the value is 5 when the
        // kill comes.
        Step(5, 0.1f);

        tween.Kill(complete);
        // Read after the kill, because completing a tween can itself run the update callback; only
        // later updates would be wrong.
        var updatesAtKill = updates;
        Step(10, 0.1f);

        Assert.False(tween.IsActive);
        Assert.Equal(valueAfter, _value, 4);
        Assert.Equal(completions, completed);
        Assert.Equal(updatesAtKill, updates);
    }

    [Fact]
    public void Complete_OnATweenStillInItsDelay_StartsItAndBringsItToItsEndState()
    {
        var transform = NewTransform();
        var calls = new List<string>();
        var tween = transform.TweenLocalPosition(new Vector3(3f, 0f, 0f), 1f).WithDelay(2f)
            .WhenStarted(() => calls.Add("start")).WhenUpdated(() => calls.Add("update")).WhenCompleted(() => calls.Add("complete"));
        // Only 0.1 s of the 2 s delay has passed, so all three recorded calls must come from
        // Complete.
        Step(1, 0.1f);

        tween.Complete();

        Assert.Equal(["start", "update", "complete"], calls);
        Assert.Equal(new Vector3(3f, 0f, 0f), transform.LocalPosition);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Complete_OnAnEndlessYoyo_LeavesTheEndValue()
    {
        var tween = Tweens.To(() => _value, v => _value = v, 4f, 1f).WithLoops(-1, LoopMode.Yoyo);
        // After 1.5 s the second loop is heading back towards 0. An endless yoyo has no last loop
        // to decide where it ends, so Complete must settle on 4.
        Step(15, 0.1f);
        tween.Complete();
        Assert.Equal(4f, _value);
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillTweensOfATarget_EndsOnlyThatTargetsTweens(bool complete)
    {
        var container = NewTransform("Container");
        var other = NewTransform("Other");
        var completions = new List<string>();
        container.TweenLocalPosition(new Vector3(1f, 0f, 0f), 1f).WhenCompleted(() => completions.Add("move"));
        container.TweenScale(2f, 1f).WhenCompleted(() => completions.Add("scale"));
        // A getter and setter say nothing about ownership; WithTarget links this tween to the
        // container, which makes it the third one killed.
        var linked = Tweens.To(() => _value, v => _value = v, 1f, 1f).WithTarget(container);
        var untouched = other.TweenScale(3f, 1f);
        Step(2, 0.1f);

        var killed = container.KillTweens(complete);

        Assert.Equal(3, killed);
        Assert.False(container.IsTweening());
        Assert.False(linked.IsActive);
        Assert.True(untouched.IsActive);
        Assert.Equal(complete ? ["move", "scale"] : [], completions);
        // This compares against the end scale only when completing; the plain kill is covered by
        // the range check below, since 0.2 s of a 1 s tween leaves the scale between 1 and 2.
        Assert.Equal(complete ? new Vector3(2f) : container.LocalScale, container.LocalScale);
        if (!complete)
            Assert.True(container.LocalScale.X is > 1f and < 2f);
        // The other transform's tween has 0.8 s left, so these frames let it finish and prove the
        // kill did not disturb it.
        Step(20, 0.1f);
        Assert.Equal(new Vector3(3f), other.LocalScale);
    }

    [Fact]
    public void TweenOnADestroyedTarget_DiesQuietly()
    {
        var swatch = new GameObject(World, "Cover").AddComponent<Swatch>();
        var callbacks = 0;
        var tween = swatch.TweenColor(Engine.Mathematics.Color.Clear, 1f)
            .WhenUpdated(() => callbacks++).WhenCompleted(() => callbacks++);
        var linked = Tweens.To(() => _value, v => _value = v, 1f, 1f).WithTarget(swatch.GameObject).WhenCompleted(() => callbacks++);
        Step(2, 0.1f);

        // The object really goes at the end of the frame in which it is destroyed.
        EngineObject.Destroy(swatch.GameObject);
        Step(1, 0.1f);
        Assert.False(swatch.IsLive());
        // The tweens may still write during the frame that destroys the object, so the baselines
        // are taken after it.
        var writes = swatch.Writes;
        callbacks = 0;
        Step(20, 0.1f);

        Assert.False(tween.IsActive);
        Assert.False(linked.IsActive);
        Assert.Equal(0, callbacks);
        Assert.Equal(writes, swatch.Writes);
        Assert.Empty(Log.At(LogLevel.Error));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void StaleHandle_DoesNothingToTheTweenThatReusedItsPooledObject()
    {
        var first = Tweens.To(() => _value, v => _value = v, 1f, 0.1f);
        // One frame equals the whole duration, so the tween ends and its object returns to the
        // pool.
        Step(1, 0.1f);
        Assert.False(first.IsActive);
        Assert.Equal(1, Tweens.PooledCount);

        var second = 0f;
        var completed = false;
        var next = Tweens.To(() => second, v => second = v, 2f, 0.5f).WithEase(Ease.Linear).WhenCompleted(() => completed = true);
        // The pooled count dropping from 1 to 0 shows that the new tween took over the object the
        // first handle still refers to.
        Assert.Equal(0, Tweens.PooledCount);

        first.Kill();
        // Were any of these to get through, the delay or the endless loops would keep the second
        // tween from finishing in its five frames, and the callback would throw.
        first.WithDelay(5f).WithLoops(-1).WhenCompleted(() => throw new InvalidOperationException("stale handle reached a reused tween"));
        first.Complete();

        Assert.True(next.IsActive);
        Assert.NotEqual(first, next);
        Step(5, 0.1f);
        Assert.Equal(2f, second);
        Assert.True(completed);
    }

    [Fact]
    public void DefaultHandle_IsInactive_AndIgnoresEveryCall()
    {
        Tween none = default;
        none.WithEase(Ease.InBack).WithLoops(3).WhenCompleted(() => throw new InvalidOperationException());
        none.Kill(complete: true);
        Assert.False(none.IsActive);
        Assert.Null(none.Target);
    }

    [Fact]
    public void Callbacks_CanKillAndStartTweensWhileTheRunnerWalksItsList()
    {
        var a = 0f;
        var b = 0f;
        var c = 0f;
        var bUpdates = 0;
        // Both handles are declared ahead of the callback that captures them; this one is assigned
        // before the first frame runs.
        Tween later = default;
        Tween started = default;
        Tweens.To(() => a, v => a = v, 1f, 0.2f).WhenCompleted(() =>
        {
            // The first tween completes on frame two and comes earlier in the list, so this kill
            // lands before the second tween's update of that frame, leaving bUpdates at 1.
            later.Kill();
            // A tween started during the walk is not advanced in the same frame: c stays 0, then
            // reaches 0.1 / 0.2 = 0.5 on the next one.
            started = Tweens.To(() => c, v => c = v, 1f, 0.2f).WithEase(Ease.Linear);
        });
        later = Tweens.To(() => b, v => b = v, 1f, 1f).WhenUpdated(() => bUpdates++);

        Step(2, 0.1f);
        Assert.Equal(1, bUpdates);
        Assert.False(later.IsActive);
        Assert.True(started.IsActive);
        Assert.Equal(0f, c);

        Step(1, 0.1f);
        Assert.Equal(0.5f, c, 4);
        Step(1, 0.1f);
        Assert.Equal(1f, c);
        Assert.Equal(1, bUpdates);
    }

    [Fact]
    public void TweenThatKillsItselfFromItsUpdate_EndsWithoutFurtherCallbacks()
    {
        var calls = new List<string>();
        Tween self = default;
        // The frame's update calls Kill, whose completion runs one more update before the
        // completion callback. The nested Kill in that second update must do nothing, or the calls
        // would recurse.
        self = Tweens.To(() => _value, v => _value = v, 1f, 1f)
            .WhenUpdated(() => { calls.Add("update"); self.Kill(complete: true); })
            .WhenCompleted(() => calls.Add("complete"));

        Step(3, 0.1f);

        Assert.Equal(["update", "update", "complete"], calls);
        Assert.Equal(1f, _value);
        Assert.Empty(Log.At(LogLevel.Error));
    }

    [Fact]
    public void ThrowingSetter_IsLoggedAndDropsOnlyThatTween()
    {
        var fine = 0f;
        // The setter fails on the first frame. Finding a single log entry after five frames shows
        // the tween was dropped and not retried.
        var broken = Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f);
        var other = Tweens.To(() => fine, v => fine = v, 1f, 0.5f);

        Step(5, 0.1f);

        Assert.False(broken.IsActive);
        Assert.False(other.IsActive);
        Assert.Equal(1f, fine);
        Assert.Single(Log.At(LogLevel.Error), e => e.Text.Contains("setter broke"));
    }

    [Fact]
    public void PausedTween_HoldsItsValueUntilResumed()
    {
        var tween = Tweens.To(() => _value, v => _value = v, 1f, 1f).WithEase(Ease.Linear);
        Step(2, 0.1f);
        tween.Pause();
        Step(5, 0.1f);
        Assert.Equal(0.2f, _value, 4);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);

        tween.Resume();
        // The 0.2 s before the pause plus these 0.8 s make the full duration, so paused frames
        // count for nothing.
        Step(8, 0.1f);
        Assert.Equal(1f, _value);
    }

    [Fact]
    public void KillAll_WithComplete_EndsEveryTweenAtItsEndState()
    {
        var x = 0f;
        var y = 0f;
        Tweens.To(() => x, v => x = v, 1f, 1f);
        // No frame is stepped here, so this tween has not begun its delay and must still be
        // brought to 2.
        Tweens.To(() => y, v => y = v, 2f, 3f).WithDelay(1f);
        Tweens.KillAll(complete: true);
        Assert.Equal((1f, 2f), (x, y));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void RunnerBelongsToItsWorld()
    {
        using var otherHost = new Engine.Hosting.HeadlessHost();
        var other = TweenRunner.Of(otherHost.World);
        Assert.NotSame(Tweens, other);
        Assert.Same(Tweens, TweenRunner.Of(World));
    }
}
