/*
 * Times the hand animations of the tap and drag tutorials by stepping a counted number of frames
 * and reading the hand's scale or position. Each theory row pairs a speed with the frames one
 * movement should take, so doubling the speed halves the count.
 */
using YardDash.Game.Model;
using YardDash.Game.Tests.Support;

namespace YardDash.Game.Tests.Ui.Tutorials;

/// <summary>The hands move on real time: the game is paused (time scale 0) throughout, in frames of 1/40 s.</summary>
public sealed class TutorialHandTests : IDisposable
{
    /// <summary>
    /// This length makes the timings whole frames: 0.4 s is 16 frames and 0.5 s is 20.
    /// </summary>
    private const float Frame = 0.025f;
    private readonly TutorialScene _scene = new();

    /// <summary>
    /// A hand driven by scaled time would not move at all under this setting, so the timing tests
    /// would fail.
    /// </summary>
    public TutorialHandTests() => _scene.World.Time.TimeScale = 0f;

    public void Dispose() => _scene.Dispose();

    private void Step(int frames) => _scene.Touch.Host.Step(frames, Frame);

    [Theory]
    [InlineData(1f, 16)] // 0.4 s
    [InlineData(2f, 8)]  // 0.2 s
    public void TheTapHand_PulsesToSixTenthsAndBack_InPointFourSecondsOverTheSpeed(float speed, int framesPerPulse)
    {
        _scene.Controller.Play(TutorialType.Tap, null, "Tap to Start", speed);
        var hand = _scene.Tap.HandImage!;

        Step(framesPerPulse - 1);
        // Looking one frame early pins the length of the pulse: the hand must still be above 0.65
        // here and at 0.6 a frame later.
        Assert.True(hand.LocalScale.X > 0.65f, $"the pulse ends early: {hand.LocalScale.X}");
        Step(1);
        Assert.Equal(0.6f, hand.LocalScale.X, 4);
        Step(framesPerPulse);
        Assert.Equal(1f, hand.LocalScale.X, 4);
        Step(framesPerPulse);
        Assert.Equal(0.6f, hand.LocalScale.Y, 4);
        // Also holds in the row with speed 2: the speed given to Play shortens the pulse but does
        // not show up in this property.
        Assert.Equal(1f, _scene.Tap.SpeedMultiplier);
    }

    [Theory]
    [InlineData(1f, 20)] // 0.5 s
    [InlineData(2f, 10)] // 0.25 s
    public void TheDragHand_SwingsToPlus120AndBack_ThenToMinus120AndBack(float speed, int framesPerSwing)
    {
        _scene.Controller.Play(TutorialType.Drag, null, "", speed);
        var hand = _scene.Drag.HandImage!;
        var positions = new List<float>();

        // Eight swings make two full rounds of four, which shows that the pattern repeats.
        for (var i = 0; i < 8; i++)
        {
            Step(framesPerSwing);
            positions.Add(MathF.Round(hand.AnchoredPosition.X, 3));
        }

        Assert.Equal([120f, 0f, -120f, 0f, 120f, 0f, -120f, 0f], positions);
        Assert.Equal(1f, _scene.Drag.SpeedMultiplier);
    }

    [Fact]
    public void AFinishedDragTutorial_LeavesItsHandStill()
    {
        _scene.Controller.Play(TutorialType.Drag, null, "", 1f);
        // Thirty frames are one and a half swings, so the hand is stopped on its way back from
        // 120, where further movement would show.
        Step(30);
        _scene.Controller.StopActiveTutorial();
        Step(1);
        var hand = _scene.Drag.HandImage!;
        var x = hand.AnchoredPosition.X;

        Step(60);

        Assert.Equal(x, hand.AnchoredPosition.X);
        Assert.False(_scene.Drag.GameObject.ActiveSelf);
    }
}
