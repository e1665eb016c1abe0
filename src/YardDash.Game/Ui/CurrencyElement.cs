using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;
using Zel.Foundation.Routines;
using Zel.Stats.Models;
using YardDash.Game.Model;

namespace YardDash.Game.Ui;

/// <summary>
/// The coin counter: shows the stored balance and counts up to a new one over a second; it shakes when the game
/// reports that the player cannot afford something, and can slide to a docking place on either side.
/// </summary>
public sealed class CurrencyElement : Behaviour
{
    public const float CountSeconds = 1f;
    public const float ShakeDegrees = 5f;
    public const float ShakeSeconds = 0.1f;
    public const int ShakeLoops = 3;
    public const float SlideDistance = 300f;
    public const float SlideSeconds = 0.75f;
    public const float DockDelaySeconds = 0.1f;

    private readonly Action _onBalanceChanged;
    private readonly Action _shake;
    private IInsufficientFundsSignal? _subscribedFunds;
    private BaseStat? _stat;
    private CoinBarPos _coinBarPos;
    private int _currentCoin;
    private int _counter;

    public CurrencyElement()
    {
        _onBalanceChanged = OnBalanceChanged;
        _shake = ShakeElement;
    }

    public TextLabel? CurrencyText { get; set; }

    /// <summary>The transform that moves and shakes.</summary>
    public Transform? CoinContainer { get; set; }

    public Transform? TweenLeftParent { get; set; }

    public Transform? TweenRightParent { get; set; }

    /// <summary>The game's insufficient-funds event, set by the scene; the counter shakes when it is raised.</summary>
    public IInsufficientFundsSignal? InsufficientFunds { get; set; }

    public CoinBarPos CoinBarPos => _coinBarPos;

    /// <summary>The balance the counter has settled on.</summary>
    public int CurrentCoin => _currentCoin;

    /// <summary>Kills the container's tweens (completing them), then rocks it about its z axis from +5° to −5°, three times.</summary>
    public void ShakeElement()
    {
        if (CoinContainer is not { } container)
            return;
        container.KillTweens(complete: true);
        container.LocalRotation = Quaternion.Identity;
        container.TweenLocalEulerAngles(new Vector3(0f, 0f, ShakeDegrees), new Vector3(0f, 0f, -ShakeDegrees), ShakeSeconds)
            .WithLoops(ShakeLoops, LoopMode.Restart)
            .WhenCompleted(() => container.LocalRotation = Quaternion.Identity);
    }

    public void TweenLeftCoinView() => Slide(CoinBarPos.CoinBarLeft, -SlideDistance, Ease.OutBack, TweenLeftParent);

    public void TweenRightCoinView() => Slide(CoinBarPos.CoinBarRight, SlideDistance, Ease.InBack, TweenRightParent);

    protected override void Start()
    {
        _currentCoin = PlayerData.Instance.CurrencyAmount;
        Show(_currentCoin);
        _stat = PlayerData.Stats[StatKeys.CurrencyAmount];
        _stat.Changed += _onBalanceChanged;
        _subscribedFunds = InsufficientFunds;
        if (_subscribedFunds is not null)
            _subscribedFunds.InsufficientFundOccured += _shake;
    }

    protected override void OnDestroy()
    {
        if (_stat is not null)
            _stat.Changed -= _onBalanceChanged;
        _stat = null;
        if (_subscribedFunds is not null)
            _subscribedFunds.InsufficientFundOccured -= _shake;
        _subscribedFunds = null;
    }

    private void OnBalanceChanged()
    {
        var balance = PlayerData.Instance.CurrencyAmount;
        _counter = _currentCoin;
        TweenRunner.Of(World)
            .To(this, static e => e._counter, static (e, value) => e.Show(value), balance, CountSeconds)
            .WithStartValue(_currentCoin);
        CoroutineController.DoAfterGivenTime(CountSeconds, () => _currentCoin = PlayerData.Instance.CurrencyAmount);
    }

    private void Slide(CoinBarPos side, float distance, Ease ease, Transform? dock)
    {
        if (_coinBarPos == side || CoinContainer is not { } container)
            return;
        _coinBarPos = side;
        container.TweenLocalPositionX(container.LocalPosition.X + distance, SlideSeconds)
            .WithSnapping()
            .WithEase(ease)
            .WhenCompleted(() => CoroutineController.DoAfterGivenTime(DockDelaySeconds, () =>
            {
                if (dock is not null && container.IsLive())
                    container.Position = dock.Position;
            }));
    }

    private void Show(int value)
    {
        _counter = value;
        if (CurrencyText is not null)
            CurrencyText.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
