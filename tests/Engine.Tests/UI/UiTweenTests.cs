/*
 * Checks tweens on UI elements from start to end, including what happens to them when they are
 * killed or their object is destroyed. The host runs the world for a stretch of simulated time,
 * and the tests then read the animated property, the runner's active count or the log.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Tweens;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UiTweenTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void AnchoredPositionTween_MovesAgainstTheAnchors_AndEndsWithTheTransformsOtherTweens()
    {
        var hand = UiFactory.CreateElement(_ui.Root, "Hand", new Vector2(50f, 50f), new Vector2(0f, 30f));
        hand.AnchorMin = hand.AnchorMax = new Vector2(1f, 0f);

        hand.TweenAnchoredPositionX(120f, 0.5f).WithEase(Ease.Linear).WithUnscaledTime();
        hand.TweenScale(0.6f, 10f);
        // With game time stopped, only a tween on unscaled time can move the hand.
        _ui.World.Time.TimeScale = 0f;
        _ui.Host.RunFor(0.25);
        // Linear motion from 0 to 120 in 0.5 s is at about 60 halfway; the range leaves room for
        // frame steps.
        Assert.InRange(hand.AnchoredPosition.X, 50f, 70f);
        _ui.Host.RunFor(0.3);

        Assert.Equal(new Vector2(120f, 30f), hand.AnchoredPosition);
        // The position tween has finished after 0.55 s, so only the 10 s scale tween is left to
        // kill, and completing it jumps to the final scale.
        Assert.Equal(1, hand.KillTweens(complete: true));
        Assert.Equal(new Vector3(0.6f), hand.LocalScale);
    }

    [Fact]
    public void ColourTweens_OfAnImageAndALabel_ReachTheirEnd_AndDieQuietlyWithTheirObject()
    {
        var glow = UiFactory.CreateImage(_ui.Root, "Glow", new Color(0f, 1f, 0f, 1f));
        var label = UiFactory.CreateLabel(_ui.Root, "Label", "x", 20f);
        var completed = 0;

        glow.TweenAlpha(0f, 0.6f).WithLoops(-1, LoopMode.Yoyo);
        label.TweenColor(Color.Red, 0.2f).WhenCompleted(() => completed++);
        _ui.Host.RunFor(0.3);
        Assert.Equal(Color.Red, label.Color);
        Assert.Equal(1, completed);
        Assert.True(glow.Color.A < 1f);

        // The yoyo loops without end, so only the destruction of its object can bring the active
        // count to 0.
        _ui.World.Destroy(glow.GameObject);
        _ui.Host.RunFor(0.2);

        Assert.Equal(0, TweenRunner.Of(_ui.World).ActiveCount);
        Assert.DoesNotContain(_ui.Log.Entries, e => e.Level >= Engine.Logging.LogLevel.Warning);
    }
}
