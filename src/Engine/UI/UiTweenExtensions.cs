using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Tweens;

namespace Engine.UI;

/// <summary>
/// Tweens of UI values. An anchored-position tween targets the rect transform, so the transform's
/// <c>KillTweens</c> ends it too; colour and alpha tweens target the graphic or the group. All die quietly with
/// their target.
/// </summary>
public static class UiTweenExtensions
{
    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 endValue, float duration) =>
        Runner(rect.World).To(rect, static r => r.AnchoredPosition, static (r, v) => r.AnchoredPosition = v, endValue, duration);

    /// <summary>Tweens only the anchored x; y stays free.</summary>
    public static Tween TweenAnchoredPositionX(this RectTransform rect, float endValue, float duration) =>
        Runner(rect.World).To(rect, static r => r.AnchoredPosition.X, static (r, v) => r.AnchoredPosition = r.AnchoredPosition with { X = v }, endValue, duration);

    public static Tween TweenAnchoredPositionY(this RectTransform rect, float endValue, float duration) =>
        Runner(rect.World).To(rect, static r => r.AnchoredPosition.Y, static (r, v) => r.AnchoredPosition = r.AnchoredPosition with { Y = v }, endValue, duration);

    public static Tween TweenSizeDelta(this RectTransform rect, Vector2 endValue, float duration) =>
        Runner(rect.World).To(rect, static r => r.SizeDelta, static (r, v) => r.SizeDelta = v, endValue, duration);

    /// <summary>Tweens the designed colour of an image or a label (the button tint stays separate).</summary>
    public static Tween TweenColor(this Graphic graphic, Color endValue, float duration) =>
        Runner(graphic.World).To(graphic, static g => g.Color, static (g, v) => g.Color = v, endValue, duration);

    /// <summary>Tweens only the alpha of the colour.</summary>
    public static Tween TweenAlpha(this Graphic graphic, float endValue, float duration) =>
        Runner(graphic.World).To(graphic, static g => g.Color.A, static (g, v) => g.Color = g.Color.WithAlpha(v), endValue, duration);

    public static Tween TweenAlpha(this CanvasGroup group, float endValue, float duration) =>
        Runner(group.World).To(group, static g => g.Alpha, static (g, v) => g.Alpha = v, endValue, duration);

    /// <summary>Kills the colour and alpha tweens of a graphic; returns how many.</summary>
    public static int KillTweens(this Graphic graphic, bool complete = false) => Runner(graphic.World).Kill(graphic, complete);

    public static int KillTweens(this CanvasGroup group, bool complete = false) => Runner(group.World).Kill(group, complete);

    // Looked up before the runner's own accessor, whose creating lambda allocates on every call.
    private static TweenRunner Runner(World world) => world.GetService<TweenRunner>() ?? TweenRunner.Of(world);
}
