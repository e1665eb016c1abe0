namespace Engine.Particles;

/// <summary>A value over a particle's life (0 at birth, 1 at death), linear between keys; used for size over life.</summary>
public sealed class ParticleCurve
{
    private readonly float[] _times;
    private readonly float[] _values;

    public ParticleCurve(params (float Time, float Value)[] keys) => (_times, _values) = CurveKeys.Sort(keys, "curve");

    public static ParticleCurve Constant(float value) => new((0f, value));

    public static ParticleCurve Linear(float start, float end) => new((0f, start), (1f, end));

    public float Evaluate(float t)
    {
        var (lower, upper, k) = CurveKeys.Locate(_times, t);
        return _values[lower] + (_values[upper] - _values[lower]) * k;
    }
}
