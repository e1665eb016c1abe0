/*
 * Checks when tweens move and which values they write: curves, delays, loops, time scale, snapping
 * and rotations. Each test picks frame lengths that divide the duration evenly, so elapsed time
 * over duration gives a fraction whose value can be worked out by hand. Tweens run on the base
 * class's runner, and Step moves them. Midway values are mostly compared with a tolerance, while
 * many end values are compared exactly, since a finished tween should write the end value itself.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Logging;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public sealed class TweenTimingTests : TweenTestBase
{
    private float _value;

    [Fact]
    public void FloatTween_FollowsItsCurve_AndEndsOnTheFirstFrameThatReachesItsDuration()
    {
        var completed = 0;
        var tween = Tweens.To(() => _value, v => _value = v, 10f, 1f).WithEase(Ease.Linear).WhenCompleted(() => completed++);

        Step(5, 0.1f);
        Assert.Equal(5f, _value, 4);
        // Nine frames make 0.9 s, one short of the duration, so the tween must still be active
        // with no completion yet.
        Step(4, 0.1f);
        Assert.True(tween.IsActive);
        Assert.Equal(0, completed);

        Step(1, 0.1f);
        Assert.Equal(10f, _value);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void TweenWithoutAnEase_UsesTheDefaultCurve()
    {
        Tweens.To(() => _value, v => _value = v, 1f, 1f);
        Step(5, 0.1f);
        Assert.Equal(Easing.Evaluate(Easing.Default, 0.5f), _value, 4);
        // The check above follows whatever Easing.Default is; this one pins its halfway value, so
        // changing the default curve is noticed.
        Assert.Equal(0.75f, _value, 4);
    }

    [Fact]
    public void TweenMadeDuringAFrame_FirstMovesOnTheNextFrame()
    {
        var maker = new GameObject(World, "Maker").AddComponent<TweenMaker>();
        maker.Make = () => Tweens.To(() => _value, v => _value = v, 1f, 0.3f).WithEase(Ease.Linear);

        // The maker's Update creates the tween inside this frame, which must not count towards it.
        // The next two frames give 0.2 / 0.3 of the way, and a third ends it.
        Step(1, 0.1f);
        Assert.Equal(0f, _value);
        Step(2, 0.1f);
        Assert.Equal(2f / 3f, _value, 4);
        Step(1, 0.1f);
        Assert.Equal(1f, _value);
    }

    [Fact]
    public void Delay_PostponesTheStart_AndTheStartValueIsReadWhenTheDelayEnds()
    {
        var transform = NewTransform();
        var started = 0;
        transform.TweenPosition(new Vector3(0f, 4f, 0f), 1f).WithDelay(0.5f).WithEase(Ease.Linear).WhenStarted(() => started++);

        Step(1, 0.25f);
        Assert.Equal(0, started);
        // Moved while the delay is still running. The tween must start from here and not from the
        // position it had when it was created.
        transform.Position = new Vector3(2f, 0f, 0f);
        // The delay ends exactly on this frame, so the start callback runs but no tween time has
        // passed and the position is unchanged.
        Step(1, 0.25f);
        Assert.Equal(1, started);
        Assert.Equal(new Vector3(2f, 0f, 0f), transform.Position);

        Step(2, 0.25f);
        // Two frames are half of the 1 s duration: the midpoint of (2, 0, 0) and (0, 4, 0).
        Assert.Equal(new Vector3(1f, 2f, 0f), transform.Position);
        Step(2, 0.25f);
        Assert.Equal(new Vector3(0f, 4f, 0f), transform.Position);
        Assert.Equal(1, started);
    }

    [Fact]
    public void RestartLoops_BeginEachLoopAtTheStartValue_AndEndOnTheEndValue()
    {
        // A shake: about the local z axis from +5° to −5°, three times, each loop from +5° again.
        var transform = NewTransform();
        var tween = transform.TweenLocalEulerAngles(new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, -5f), 0.1f)
            .WithEase(Ease.Linear).WithLoops(3, LoopMode.Restart);

        var angles = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            // Two frames make one 0.1 s loop, so readings alternate between the middle of a loop
            // and its boundary.
            Step(1, 0.05f);
            angles.Add(SignedZ(transform));
        }

        // At an inner boundary the next loop's start value, 5, is already showing; only the last
        // loop stays on −5. Rounding absorbs the error of reading angles back from a rotation.
        Assert.Equal([0f, 5f, 0f, 5f, 0f, -5f], angles.Select(a => MathF.Round(a, 3)));
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData(2, 0f)]
    [InlineData(3, 10f)]
    public void YoyoLoops_GoThereAndBack_AndEndWhereTheLastLoopEnds(int loops, float end)
    {
        var seen = new List<float>();
        var tween = Tweens.To(() => _value, v => _value = v, 10f, 0.5f).WithEase(Ease.Linear).WithLoops(loops, LoopMode.Yoyo)
            .WhenUpdated(() => seen.Add(_value));

        // Each 0.5 s loop takes two frames of 0.25 s.
        Step(loops * 2, 0.25f);

        // Written out for three loops; the two-loop case takes the first four values and so ends
        // back at 0.
        float[] expected = [5f, 10f, 5f, 0f, 5f, 10f];
        Assert.Equal(expected.Take(loops * 2), seen);
        Assert.Equal(end, _value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void EndlessYoyoPulse_KeepsGoing_AndComesBackToItsStartEveryTwoLoops()
    {
        // The tap hand's pulse: to 0.6 × its scale, InExpo, back and forth forever, on real time.
        var hand = NewTransform("Hand");
        hand.LocalScale = new Vector3(2f);
        var tween = hand.TweenScale(hand.LocalScale * 0.6f, 0.4f).WithEase(Ease.InExpo).WithLoops(-1, LoopMode.Yoyo).WithUnscaledTime();
        // Stops scaled time, so any movement below comes from unscaled time.
        World.Time.TimeScale = 0f;

        Step(1, 0.2f);
        // The scale runs from 2 to 1.2, a span of 0.8, and this frame is halfway through the 0.4 s
        // loop.
        Assert.Equal(2f - 0.8f * Easing.Evaluate(Ease.InExpo, 0.5f), hand.LocalScale.X, 4);
        Step(1, 0.2f);
        Assert.Equal(1.2f, hand.LocalScale.X, 4);

        for (var pair = 0; pair < 250; pair++)
        {
            // Four frames are 0.8 s, one full trip there and back, so the scale returns to 1.2.
            // Over 250 rounds, timing error that piled up would show.
            Step(4, 0.2f);
            Assert.Equal(1.2f, hand.LocalScale.X, 3);
        }

        Step(2, 0.2f);
        Assert.Equal(2f, hand.LocalScale.X, 3);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void ColourYoyoForever_FadesAlphaOutAndBack_KeepingTheColour()
    {
        var glow = new GameObject(World, "Glow").AddComponent<Swatch>();
        glow.Color = new Color(0.9f, 0.2f, 0.1f, 1f);
        glow.TweenColor(glow.Color.WithAlpha(0f), 0.6f).WithLoops(-1, LoopMode.Yoyo);

        // Three frames of 0.2 s make one loop, so the checks fall on the turning points: alpha 0,
        // then 1, then 0.
        Step(3, 0.2f);
        Assert.Equal(new Color(0.9f, 0.2f, 0.1f, 0f), glow.Color);
        Step(3, 0.2f);
        Assert.Equal(1f, glow.Color.A, 5);
        Step(3, 0.2f);
        Assert.Equal(0f, glow.Color.A, 5);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    public void TimeScale_MovesScaledTweens_AndLeavesUnscaledOnesOnRealTime(float timeScale, float scaledAfterOneSecond)
    {
        var scaled = 0f;
        var unscaled = 0f;
        // At scale 0.5, one real second is 0.5 s of tween time, a quarter of the duration, giving
        // 20 × 0.25 = 5.
        Tweens.To(() => scaled, v => scaled = v, 20f, 2f).WithEase(Ease.Linear);
        var real = Tweens.To(() => unscaled, v => unscaled = v, 10f, 1f).WithEase(Ease.Linear).WithUnscaledTime();
        World.Time.TimeScale = timeScale;

        Step(10, 0.1f);

        Assert.Equal(scaledAfterOneSecond, scaled, 4);
        Assert.Equal(10f, unscaled);
        Assert.False(real.IsActive);
    }

    [Fact]
    public void IntegerCountdown_WritesWholeNumbersThatOnlyFall_AndEndsAtZero()
    {
        // The score countdown: 1500 to 0 over 1 s, OutCubic, on real time, shown on every update.
        var score = new GameObject(World, "Score").AddComponent<Swatch>();
        score.Count = 1500;
        var shown = new List<int>();
        score.TweenCount(0, 1f).WithEase(Ease.OutCubic).WithUnscaledTime().WhenUpdated(() => shown.Add(score.Count));
        World.Time.TimeScale = 0f;

        Step(10, 0.1f);

        Assert.Equal(10, shown.Count);
        Assert.Equal((int)Math.Round(1500 * (1 - Easing.Evaluate(Ease.OutCubic, 0.1f))), shown[0]);
        // Sorting in descending order must change nothing, so the count never rises, though equal
        // neighbours are allowed.
        Assert.Equal(shown.OrderByDescending(v => v), shown);
        Assert.Equal(0, shown[^1]);
    }

    [Fact]
    public void Snapping_WritesWholePixels_ThroughTheOvershoot_AndLandsOnTheEnd()
    {
        // Docking the coin counter left: local x to x − 300 over 0.75 s, OutBack, whole-pixel snapping.
        var counter = NewTransform("Counter");
        // Starting at 10.4 puts the end at −289.6, which snaps to −290. The fractional y shows
        // that snapping leaves the other axes alone.
        counter.LocalPosition = new Vector3(10.4f, 7.25f, 0f);
        var written = new List<Vector3>();
        counter.TweenLocalPositionX(counter.LocalPosition.X - 300f, 0.75f).WithEase(Ease.OutBack).WithSnapping()
            .WhenUpdated(() => written.Add(counter.LocalPosition));

        Step(15, 0.05f);

        Assert.All(written, p => Assert.Equal(MathF.Round(p.X), p.X));
        Assert.All(written, p => Assert.Equal(7.25f, p.Y));
        Assert.True(written.Min(p => p.X) < -290f, "OutBack overshoots past the end before settling");
        Assert.Equal(-290f, counter.LocalPosition.X);
    }

    [Fact]
    public void WithoutSnapping_TheSameTweenWritesFractions()
    {
        var counter = NewTransform("Counter");
        var written = new List<float>();
        // The end value is whole, so any fraction found must come from the frames on the way.
        counter.TweenLocalPositionX(-300f, 0.75f).WithEase(Ease.OutBack).WhenUpdated(() => written.Add(counter.LocalPosition.X));
        Step(15, 0.05f);
        Assert.Contains(written, x => MathF.Round(x) != x);
    }

    [Fact]
    public void ZeroDuration_ReachesTheEndOnItsFirstFrame()
    {
        var completed = false;
        // Zero is an accepted duration, unlike a negative one; a single frame both writes the end
        // value and completes.
        Tweens.To(() => _value, v => _value = v, 3f, 0f).WhenCompleted(() => completed = true);
        Step(1, 0.1f);
        Assert.Equal(3f, _value);
        Assert.True(completed);
    }

    [Fact]
    public void ShortestTurn_IsTakenWhenTheStartAngleIsReadFromTheRotation()
    {
        var transform = NewTransform();
        transform.LocalEulerAngles = new Vector3(0f, 350f, 0f);
        // From 350° the short way to 10° is 20° through 360°, so halfway reads about 0°. The long
        // way round would read 180°.
        transform.TweenLocalEulerAngles(new Vector3(0f, 10f, 0f), 1f).WithEase(Ease.Linear);
        Step(5, 0.1f);
        Assert.Equal(0f, SignedAngle(transform.LocalEulerAngles.Y), 2);
    }

    [Fact]
    public void LocalRotationTween_TurnsAlongTheShortestArc()
    {
        var transform = NewTransform();
        var end = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        transform.TweenLocalRotation(end, 1f).WithEase(Ease.Linear);
        Step(5, 0.1f);
        Assert.Equal(45f, SignedAngle(transform.LocalEulerAngles.Y), 2);
        Step(5, 0.1f);
        // For unit quaternions a dot product close to 1 means the same orientation, without
        // comparing components exactly.
        Assert.True(Quaternion.Dot(end, transform.LocalRotation) > 0.99999f);
    }

    [Fact]
    public void BadSettings_AreRefusedWithClearErrors()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.To(() => _value, v => _value = v, 1f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.To(() => _value, v => _value = v, 1f, float.NaN));
        var tween = Tweens.To(() => _value, v => _value = v, 1f, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.WithDelay(-0.1f));
        // −1 means endless, so −2 is the first count refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.WithLoops(-2));
        // A vector start value does not fit a float tween. Assert.Throws wants the exact type, so
        // the out-of-range exception would not pass here.
        Assert.Throws<ArgumentException>(() => tween.WithStartValue(Vector3.One));
        Assert.Empty(Log.At(LogLevel.Error));
    }

    private static float SignedZ(Transform transform) => SignedAngle(transform.LocalEulerAngles.Z);

    /// <summary>
    /// Maps a reading from 0 to 360 onto −180 to 180, so 355 becomes −5 and 359.99 compares as
    /// close to 0; 180 itself stays positive.
    /// </summary>
    private static float SignedAngle(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private sealed class TweenMaker : Behaviour
    {
        public Action? Make { get; set; }

        protected override void Update()
        {
            Make?.Invoke();
            // Cleared after the call, so the tween is made in one frame and not again in each
            // later one.
            Make = null;
        }
    }
}
