namespace Engine.Physics;

/// <summary>A trigger enter or exit waiting to be told; sorted exits first, then by the pair's instance ids.</summary>
internal readonly record struct TriggerEvent(bool Enter, TriggerPair Pair)
{
    public static readonly IComparer<TriggerEvent> Order = Comparer<TriggerEvent>.Create(static (x, y) =>
    {
        var byKind = x.Enter.CompareTo(y.Enter);
        if (byKind != 0)
            return byKind;
        var byA = x.Pair.A.InstanceId.CompareTo(y.Pair.A.InstanceId);
        return byA != 0 ? byA : x.Pair.B.InstanceId.CompareTo(y.Pair.B.InstanceId);
    });
}
