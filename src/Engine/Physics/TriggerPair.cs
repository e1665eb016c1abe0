namespace Engine.Physics;

/// <summary>Two colliders overlapping where one is a trigger; <see cref="A"/> has the lower instance id.</summary>
internal readonly record struct TriggerPair(Collider A, Collider B, int GenerationA, int GenerationB)
{
    public static long KeyOf(Collider x, Collider y)
    {
        var (low, high) = x.InstanceId < y.InstanceId ? (x.InstanceId, y.InstanceId) : (y.InstanceId, x.InstanceId);
        return ((long)low << 32) | (uint)high;
    }

    public static TriggerPair Of(Collider x, Collider y) =>
        x.InstanceId < y.InstanceId ? new(x, y, x.Generation, y.Generation) : new(y, x, y.Generation, x.Generation);

    /// <summary>Both colliders are still in the world under the registration this pair was seen with.</summary>
    public bool IsCurrent => A.Physics is not null && B.Physics is not null && A.Generation == GenerationA && B.Generation == GenerationB;

    public bool SameRegistration(in TriggerPair other) => GenerationA == other.GenerationA && GenerationB == other.GenerationB;
}
