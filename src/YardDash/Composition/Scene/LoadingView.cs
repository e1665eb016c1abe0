/*
 * Builds the template of the loading panel, registered under GameContentTypes.LoadingPanel. The
 * callback receives the root object, lays it over the canvas, and adds the backdrop, the grass
 * strip and the card in that order.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using YardDash.Game.Model;
using YardDash.Game.Ui;

namespace YardDash.Composition.Scene;

/// <summary>The loading panel: the sky-blue backdrop, the game's name on a card and a quiet "loading" line.</summary>
public static class LoadingView
{
    public const string Title = "YARD DASH";
    public const string Caption = "Getting the yard ready…";

    public static Template Template(UiKit kit) =>
        new(GameContentTypes.LoadingPanel, root =>
        {
            UiKit.Root(root);
            root.AddComponent<LoadingPanel>();
            var sky = UiFactory.CreateImage(root.Transform, "Backdrop", Color.FromHex("#3A8EE6"));
            sky.RectTransform.Stretch();
            // Anchor pins both anchors and the pivot to the bottom centre. The next two lines then
            // spread the anchors from the left edge to the right, so they must follow this call or
            // it would set them back to one point.
            var grass = UiKit.Anchor(UiFactory.CreateElement(root.Transform, "Grass", new Vector2(0f, 300f)), new Vector2(0.5f, 0f), Vector2.Zero);
            grass.AnchorMin = new Vector2(0f, 0f);
            grass.AnchorMax = new Vector2(1f, 0f);
            grass.GameObject.AddComponent<Image>().Color = Color.FromHex("#5DBB3F");
            var card = UiFactory.CreateElement(root.Transform, "Card", new Vector2(900f, 360f), new Vector2(0f, 60f));
            // PopIn scales the transform it sits on, so it goes on the card and not on the root:
            // picture and texts grow together while sky and grass stay still.
            card.GameObject.AddComponent<PopIn>();
            kit.Card(card, "Back", new Vector2(900f, 360f), Vector2.Zero);
            UiKit.Picture(card, "Blower", kit.Icons.ToolIcon(Art.ArtTool.LeafBlower), new Vector2(140f, 140f), new Vector2(-300f, 40f));
            UiKit.Label(card, "Title", Title, 120f, new Vector2(620f, 160f), new Vector2(80f, 40f), UiKit.Victory, shadow: 6f);
            UiKit.Label(card, "Caption", Caption, 40f, new Vector2(800f, 60f), new Vector2(0f, -110f), UiKit.Ink.WithAlpha(0.7f), shadow: 0f);
        });
}
