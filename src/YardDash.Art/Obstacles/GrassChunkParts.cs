using Engine.Core;
using Engine.Rendering;

namespace YardDash.Art.Obstacles;

/// <summary>One cuttable chunk: its centre transform and its blades, each its own object for the logic's rigid bodies.</summary>
public sealed record GrassChunkParts(Transform Root, IReadOnlyList<MeshRenderer> Blades);
