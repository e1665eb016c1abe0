using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>Short ways to build UI trees in code (art, templates, tests).</summary>
public static class UiFactory
{
    /// <summary>A root canvas laid out for 1920×1080 that scales with the screen height.</summary>
    public static Canvas CreateCanvas(World world, string name, int sortOrder = 0)
    {
        var obj = new GameObject(world, name);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        obj.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>An empty element under a parent, placed by its anchored position (default anchors: centre).</summary>
    public static RectTransform CreateElement(Transform parent, string name, Vector2? size = null, Vector2? anchoredPosition = null)
    {
        var obj = new GameObject(parent.GameObject.World, name);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        if (size is { } s)
            rect.SizeDelta = s;
        rect.AnchoredPosition = anchoredPosition ?? Vector2.Zero;
        return rect;
    }

    /// <summary>An element that fills its parent.</summary>
    public static RectTransform CreateStretched(Transform parent, string name)
    {
        var rect = CreateElement(parent, name);
        rect.Stretch();
        return rect;
    }

    public static Image CreateImage(Transform parent, string name, Color color, Vector2? size = null, Vector2? anchoredPosition = null, Sprite? sprite = null)
    {
        var image = CreateElement(parent, name, size, anchoredPosition).GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    public static TextLabel CreateLabel(Transform parent, string name, string text, float fontSize, Vector2? size = null, Vector2? anchoredPosition = null, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = CreateElement(parent, name, size, anchoredPosition).GameObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A button with a background image and, when text is given, a centred label that does not catch the pointer.</summary>
    public static Button CreateButton(Transform parent, string name, Vector2 size, Vector2? anchoredPosition = null, Color? color = null, Sprite? sprite = null, string? text = null, float fontSize = 36f)
    {
        var image = CreateImage(parent, name, color ?? Color.White, size, anchoredPosition, sprite);
        var button = image.GameObject.AddComponent<Button>();
        if (text is not null)
        {
            var label = CreateLabel(image.Transform, "Label", text, fontSize);
            label.RectTransform.Stretch();
            label.RaycastTarget = false;
        }

        return button;
    }
}
