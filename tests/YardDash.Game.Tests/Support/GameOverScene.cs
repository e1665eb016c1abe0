using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Zel.Navigation.Managers;
using YardDash.Game.Model;
using YardDash.Game.Ui;

namespace YardDash.Game.Tests.Support;

/// <summary>
/// A <see cref="PlayerDataScene"/> with the coin counter at the top right and a panel manager whose
/// game-over panel is built like the game's: a victory layout with the claim button and a defeat layout with the
/// retry button, both at (640, 160) on the screen, the score label and the given number of coins. Frames last
/// 1/100 s, so every timing of the panel falls on a frame.
/// </summary>
public sealed class GameOverScene : PlayerDataScene
{
    public const float Frame = 0.01f;
    public static readonly Color ClaimColor = new(0.36f, 0.73f, 0.25f);
    public static readonly Color RetryColor = new(0.85f, 0.31f, 0.17f);
    public static readonly Vector2 ButtonCentre = new(640f, 160f);

    private readonly int _coinCount;

    public GameOverScene(int coins = 5)
    {
        _coinCount = coins;
        World.BeginConstruction();
        var counter = UiFactory.CreateElement(Root, "CoinCounter", new Vector2(200f, 60f), new Vector2(500f, 310f));
        Counter = counter.GameObject.AddComponent<CurrencyElement>();
        Counter.InsufficientFunds = Funds;
        Counter.CoinContainer = UiFactory.CreateStretched(counter, "Container");
        Counter.CurrencyText = UiFactory.CreateLabel(Counter.CoinContainer, "Amount", "", 40f);
        Counter.TweenLeftParent = UiFactory.CreateElement(Root, "DockLeft", anchoredPosition: new Vector2(-500f, 310f));
        Counter.TweenRightParent = UiFactory.CreateElement(Root, "DockRight", anchoredPosition: new Vector2(560f, 310f));
        Panels = UiFactory.CreateStretched(Root, "Panels").GameObject.AddComponent<PanelManager>();
        Panels.RegisterView(GameContentTypes.GameOverPanel, new Template(GameContentTypes.GameOverPanel, root => BuildPanel(root, counter)));
        World.EndConstruction();
        Step();
    }

    public CurrencyElement Counter { get; }

    public FakeFundsSignal Funds { get; } = new();

    public PanelManager Panels { get; }

    public GameOverPanel Panel => (GameOverPanel)Panels.GetPanelView(GameContentTypes.GameOverPanel)!;

    public MovingCoinAnimator Coins => Panel.MovingCoin!;

    public float Time => World.Time.Time;

    public void Open(bool isSuccess, int score, Action? onCompleted = null)
    {
        Panels.Open(new GameOverPanelParams(isSuccess, score, onCompleted));
        Step();
    }

    public void StepFrames(int frames) => Host.Step(frames, Frame);

    /// <summary>Clicks the visible button with the mouse; returns the time of the frame the click came in.</summary>
    public float ClickButton()
    {
        Input.MoveTo(ButtonCentre);
        StepFrames(1);
        Input.Press(ButtonCentre);
        StepFrames(1);
        Input.Release();
        StepFrames(1);
        return Time;
    }

    private void BuildPanel(GameObject root, RectTransform counter)
    {
        root.AddComponent<RectTransform>().Stretch();
        var panel = root.AddComponent<GameOverPanel>();
        panel.VictoryContainer = UiFactory.CreateStretched(root.Transform, "Victory").GameObject;
        panel.DefeatContainer = UiFactory.CreateStretched(root.Transform, "Defeat").GameObject;
        panel.RegularClaimButton = UiFactory.CreateButton(panel.VictoryContainer.Transform, "Claim", new Vector2(320f, 100f), new Vector2(0f, -200f), ClaimColor, text: "CLAIM");
        panel.RegularRetryButton = UiFactory.CreateButton(panel.DefeatContainer.Transform, "Retry", new Vector2(320f, 100f), new Vector2(0f, -200f), RetryColor, text: "RETRY");
        panel.ScoreText = UiFactory.CreateLabel(root.Transform, "Score", "", 96f, new Vector2(600f, 120f), new Vector2(0f, 60f));
        var coins = UiFactory.CreateElement(root.Transform, "Coins");
        panel.MovingCoin = coins.GameObject.AddComponent<MovingCoinAnimator>();
        panel.MovingCoin.TargetPosition = counter;
        for (var i = 0; i < _coinCount; i++)
        {
            var coin = UiFactory.CreateImage(coins, $"Coin{i}", new Color(1f, 0.8f, 0.2f), new Vector2(48f, 48f));
            coin.RaycastTarget = false;
            panel.MovingCoin.Coins.Add(coin.GameObject);
        }
    }
}
