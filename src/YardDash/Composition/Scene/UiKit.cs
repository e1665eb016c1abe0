using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using YardDash.Art;
using YardDash.Art.Icons;

namespace YardDash.Composition.Scene;

/// <summary>
/// The look every screen shares: cream nine-sliced cards with a soft shadow, the bundled font with a dark drop
/// shadow, warm buttons that squash when pressed. Built on the art library's sprites, so each is drawn once.
/// </summary>
public sealed class UiKit(IconLibrary icons)
{
    public static readonly Color Ink = ArtPalette.Ink;
    public static readonly Color Cream = ArtPalette.UiPanelFill;
    public static readonly Color TextShadow = Color.FromHex("#2A2238").WithAlpha(0.55f);
    public static readonly Color Shadow = Color.FromHex("#1E1A2C").WithAlpha(0.28f);
    public static readonly Color Go = Color.FromHex("#4CB944");
    public static readonly Color Retry = Color.FromHex("#F08A2B");
    public static readonly Color Gold = Color.FromHex("#FFC83A");
    public static readonly Color Victory = Color.FromHex("#F2A93B");
    public static readonly Color Defeat = Color.FromHex("#7C8CA8");

    /// <summary>The pressed scale of every button: a quick squash.</summary>
    public const float SquashScale = 0.9f;

    private Sprite? _dot;

    public IconLibrary Icons { get; } = icons;

    /// <summary>A small white disc, tinted by the image that shows it.</summary>
    public Sprite Dot => _dot ??= SpriteGenerator.Circle("Dot", 64, Color.White);

    /// <summary>A rounded card with its shadow a little below it; the card's rect is returned.</summary>
    public RectTransform Card(Transform parent, string name, Vector2 size, Vector2 position, Color? tint = null)
    {
        var shadow = Sliced(parent, name + "Shadow", Shadow, size + new Vector2(12f, 12f), position + new Vector2(0f, -12f));
        shadow.RaycastTarget = false;
        var card = Sliced(parent, name, tint ?? Color.White, size, position);
        return card.RectTransform;
    }

    /// <summary>A nine-sliced panel image.</summary>
    public Image Sliced(Transform parent, string name, Color color, Vector2 size, Vector2 position)
    {
        var image = UiFactory.CreateImage(parent, name, color, size, position, Icons.Panel());
        image.Type = ImageType.Sliced;
        return image;
    }

    /// <summary>Bold text with a soft drop shadow; it never catches the pointer.</summary>
    public static TextLabel Label(Transform parent, string name, string text, float size, Vector2 box, Vector2 position, Color? color = null, float shadow = 4f)
    {
        var label = UiFactory.CreateLabel(parent, name, text, size, box, position);
        label.Bold = true;
        label.Color = color ?? Color.White;
        label.ShadowColor = shadow > 0f ? TextShadow : Color.White.WithAlpha(0f);
        label.ShadowOffset = new Vector2(0f, -shadow);
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A big rounded button in a warm colour with its caption; it squashes while held.</summary>
    public Button BigButton(Transform parent, string name, string caption, Vector2 size, Vector2 position, Color color)
    {
        Sliced(parent, name + "Shadow", Shadow, size + new Vector2(8f, 8f), position + new Vector2(0f, -10f)).RaycastTarget = false;
        var image = Sliced(parent, name, color, size, position);
        var button = image.GameObject.AddComponent<Button>();
        Squash(button);
        Label(image.Transform, "Caption", caption, size.Y * 0.42f, size, Vector2.Zero);
        return button;
    }

    /// <summary>The press squash and the hover/pressed tints every button uses.</summary>
    public static void Squash(Button button)
    {
        button.PressedScale = SquashScale;
        button.Colors = new ButtonColors(Color.White, new Color(1f, 0.97f, 0.9f), new Color(0.86f, 0.84f, 0.8f), new Color(0.7f, 0.7f, 0.7f), FadeDuration: 0.08f);
    }

    /// <summary>An image that shows a sprite at its size and never takes the pointer.</summary>
    public static Image Picture(Transform parent, string name, Sprite sprite, Vector2 size, Vector2 position)
    {
        var image = UiFactory.CreateImage(parent, name, Color.White, size, position, sprite);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Anchors an element to a corner or edge of its parent (0..1 each way) with an offset from there.</summary>
    public static RectTransform Anchor(RectTransform rect, Vector2 anchor, Vector2 offset)
    {
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.AnchoredPosition = offset;
        return rect;
    }

    /// <summary>A full-screen element under the parent.</summary>
    public static RectTransform Fill(Transform parent, string name) => UiFactory.CreateStretched(parent, name);

    /// <summary>A template's root laid over the whole canvas.</summary>
    public static RectTransform Root(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }
}
