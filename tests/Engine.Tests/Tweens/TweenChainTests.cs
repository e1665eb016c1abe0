using System.Numerics;
using Engine.Core;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

/// <summary>Tweens that start, and kill, other tweens from their callbacks, the way the coin flight chains them.</summary>
public sealed class TweenChainTests : TweenTestBase
{
    [Fact]
    public void ChainedCoinFlight_ArrivesInOrderAtExactFrames_AndLeavesNoTweens()
    {
        var target = new Vector3(40f, 30f, 0f);
        var arrivals = new List<(int Coin, int Frame)>();
        var coins = new List<GameObject>();
        for (var i = 0; i < 3; i++)
        {
            var index = i;
            var coin = new GameObject(World, $"Coin{i}");
            coins.Add(coin);
            coin.Transform.TweenLocalPosition(new Vector3(10f * i, -5f, 0f), 0.5f).WithDelay(0.05f * (i + 1)).WhenCompleted(() =>
                coin.Transform.TweenPosition(target, 1f).WithEase(Ease.InSine).WithDelay(0.2f).WhenCompleted(() =>
                {
                    coin.SetActive(false);
                    coin.Transform.KillTweens();
                    arrivals.Add((index, World.Time.FrameCount));
                }));
        }

        // Coin i: burst delay 0.05 × (i + 1) + 0.5 s, then 0.2 s + 1 s from the frame after the burst ends.
        Step(40, 0.05f);

        Assert.Equal([(0, 35), (1, 36), (2, 37)], arrivals);
        Assert.All(coins, c => Assert.Equal(target, c.Transform.Position));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void SwingThatRestartsItselfOnCompletion_AlternatesSidesForever()
    {
        // The drag hand: to +a and back (two yoyo loops), then to −a and back, and so on.
        var hand = NewTransform("Hand");
        var amount = 120f;
        var extremes = new List<float>();

        void Swing()
        {
            hand.TweenLocalPositionX(amount, 0.5f).WithEase(Ease.Linear).WithLoops(2, LoopMode.Yoyo).WithUnscaledTime()
                .WhenUpdated(() =>
                {
                    if (MathF.Abs(hand.LocalPosition.X) == 120f)
                        extremes.Add(hand.LocalPosition.X);
                })
                .WhenCompleted(() =>
                {
                    amount = -amount;
                    Swing();
                });
        }

        Swing();
        Step(80, 0.05f);

        Assert.Equal([120f, -120f, 120f, -120f], extremes);
        Assert.Equal(1, Tweens.ActiveCount);
    }
}
