/*
 * Builds the counter under the given canvas and returns its CurrencyElement, with the container,
 * amount label and both docks already assigned. The docks are siblings of the counter, not
 * children, so they keep their places when it moves.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using YardDash.Game.Ui;

namespace YardDash.Composition.Scene;

/// <summary>The coin counter at the top right: a dark pill with the coin and the balance; docks left and right beside it.</summary>
public static class CoinCounter
{
    public static readonly Vector2 Size = new(300f, 96f);

    public static CurrencyElement Build(UiKit kit, Transform canvas)
    {
        var rect = UiKit.Anchor(UiFactory.CreateElement(canvas, "CoinCounter", Size), new Vector2(1f, 1f), new Vector2(-40f, -36f));
        var counter = rect.GameObject.AddComponent<CurrencyElement>();
        var container = UiFactory.CreateStretched(rect, "Container");
        counter.CoinContainer = container;
        kit.Sliced(container, "Pill", UiKit.Ink.WithAlpha(0.55f), Size, Vector2.Zero).RaycastTarget = false;
        // Offsets run from the pill's centre: the coin sits at -150 + 50 = -100 and spans -142 to
        // -58, just clear of the amount, which spans -55 to 135.
        UiKit.Picture(container, "Coin", kit.Icons.Coin(), new Vector2(84f, 84f), new Vector2(-Size.X / 2f + 50f, 0f));
        counter.CurrencyText = UiKit.Label(container, "Amount", "0", 56f, new Vector2(190f, 80f), new Vector2(40f, 0f), UiKit.Gold);
        // Mirrors the right dock, which has the counter's own anchor and offset.
        counter.TweenLeftParent = UiKit.Anchor(UiFactory.CreateElement(canvas, "CoinDockLeft", Size), new Vector2(0f, 1f), new Vector2(40f, -36f));
        counter.TweenRightParent = UiKit.Anchor(UiFactory.CreateElement(canvas, "CoinDockRight", Size), new Vector2(1f, 1f), new Vector2(-40f, -36f));
        return counter;
    }
}
