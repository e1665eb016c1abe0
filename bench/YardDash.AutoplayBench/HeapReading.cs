using System.Globalization;
using Engine.Core;

namespace YardDash.AutoplayBench;

/// <summary>The managed heap after full collections, with the world's live GameObjects (one transform each) and components.</summary>
public readonly record struct HeapReading(long Bytes, int Objects, int Components)
{
    public static HeapReading Take(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        var bytes = GC.GetTotalMemory(forceFullCollection: true);
        return new HeapReading(bytes, world.FindObjectsByType<Transform>(includeInactive: true).Count,
            world.FindObjectsByType<Component>(includeInactive: true).Count);
    }

    /// <summary>This reading, then a later one, and the growth between them, as the bench prints them.</summary>
    public string Then(HeapReading later) => string.Create(CultureInfo.InvariantCulture,
        $"{this}, then {later}; growth {(later.Bytes - Bytes) / 1024.0:0.0} KiB");

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Bytes / 1024.0:0.0} KiB, {Objects} GameObjects, {Components} components");
}
