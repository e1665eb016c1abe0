using Engine.Randomness;

namespace Engine.Particles;

/// <summary>A value drawn uniformly from [Min, Max] for each particle; equal ends give a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value)
        : this(value, value)
    {
    }

    public static implicit operator FloatRange(float value) => new(value);

    public float Sample(EngineRandom random) => Min == Max ? Min : random.Range(Min, Max);
}
