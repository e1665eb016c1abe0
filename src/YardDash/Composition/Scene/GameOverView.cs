/*
 * Makes the template for the end-of-race panel. Its callback builds the backdrop, then the card
 * with both result layouts and the shared score, then the coins, and wires each piece into the
 * GameOverPanel it adds to the root. Layout is called once per result, and Coins gets the
 * counter's transform as its target, so the counter must exist before the template is made.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using YardDash.Game.Model;
using YardDash.Game.Ui;

namespace YardDash.Composition.Scene;

/// <summary>
/// The game-over panel: a dimmed backdrop and one card with a victory or a defeat layout (ribbon, title, one big
/// button), the score between them, and the coins that burst from the card's middle and fly to the counter.
/// </summary>
public static class GameOverView
{
    public const int CoinCount = 12;
    public const string VictoryTitle = "YOU WIN!";
    public const string DefeatTitle = "SO CLOSE!";
    public static readonly Vector2 CardSize = new(760f, 640f);

    public static Template Template(UiKit kit, Transform coinCounter) =>
        new(GameContentTypes.GameOverPanel, root =>
        {
            UiKit.Root(root);
            var dim = UiFactory.CreateImage(root.Transform, "Dim", UiKit.Ink.WithAlpha(0.45f));
            dim.RectTransform.Stretch();
            var panel = root.AddComponent<GameOverPanel>();
            var card = UiFactory.CreateElement(root.Transform, "Card", CardSize);
            card.GameObject.AddComponent<PopIn>();
            kit.Card(card, "Back", CardSize, Vector2.Zero);
            // Both layouts are built on the same card and differ only in name, colours and texts.
            // The out parameter hands back each button, so the panel needs no lookup by name.
            panel.VictoryContainer = Layout(kit, card, "Victory", UiKit.Victory, VictoryTitle, "NEXT", UiKit.Go, out var claim);
            panel.DefeatContainer = Layout(kit, card, "Defeat", UiKit.Defeat, DefeatTitle, "TRY AGAIN", UiKit.Retry, out var retry);
            panel.RegularClaimButton = claim;
            panel.RegularRetryButton = retry;
            UiKit.Picture(card, "ScoreCoin", kit.Icons.Coin(), new Vector2(96f, 96f), new Vector2(-170f, 30f));
            panel.ScoreText = UiKit.Label(card, "Score", "", 120f, new Vector2(380f, 150f), new Vector2(60f, 30f), UiKit.Ink, shadow: 0f);
            UiKit.Label(card, "ScoreCaption", "SCORE", 36f, new Vector2(300f, 50f), new Vector2(0f, 120f), UiKit.Ink.WithAlpha(0.6f), shadow: 0f);
            panel.MovingCoin = Coins(kit, root.Transform, coinCounter);
        });

    private static GameObject Layout(UiKit kit, Transform card, string name, Color ribbon, string title, string caption, Color buttonColor, out Button button)
    {
        var layout = UiFactory.CreateStretched(card, name);
        // The ribbon is 840 wide on a 760 card, so it sticks out 40 on each side. Its centre is at
        // 320 - 20 = 300, so its 150 height reaches 55 above the card's top edge.
        var band = kit.Sliced(layout, "Ribbon", ribbon, new Vector2(CardSize.X + 80f, 150f), new Vector2(0f, CardSize.Y / 2f - 20f));
        band.RaycastTarget = false;
        UiKit.Label(band.Transform, "Title", title, 84f, new Vector2(CardSize.X, 150f), Vector2.Zero, shadow: 6f);
        button = kit.BigButton(layout, name + "Button", caption, new Vector2(460f, 130f), new Vector2(0f, -200f), buttonColor);
        return layout.GameObject;
    }

    private static MovingCoinAnimator Coins(UiKit kit, Transform parent, Transform counter)
    {
        // Parented to the panel root after the card, so the card's PopIn does not carry the coins
        // along. The height of 30 matches the score row.
        var burst = UiFactory.CreateElement(parent, "Coins", new Vector2(10f, 10f), new Vector2(0f, 30f));
        var animator = burst.GameObject.AddComponent<MovingCoinAnimator>();
        animator.TargetPosition = counter;
        // The coins start stacked on one point; spreading them is left to the animator.
        for (var i = 0; i < CoinCount; i++)
            animator.Coins.Add(UiKit.Picture(burst, "Coin" + i, kit.Icons.Coin(), new Vector2(72f, 72f), Vector2.Zero).GameObject);
        return animator;
    }
}
