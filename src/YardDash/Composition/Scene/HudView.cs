/*
 * Makes two templates: the in-game panel and the tool button that its action bar receives as a
 * prefab. The panel template builds the title and the bar, then assigns the label, the bar and the
 * level lookup to InGamePanel. No buttons are created here, only the row that is sized to hold
 * them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using YardDash.Game.Model;
using YardDash.Game.Ui;

namespace YardDash.Composition.Scene;

/// <summary>
/// The in-game panel: "LEVEL n" at the top centre and the tool bar of three round buttons at the bottom centre,
/// each with its key hint. The coin counter lives on the always-shown HUD canvas, not here.
/// </summary>
public static class HudView
{
    public const float ButtonSize = 168f;
    public const float ButtonSpacing = 36f;

    /// <summary>
    /// The level comes in as a function, so the panel can be built before any level exists and can
    /// ask again later.
    /// </summary>
    public static Template Template(UiKit kit, Func<IInGameLevel?> currentLevel) =>
        new(GameContentTypes.InGamePanel, root =>
        {
            UiKit.Root(root);
            var panel = root.AddComponent<InGamePanel>();
            panel.CurrentLevel = currentLevel;
            var title = UiKit.Anchor(UiFactory.CreateElement(root.Transform, "Title", new Vector2(520f, 110f)), new Vector2(0.5f, 1f), new Vector2(0f, -36f));
            kit.Sliced(title, "Plate", UiKit.Ink.WithAlpha(0.35f), new Vector2(420f, 96f), Vector2.Zero).RaycastTarget = false;
            panel.LevelText = UiKit.Label(title, "LevelText", "", 64f, new Vector2(520f, 110f), Vector2.Zero);
            // Three buttons and the two gaps between them: 3 * 168 + 2 * 36 = 576. The tray adds
            // 64 across and 56 down, giving 640 by 224, a margin of 32 at the sides and 28 above
            // and below. Another button would need the 3 and the 2 changed together.
            var width = 3 * ButtonSize + 2 * ButtonSpacing;
            var bar = UiKit.Anchor(UiFactory.CreateElement(root.Transform, "ActionBar", new Vector2(width + 64f, ButtonSize + 56f)), new Vector2(0.5f, 0f), new Vector2(0f, 40f));
            kit.Sliced(bar, "Tray", UiKit.Ink.WithAlpha(0.25f), new Vector2(width + 64f, ButtonSize + 56f), Vector2.Zero).RaycastTarget = false;
            // Sized without the margin, so the layout group places buttons inside the tray rather
            // than at its edges.
            var content = UiFactory.CreateElement(bar, "Content", new Vector2(width, ButtonSize));
            var layout = content.GameObject.AddComponent<HorizontalLayoutGroup>();
            layout.Spacing = ButtonSpacing;
            panel.ActionBar = bar.GameObject.AddComponent<ActionBar>();
            panel.ActionBar.Content = content;
            panel.ActionBar.ToolButtonPrefab = ToolButtonTemplate(kit);
        });

    /// <summary>One round tool button: the background the bar swaps, the tool's picture and a small key badge.</summary>
    public static Template ToolButtonTemplate(UiKit kit) =>
        new("ToolButton", root =>
        {
            var rect = root.AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(ButtonSize, ButtonSize);
            var background = root.AddComponent<Image>();
            var button = root.AddComponent<Button>();
            UiKit.Squash(button);
            var toolButton = root.AddComponent<ToolButton>();
            toolButton.Image = background;
            toolButton.ToolImage = UiFactory.CreateImage(root.Transform, "Icon", Color.White, new Vector2(ButtonSize * 0.62f, ButtonSize * 0.62f));
            toolButton.ToolImage.PreserveAspect = true;
            // The icon and badge give up raycasts, which leaves pointer hits to the round
            // background beneath them.
            toolButton.ToolImage.RaycastTarget = false;
            // The offset is 0.36 * 168, about 60 right and 60 down. That is about 86 from the
            // centre, so the badge straddles the rim of a button whose radius is 84.
            var badge = UiFactory.CreateImage(root.Transform, "KeyBadge", UiKit.Ink, new Vector2(48f, 48f), new Vector2(ButtonSize * 0.36f, -ButtonSize * 0.36f), kit.Dot);
            badge.RaycastTarget = false;
            toolButton.KeyHint = UiKit.Label(badge.Transform, "Key", "", 28f, new Vector2(48f, 48f), Vector2.Zero, shadow: 0f);
        });
}
