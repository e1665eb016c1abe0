using System.Numerics;
using Engine.Core;

namespace YardDash.Art.Obstacles;

/// <summary>A grass patch as built: its chunks, and the size of one chunk (for the chunk's solid box).</summary>
public sealed record GrassPatch(Transform Root, IReadOnlyList<GrassChunkParts> Chunks, Vector3 ChunkSize);
