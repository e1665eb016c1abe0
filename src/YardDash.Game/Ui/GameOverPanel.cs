using Engine.Core;
using Engine.Input;
using Engine.Tweens;
using Engine.UI;
using Zel.Foundation.Log;
using Zel.Foundation.Routines;
using Zel.Navigation.Views;
using YardDash.Game.Model;

namespace YardDash.Game.Ui;

/// <summary>
/// The panel at the end of a level: a victory or a defeat layout with the score and one button. Pressing it
/// counts the score down on real time while the coins fly to the counter; the first coin pays the score, and one
/// second (game time) after the last one the panel raises its event and reports completion. Enter and Space
/// press the visible button.
/// </summary>
public sealed class GameOverPanel : PanelView
{
    public const int MinDrawnScore = 100;
    public const int MaxDrawnScore = 199;
    public const float CountDownSeconds = 1f;
    public const float CompletionDelaySeconds = 1f;

    private GameOverPanelParams? _params;
    private int _displayedScore;

    public static event Action? NextLevelButtonClicked
    {
        add => GameOverSignals.Current.NextLevelButtonClicked += value;
        remove => GameOverSignals.Remove(static (s, v) => s.NextLevelButtonClicked -= v, value);
    }

    public static event Action? RetryButtonClicked
    {
        add => GameOverSignals.Current.RetryButtonClicked += value;
        remove => GameOverSignals.Remove(static (s, v) => s.RetryButtonClicked -= v, value);
    }

    public GameObject? VictoryContainer { get; set; }

    public GameObject? DefeatContainer { get; set; }

    public TextLabel? ScoreText { get; set; }

    public MovingCoinAnimator? MovingCoin { get; set; }

    /// <summary>The button of the victory layout.</summary>
    public Button? RegularClaimButton { get; set; }

    /// <summary>The button of the defeat layout.</summary>
    public Button? RegularRetryButton { get; set; }

    /// <summary>The parameters of the current opening; null after an opening with parameters of another kind.</summary>
    public GameOverPanelParams? CurrentParams => _params;

    public ZelLog GameOverLog { get; } = new(nameof(GameOverPanel), DebugLevels.Debug);

    /// <summary>Opens with <see cref="GameOverPanelParams"/>; any other parameters leave the panel closed.</summary>
    public override void Open(PanelParams parameters)
    {
        if (parameters is not GameOverPanelParams p)
        {
            _params = null;
            return;
        }

        _params = p;
        if (p.Score == GameOverPanelParams.DrawnScore)
            p.Score = World.Random.Range(MinDrawnScore, MaxDrawnScore + 1) * 10;
        ShowScore(p.Score);
        VictoryContainer?.SetActive(p.IsSuccess);
        DefeatContainer?.SetActive(!p.IsSuccess);
        if (RegularClaimButton is not null)
            RegularClaimButton.Interactable = true;
        if (RegularRetryButton is not null)
            RegularRetryButton.Interactable = true;
        base.Open(parameters);
    }

    public void OnRegularClaimButtonClicked() => OnButtonPressed(RegularClaimButton);

    public void OnRegularRetryButtonClicked() => OnButtonPressed(RegularRetryButton);

    protected override void Awake()
    {
        Bind(RegularClaimButton, OnRegularClaimButtonClicked);
        Bind(RegularRetryButton, OnRegularRetryButtonClicked);
    }

    private static void Bind(Button? button, Action onClick)
    {
        if (button is null)
            return;
        button.OnClick.AddListener(onClick);
        foreach (var key in (ReadOnlySpan<Key>)[Key.Enter, Key.Space])
            button.GameObject.AddComponent<KeyShortcut>().Key = key;
    }

    /// <summary>The victory and the defeat buttons behave alike: the result decides only the event raised.</summary>
    private void OnButtonPressed(Button? pressed)
    {
        if (_params is not { } p)
            return;
        if (pressed is not null)
            pressed.Interactable = false;
        _displayedScore = p.Score;
        TweenRunner.Of(World)
            .To(this, static panel => panel._displayedScore, static (panel, value) => panel.ShowScore(value), 0, CountDownSeconds)
            .WithEase(Ease.OutCubic)
            .WithUnscaledTime();
        if (MovingCoin is null)
        {
            GameOverLog.Error("The panel has no coin animator: nothing is paid and the panel never completes.");
            return;
        }

        MovingCoin.Move(
            () => Pay(p.Score),
            () => CoroutineController.DoAfterGivenTime(CompletionDelaySeconds, () => Complete(p), ignoreTimeScale: false));
    }

    // Summed wide: a plain addition past the top wraps negative, which the stat would clamp to no coins at all.
    private static void Pay(int score)
    {
        var player = PlayerData.Instance;
        player.CurrencyAmount = (int)Math.Clamp((long)player.CurrencyAmount + score, 0, int.MaxValue);
    }

    private static void Complete(GameOverPanelParams p)
    {
        var signals = GameOverSignals.Current;
        if (p.IsSuccess)
            signals.NextLevelButtonClicked?.Invoke();
        else
            signals.RetryButtonClicked?.Invoke();
        p.OnCompleted?.Invoke();
    }

    private void ShowScore(int score)
    {
        _displayedScore = score;
        if (ScoreText is not null)
            ScoreText.Text = KiloFormatter.KiloFormat(score);
    }
}
