/*
 * Builds the demo's canvas in code and returns the parts that callers need: the button, its label
 * and the hint text. Elements are created through UiFactory under their parent and then pinned by
 * Anchor, whose offsets count from the chosen corner or edge of that parent. The button's click
 * listener drives the given camera, so the follow component must exist before Build is called.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace YardDash.Demo;

/// <summary>
/// The demo's screen: "LEVEL 1" at the top, a coin counter at the top right, and a panel at the bottom left with
/// rich text and a GO! button (also on Space) that pushes the camera in and out.
/// </summary>
internal static class DemoUi
{

    public static DemoUiParts Build(World world, SmoothFollowCamera follow)
    {
        var canvas = UiFactory.CreateCanvas(world, "Demo Canvas");
        var root = canvas.Transform;

        var level = UiFactory.CreateLabel(root, "Level", "LEVEL 1", 84f, new Vector2(700f, 120f));
        Anchor(level.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -24f));
        level.Bold = true;
        level.ShadowColor = Color.FromHex("#1E2A4A").WithAlpha(0.55f);
        level.ShadowOffset = new Vector2(0f, -5f);

        var coins = UiFactory.CreateElement(root, "Coins", new Vector2(300f, 100f));
        // Offsets from a top or right edge are negative to move inwards: the element's top right
        // corner lies 36 left of and 34 below the canvas corner.
        Anchor(coins, new Vector2(1f, 1f), new Vector2(-36f, -34f));
        var coinIcon = UiFactory.CreateImage(coins, "CoinIcon", Color.White, new Vector2(84f, 84f), sprite: SpriteGenerator.Circle("Coin", 96, DemoPalette.UiCoin, DemoPalette.UiCoinEdge, 7f));
        Anchor(coinIcon.RectTransform, new Vector2(0f, 0.5f), Vector2.Zero);
        var coinText = UiFactory.CreateLabel(coins, "CoinCount", "128", 64f, new Vector2(200f, 100f), alignment: TextAlignment.MiddleLeft);
        // The icon takes the first 84 units from the left, so 100 leaves a gap of 16 before the
        // number.
        Anchor(coinText.RectTransform, new Vector2(0f, 0.5f), new Vector2(100f, 0f));
        coinText.Bold = true;
        coinText.ShadowColor = Color.FromHex("#1E2A4A").WithAlpha(0.5f);
        coinText.ShadowOffset = new Vector2(0f, -4f);

        var panelSprite = SpriteGenerator.RoundedRectangle("Panel", 128, 128, 40f, DemoPalette.UiPanelFill, DemoPalette.UiPanelEdge, 5f, Color.FromHex("#F4EEDC"));
        var panel = UiFactory.CreateImage(root, "Panel", Color.White.WithAlpha(0.95f), new Vector2(760f, 300f), sprite: panelSprite);
        // Sliced drawing keeps the rounded corners in shape when the 128 by 128 sprite is
        // stretched to 760 by 300.
        panel.Type = ImageType.Sliced;
        Anchor(panel.RectTransform, Vector2.Zero, new Vector2(40f, 40f));

        // The colour tags repeat the palette's LeafA, Trunk and TallGrassDark as text; update them
        // along with the palette.
        var text = UiFactory.CreateLabel(panel.Transform, "Hint",
            "<b>Race to the finish!</b>\nClear <color=#E8762B><b>leaves</b></color> with the blower,\n<color=#8A5A36><b>mud</b></color> with water, <color=#3E9B32><b>grass</b></color> with the scythe.",
            36f, new Vector2(690f, 170f), alignment: TextAlignment.UpperLeft);
        Anchor(text.RectTransform, new Vector2(0f, 1f), new Vector2(36f, -28f));
        text.Color = DemoPalette.UiInk;

        var buttonSprite = SpriteGenerator.RoundedRectangle("GoButton", 128, 128, 44f, DemoPalette.UiButtonTop, DemoPalette.UiButtonEdge, 5f, DemoPalette.UiButtonBottom);
        var button = UiFactory.CreateButton(panel.Transform, "GoButton", new Vector2(250f, 96f), sprite: buttonSprite, text: "GO!", fontSize: 52f);
        button.GetComponent<Image>()!.Type = ImageType.Sliced;
        Anchor(button.GetComponent<RectTransform>()!, new Vector2(1f, 0f), new Vector2(-32f, 28f));
        button.PressedScale = 0.92f;
        // Relies on CreateButton having made a label child for the text given above.
        var buttonLabel = button.GetComponentInChildren<TextLabel>()!;
        buttonLabel.Bold = true;
        buttonLabel.ShadowColor = DemoPalette.UiButtonEdge.WithAlpha(0.8f);
        buttonLabel.ShadowOffset = new Vector2(0f, -3f);
        button.GameObject.AddComponent<KeyShortcut>().Key = Key.Space;

        // Captured by the listener, so it outlives this method and remembers the state between
        // clicks. The first click calls PushIn with 0.35, the second with 0, and so on.
        var pushed = false;
        button.OnClick.AddListener(() =>
        {
            pushed = !pushed;
            follow.PushIn(pushed ? 0.35f : 0f, 0.6f);
        });

        return new DemoUiParts(button, buttonLabel, text);
    }

    /// <summary>Pins an element to a point of its parent (anchor and pivot alike) at an offset.</summary>
    private static void Anchor(RectTransform rect, Vector2 anchor, Vector2 position)
    {
        // Equal minimum and maximum anchors tie the element to a point, so it keeps its own size
        // when the parent is resized. Using that point as pivot too makes the matching corner of
        // the element the one that is offset.
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.AnchoredPosition = position;
    }
}
