/*
 * Forwards static calls to the physics of whichever world is current and holds no state of its
 * own. The World property looks that world up again on every use, so a call made after the current
 * world changes acts on the new one, and gravity set here stays with the world it was set on.
 * Without a current world it throws InvalidOperationException.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>The physics of the current world: gravity, ray casts, sphere overlaps and the layer matrix.</summary>
public static class Physics
{
    public const int AllLayers = PhysicsWorld.AllLayers;

    public const int DefaultRaycastLayers = PhysicsWorld.DefaultRaycastLayers;

    /// <summary>The physics of <see cref="World.Current"/>.</summary>
    public static PhysicsWorld World =>
        PhysicsWorld.For(Core.World.Current ?? throw new InvalidOperationException("No world exists; create a World (or a host) first."));

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Runs the same query and drops the hit, for callers that only need a yes or no.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The colliders overlapping the sphere, as a new array.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Fills a temporary list and then copies it to an array, two allocations that the overload
        // taking a list avoids.
        var results = new List<Collider>();
        World.OverlapSphere(center, radius, results, layerMask, triggers);
        return [.. results];
    }

    /// <summary>Adds the colliders overlapping the sphere to a list the caller reuses; returns how many.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphere(center, radius, results, layerMask, triggers);

    /// <summary>
    /// Both directions of the pair are written, so argument order does not matter: ignoring 3 and 8
    /// clears bit 8 of row 3 and bit 3 of row 8. A layer out of range throws.
    /// </summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.LayerMatrix.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.LayerMatrix.GetIgnoreLayerCollision(layerA, layerB);

    public static void SyncTransforms() => World.SyncTransforms();
}
