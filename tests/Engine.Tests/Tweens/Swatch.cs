using Engine.Core;
using Engine.Mathematics;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

/// <summary>A component with a colour and a counter, tweened the way UI code adds its own tween methods.</summary>
public sealed class Swatch : Component
{
    public Color Color { get; set; } = Color.White;

    public int Count { get; set; }

    public int Writes { get; private set; }

    public Tween TweenColor(Color endValue, float duration) =>
        TweenRunner.Of(World).To(this, static s => s.Color, static (s, c) => { s.Color = c; s.Writes++; }, endValue, duration);

    public Tween TweenCount(int endValue, float duration) =>
        TweenRunner.Of(World).To(this, static s => s.Count, static (s, v) => { s.Count = v; s.Writes++; }, endValue, duration);
}
