using Engine.Mathematics;

namespace Engine.Particles;

/// <summary>A colour over a particle's life (0 at birth, 1 at death), linear between keys; used for colour over life.</summary>
public sealed class ColorGradient
{
    private readonly float[] _times;
    private readonly Color[] _colors;

    public ColorGradient(params (float Time, Color Color)[] keys) => (_times, _colors) = CurveKeys.Sort(keys, "gradient");

    public static ColorGradient Constant(Color color) => new((0f, color));

    public static ColorGradient Linear(Color start, Color end) => new((0f, start), (1f, end));

    /// <summary>Keeps the colour and fades its alpha from 1 to 0 over life.</summary>
    public static ColorGradient FadeOut(Color color) => Linear(color.WithAlpha(1f), color.WithAlpha(0f));

    public Color Evaluate(float t)
    {
        var (lower, upper, k) = CurveKeys.Locate(_times, t);
        return Color.LerpUnclamped(_colors[lower], _colors[upper], k);
    }
}
