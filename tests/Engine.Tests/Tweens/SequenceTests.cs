/*
 * Checks how a sequence places tweens, pauses and callbacks on one timeline and plays, loops,
 * completes or kills them as a unit. Tests build a sequence, move time on with Step(frames,
 * seconds per frame) or Host.RunFor, and compare the order of callbacks in _calls and the tweened
 * values. Several tests share the timeline from BuildTimeline, which lasts one second.
 */
using System.Numerics;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public sealed class SequenceTests : TweenTestBase
{
    private readonly List<string> _calls = [];
    private float _value;

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.25f)]
    public void CallbacksAndTweens_HappenInTimelineOrder_WhateverTheFrameLength(float frameTime)
    {
        var sequence = BuildTimeline();
        // Runs half a second past the end of the timeline, so a callback that fired twice would
        // show in the list.
        Host.RunFor(1.5, frameTime);

        Assert.Equal(["at 0", "move:start", "at 0.25", "move:complete", "after move", "after pause", "sequence:complete"], _calls);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void CompletingASequenceAtOnce_RunsEverythingLeftInTimelineOrder()
    {
        var sequence = BuildTimeline();
        // At 0.1 s only "at 0" and "move:start" have run; Complete must supply the rest, including
        // the callback inside the running tween.
        Step(1, 0.1f);

        sequence.AsTween.Complete();

        Assert.Equal(["at 0", "move:start", "at 0.25", "move:complete", "after move", "after pause", "sequence:complete"], _calls);
        Assert.Equal(1f, _value);
    }

    [Fact]
    public void KillingASequence_EndsItsTweensWithoutCallbacks()
    {
        var sequence = BuildTimeline();
        Step(1, 0.1f);
        // Drops what ran before the kill. The 2 seconds stepped afterwards would reach every
        // remaining callback if the sequence were still alive.
        _calls.Clear();

        sequence.AsTween.Kill();
        Step(20, 0.1f);

        Assert.Empty(_calls);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void JoinedTweensRunTogether_AndTheNextAppendWaitsForTheLongerOne()
    {
        var transform = NewTransform();
        var sequence = Tweens.Sequence()
            .Append(transform.TweenLocalPositionX(1f, 0.5f).WithEase(Ease.Linear))
            .Join(transform.TweenScale(3f, 1f).WithEase(Ease.Linear))
            .Append(transform.TweenLocalPositionY(2f, 0.5f).WithEase(Ease.Linear));
        // The joined pair lasts as long as its longer tween: 1 s, plus 0.5 s for the last one.
        Assert.Equal(1.5f, sequence.Duration, 5);

        Step(5, 0.1f);
        Assert.Equal(new Vector3(1f, 0f, 0f), transform.LocalPosition);
        // The scale is halfway from 1 to 3, while the shorter move has already finished.
        Assert.Equal(2f, transform.LocalScale.X, 4);
        Step(5, 0.1f);
        Assert.Equal(0f, transform.LocalPosition.Y);
        Step(5, 0.1f);
        Assert.Equal(new Vector3(1f, 2f, 0f), transform.LocalPosition);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void AppendedTween_ReadsItsStartValueWhenItsTurnComes()
    {
        var transform = NewTransform();
        Tweens.Sequence()
            .Append(transform.TweenLocalPositionX(4f, 0.5f).WithEase(Ease.Linear))
            .Append(transform.TweenLocalPositionX(0f, 0.5f).WithEase(Ease.Linear));

        Step(5, 0.1f);
        Assert.Equal(4f, transform.LocalPosition.X, 4);
        Step(2, 0.1f);
        // 0.2 s of 0.5 s back from 4 to 0 leaves 4 × 0.6 = 2.4. A start value read while building
        // would have been 0, and X would have stayed there.
        Assert.Equal(2.4f, transform.LocalPosition.X, 4);
    }

    [Fact]
    public void RestartingSequence_ReplaysItsTweensAndCallbacksEveryLoop()
    {
        var sequence = Tweens.Sequence()
            .AppendCallback(() => _calls.Add("begin"))
            .Append(Tweens.To(() => _value, v => _value = v, 1f, 0.2f).WithStartValue(0f).WithEase(Ease.Linear))
            .AppendCallback(() => _calls.Add("end"));
        sequence.AsTween.WithLoops(3);

        var values = new List<float>();
        // Six frames of 0.1 s make three loops of 0.2 s, sampled at the middle and end of each;
        // only the last sample shows 1, because no loop follows it.
        for (var i = 0; i < 6; i++)
        {
            Step(1, 0.1f);
            values.Add(_value);
        }

        Assert.Equal(["begin", "end", "begin", "end", "begin", "end"], _calls);
        // A loop boundary shows the start of the next loop, like a restarting tween does.
        Assert.Equal([0.5f, 0f, 0.5f, 0f, 0.5f, 1f], values.Select(v => MathF.Round(v, 4)));
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void YoyoSequence_PlaysItsTweensBackward()
    {
        var transform = NewTransform();
        var sequence = Tweens.Sequence()
            .Append(transform.TweenLocalPositionX(1f, 0.2f).WithEase(Ease.Linear))
            .Append(transform.TweenLocalPositionY(1f, 0.2f).WithEase(Ease.Linear));
        // The way back runs the timeline in reverse, so Y returns first: at 0.5 s Y is at 0.5, at
        // 0.7 s X is at 0.5, and at 0.8 s both are 0.
        sequence.AsTween.WithLoops(2, LoopMode.Yoyo);

        Step(4, 0.1f);
        Assert.Equal(new Vector3(1f, 1f, 0f), transform.LocalPosition);
        Step(1, 0.1f);
        Assert.Equal(new Vector3(1f, 0.5f, 0f), transform.LocalPosition);
        Step(2, 0.1f);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), transform.LocalPosition);
        Step(1, 0.1f);
        Assert.Equal(Vector3.Zero, transform.LocalPosition);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void ChildOfASequence_IsDrivenByItAndNotByTheRunner()
    {
        var child = Tweens.To(() => _value, v => _value = v, 1f, 0.5f).WithEase(Ease.Linear);
        Tweens.Sequence().AppendInterval(0.5f).Append(child);

        Step(5, 0.1f);
        Assert.Equal(0f, _value);
        // Only the sequence counts as active. Driven by the runner as well, the child would
        // already have reached 1 by now.
        Assert.Equal(1, Tweens.ActiveCount);
        Step(5, 0.1f);
        Assert.Equal(1f, _value);
    }

    [Fact]
    public void PlacingAnEndlessOrUsedTween_IsRefused()
    {
        var endless = Tweens.To(() => _value, v => _value = v, 1f, 1f).WithLoops(-1);
        var placed = Tweens.To(() => _value, v => _value = v, 1f, 1f);
        var sequence = Tweens.Sequence().Append(placed);

        // An endless tween has no end at which the next item could start, so it is refused as an
        // argument.
        Assert.Throws<ArgumentException>(() => sequence.Append(endless));
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(placed));
        // The kill changes the reason for refusal: a tween that belongs to a sequence is an
        // invalid operation, a dead one an invalid argument.
        placed.Kill();
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(placed));
    }

    [Fact]
    public void StartedSequence_CannotChange()
    {
        var sequence = Tweens.Sequence().AppendInterval(1f);
        // One frame is enough to count as started; the append above, before any step, is still
        // allowed.
        Step(1, 0.1f);
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
    }

    /// <summary>
    /// The move runs from 0 to 0.5 s and the pause from 0.5 to 1 s. "move:complete" and "after
    /// move" both fall at 0.5 s, where the tween's own callback comes first. "at 0.25" is added
    /// last but placed by absolute time, so the expected lists also show that time, not the order
    /// of adding, decides.
    /// </summary>
    private Sequence BuildTimeline()
    {
        var move = Tweens.To(() => _value, v => _value = v, 1f, 0.5f)
            .WhenStarted(() => _calls.Add("move:start")).WhenCompleted(() => _calls.Add("move:complete"));
        var sequence = Tweens.Sequence()
            .AppendCallback(() => _calls.Add("at 0"))
            .Append(move)
            .AppendCallback(() => _calls.Add("after move"))
            .AppendInterval(0.5f)
            .AppendCallback(() => _calls.Add("after pause"))
            .InsertCallback(0.25f, () => _calls.Add("at 0.25"));
        sequence.AsTween.WhenCompleted(() => _calls.Add("sequence:complete"));
        return sequence;
    }
}
