using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using YardDash.Art;

namespace YardDash.Composition.CommonScreens;

/// <summary>
/// The look of the system screens: a dimmed backdrop, cream cards with a soft shadow, bold ink text, a big green
/// button and a quiet one, both squashing when pressed. Sprites are drawn once per style and shared by the screens.
/// </summary>
internal sealed class CommonScreenStyle(ArtKit art)
{
    public static readonly Color Dim = Color.FromHex("#1E1A2C").WithAlpha(0.62f);
    public static readonly Color Ink = ArtPalette.Ink;
    public static readonly Color SoftInk = Color.FromHex("#6A6380");
    public static readonly Color Green = Color.FromHex("#2FCB5E");
    public static readonly Color GlowGreen = Color.FromHex("#9BF03C").WithAlpha(0.85f);
    public static readonly Color Shadow = Color.FromHex("#1E1A2C").WithAlpha(0.45f);

    public const float SquashScale = 0.92f;

    // At the start of the scale-in the view is this small; the backdrop stays over the whole screen even then.
    private const float BackdropOverscan = 1f / Zel.Navigation.Views.ViewAnimations.HiddenScale;

    private Sprite? _green;
    private Sprite? _quiet;
    private Sprite? _soft;
    private Sprite? _dot;
    private Sprite? _halo;
    private Sprite? _bar;
    private Sprite? _badge;
    private Sprite? _rim;

    public Sprite Panel => art.Icons.Panel();

    public Sprite Check => art.Icons.Check(128);

    public Sprite Dot => _dot ??= SpriteGenerator.Circle("CommonDot", 64, Color.White);

    /// <summary>A white bar with fully rounded ends, for strokes of the small pictures.</summary>
    public Sprite Bar => _bar ??= SpriteGenerator.RoundedRectangle("CommonBar", 64, 64, 32f, Color.White);

    /// <summary>A white rounded rectangle that fades out over its outer band: a soft shadow or a glow once tinted.</summary>
    public Sprite Soft => _soft ??= SoftRoundedRectangle("CommonSoft", 160, 40f, 36f);

    private Sprite GreenFace => _green ??= SpriteGenerator.RoundedRectangle(
        "CommonGreenButton", 128, 128, 44f, Color.FromHex("#4BDC74"), Color.FromHex("#17963F"), 5f, Color.FromHex("#22B04E"));

    private Sprite QuietFace => _quiet ??= SpriteGenerator.RoundedRectangle(
        "CommonQuietButton", 128, 128, 44f, ArtPalette.UiButtonInactive, ArtPalette.UiButtonInactiveRing.WithAlpha(0.7f), 4f, ArtPalette.UiButtonInactiveBottom);

    /// <summary>The view's root over the whole canvas.</summary>
    public static RectTransform Root(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }

    /// <summary>A dark veil over everything behind the screen; it takes the clicks meant for what lies below.</summary>
    public static Image Backdrop(Transform parent)
    {
        var image = UiFactory.CreateImage(parent, "Backdrop", Dim);
        var rect = image.RectTransform;
        rect.AnchorMin = new Vector2(0.5f - BackdropOverscan * 0.5f);
        rect.AnchorMax = new Vector2(0.5f + BackdropOverscan * 0.5f);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        return image;
    }

    /// <summary>A rounded cream card over a soft shadow that falls a little below it.</summary>
    public Image Card(Transform parent, string name, Vector2 size, Vector2 position)
    {
        Sliced(parent, name + "Shadow", Soft, Shadow, size + new Vector2(70f, 70f), position + new Vector2(0f, -22f)).RaycastTarget = false;
        return Sliced(parent, name, Panel, Color.White, size, position);
    }

    /// <summary>A round cream badge with a coloured ring that sits on a card's top edge; pictures go inside it.</summary>
    public Transform Badge(Transform parent, Color ring, Vector2 position)
    {
        _badge ??= SpriteGenerator.Circle("CommonBadge", 192, ArtPalette.UiPanelFill, bottomFill: ArtPalette.UiPanelBottom);
        _rim ??= SpriteGenerator.Ring("CommonBadgeRim", 192, 14f, Color.White);
        Sliced(parent, "BadgeShadow", Soft, Shadow.WithAlpha(0.35f), new Vector2(230f), position + new Vector2(0f, -10f)).RaycastTarget = false;
        var badge = UiFactory.CreateImage(parent, "Badge", Color.White, new Vector2(184f), position, _badge);
        badge.RaycastTarget = false;
        var rim = UiFactory.CreateImage(badge.Transform, "Rim", ring, new Vector2(184f), Vector2.Zero, _rim);
        rim.RaycastTarget = false;
        return badge.Transform;
    }

    /// <summary>A rounded stroke of a small picture, turned by an angle in degrees (counter-clockwise).</summary>
    public Image Stroke(Transform parent, string name, Color color, Vector2 size, Vector2 position, float degrees = 0f)
    {
        var stroke = Sliced(parent, name, Bar, color, size, position);
        stroke.RaycastTarget = false;
        stroke.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        return stroke;
    }

    /// <summary>Like <see cref="Soft"/> with a wide fading band: a halo that melts into what lies around it.</summary>
    public Sprite Halo => _halo ??= SoftRoundedRectangle("CommonHalo", 256, 24f, 100f);

    /// <summary>A soft glow of a colour, never in the pointer's way.</summary>
    public Image Glow(Transform parent, string name, Color color, Vector2 size, Vector2 position)
    {
        var glow = Sliced(parent, name, Halo, color, size, position);
        glow.RaycastTarget = false;
        return glow;
    }

    public static TextLabel Text(Transform parent, string name, string text, float size, Vector2 box, Vector2 position, Color color, bool bold = true)
    {
        var label = UiFactory.CreateLabel(parent, name, text, size, box, position);
        label.Bold = bold;
        label.Color = color;
        label.WordWrap = true;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>The one big green button of a screen, with its caption in white over a soft shadow.</summary>
    public Button GreenButton(Transform parent, string name, string caption, Vector2 size, Vector2 position) =>
        Button(parent, name, GreenFace, caption, size, position, Color.White, Color.FromHex("#0F6B2C").WithAlpha(0.55f));

    /// <summary>A quieter button for the way out that is not recommended.</summary>
    public Button QuietButton(Transform parent, string name, string caption, Vector2 size, Vector2 position) =>
        Button(parent, name, QuietFace, caption, size, position, SoftInk, Color.Clear);

    public Image Sliced(Transform parent, string name, Sprite sprite, Color color, Vector2 size, Vector2 position)
    {
        var image = UiFactory.CreateImage(parent, name, color, size, position, sprite);
        image.Type = ImageType.Sliced;
        return image;
    }

    private Button Button(Transform parent, string name, Sprite face, string caption, Vector2 size, Vector2 position, Color textColor, Color textShadow)
    {
        Sliced(parent, name + "Shadow", Soft, Shadow.WithAlpha(0.3f), size + new Vector2(30f, 30f), position + new Vector2(0f, -12f)).RaycastTarget = false;
        var image = Sliced(parent, name, face, Color.White, size, position);
        var button = image.GameObject.AddComponent<Button>();
        button.PressedScale = SquashScale;
        button.Colors = new ButtonColors(Color.White, new Color(1f, 1f, 0.94f), new Color(0.85f, 0.88f, 0.85f), new Color(0.75f, 0.75f, 0.75f), FadeDuration: 0.08f);
        var label = Text(image.Transform, "Caption", caption, size.Y * 0.42f, size, Vector2.Zero, textColor);
        label.WordWrap = false;
        label.RectTransform.Stretch();
        label.ShadowColor = textShadow;
        label.ShadowOffset = new Vector2(0f, -3f);
        return button;
    }

    /// <summary>
    /// A square sprite: opaque inside a rounded rectangle inset by the feather, fading smoothly to nothing at
    /// the sprite's edge. Its border covers corner and feather, so it stretches to any size.
    /// </summary>
    private static Sprite SoftRoundedRectangle(string name, int size, float radius, float feather)
    {
        var pixels = new byte[size * size * 4];
        var half = size * 0.5f;
        var inner = half - feather - radius;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var q = Vector2.Abs(new Vector2(x + 0.5f - half, y + 0.5f - half)) - new Vector2(inner);
                var d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
                var t = Math.Clamp(1f - d / feather, 0f, 1f);
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(255f * t * t * (3f - 2f * t));
            }
        }

        var sprite = Sprite.FromPixels(name, size, size, pixels);
        sprite.Border = new Vector4(MathF.Ceiling(radius + feather));
        return sprite;
    }
}
