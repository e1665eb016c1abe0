using System.Numerics;
using Engine.Core;
using Engine.Tweens;

namespace YardDash.Game.Ui;

/// <summary>
/// The coins of the game-over panel: they burst out from the middle one after another and fly to the coin
/// counter. With n coins the last arrives 0.05 × n + 1.7 s (game time) after <see cref="Move"/>.
/// </summary>
public sealed class MovingCoinAnimator : Behaviour
{
    public const float StaggerSeconds = 0.05f;
    public const float BurstSeconds = 0.5f;
    public const float PauseSeconds = 0.2f;
    public const float FlightSeconds = 1f;
    public const int BurstRange = 150;

    private readonly List<GameObject> _coins = [];
    private Action? _firstCoinCollected;
    private Action? _lastCoinCollected;
    private float _duration;

    /// <summary>The coin objects, in order; set by the scene (at least one).</summary>
    public List<GameObject> Coins => _coins;

    /// <summary>The transform the coins fly to.</summary>
    public Transform? TargetPosition { get; set; }

    /// <summary>Added to the target's position.</summary>
    public Vector3 TargetPositionOffset { get; set; }

    public float GetDuration() => _duration;

    /// <summary>Moves the target to the world position of <paramref name="target"/>.</summary>
    public void SetTargetPosition(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (TargetPosition is not null)
            TargetPosition.Position = target.Position;
    }

    /// <summary>Sends every coin; the first arrival calls <paramref name="onFirstCoinCollected"/>, the last <paramref name="onLastCoinCollected"/>.</summary>
    public void Move(Action? onFirstCoinCollected, Action? onLastCoinCollected)
    {
        foreach (var coin in _coins)
        {
            coin.Transform.LocalPosition = Vector3.Zero;
            coin.Transform.LocalScale = Vector3.One;
        }

        _firstCoinCollected = onFirstCoinCollected;
        _lastCoinCollected = onLastCoinCollected;
        var random = World.Random;
        for (var i = 0; i < _coins.Count; i++)
        {
            var index = i;
            var coin = _coins[i];
            coin.SetActive(true);
            var x = random.Range(-BurstRange, BurstRange);
            var y = random.Range(-BurstRange, BurstRange);
            coin.Transform.TweenLocalPosition(new Vector3(x, y, 0f), BurstSeconds)
                .WithDelay(StaggerSeconds * (i + 1))
                .WhenCompleted(() => FlyToTarget(index));
        }
    }

    protected override void Start()
    {
        foreach (var coin in _coins)
            coin.SetActive(false);
    }

    private void FlyToTarget(int index)
    {
        _duration = 1f;
        var target = (TargetPosition?.Position ?? Vector3.Zero) + TargetPositionOffset;
        _coins[index].Transform.TweenPosition(target, FlightSeconds)
            .WithEase(Ease.InSine)
            .WithDelay(PauseSeconds)
            .WhenCompleted(() => Arrive(index));
    }

    private void Arrive(int index)
    {
        var coin = _coins[index];
        coin.SetActive(false);
        coin.Transform.KillTweens();
        // With a single coin both callbacks run, the first before the last.
        if (index == 0)
            _firstCoinCollected?.Invoke();
        if (index == _coins.Count - 1)
            _lastCoinCollected?.Invoke();
    }
}
