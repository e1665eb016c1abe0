namespace Engine.Physics;

/// <summary>
/// Two colliders overlapping where one is a trigger; <see cref="A"/> has the lower instance id. The generations
/// tell a pair from an earlier registration of the same colliders; <see cref="SeenInStep"/> is the last trigger
/// pass that found them overlapping.
/// </summary>
internal record struct TriggerPair(Collider A, Collider B, int GenerationA, int GenerationB, long SeenInStep)
{
    public static long KeyOf(Collider x, Collider y)
    {
        var (low, high) = x.InstanceId < y.InstanceId ? (x.InstanceId, y.InstanceId) : (y.InstanceId, x.InstanceId);
        return ((long)low << 32) | (uint)high;
    }

    public static TriggerPair Of(Collider x, Collider y, long step) =>
        x.InstanceId < y.InstanceId ? new(x, y, x.Generation, y.Generation, step) : new(y, x, y.Generation, x.Generation, step);

    /// <summary>Both colliders are still in the world under the registration this pair was seen with.</summary>
    public readonly bool IsCurrent => A.Physics is not null && B.Physics is not null && A.Generation == GenerationA && B.Generation == GenerationB;
}
