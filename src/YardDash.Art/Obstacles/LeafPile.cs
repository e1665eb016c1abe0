using Engine.Core;
using Engine.Rendering;

namespace YardDash.Art.Obstacles;

/// <summary>A leaf pile as built: the parent of its leaves (each its own object, for the logic's rigid bodies) and its footprint.</summary>
public sealed record LeafPile(Transform Root, Transform LeavesParent, IReadOnlyList<MeshRenderer> Leaves, System.Numerics.Vector3 Size);
