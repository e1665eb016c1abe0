using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace YardDash.Art.Obstacles;

/// <summary>A mud heap as built: its pieces, each with its own mesh copy to press, and each piece's footprint.</summary>
public sealed record MudHeap(Transform Root, IReadOnlyList<MeshRenderer> Pieces, Vector3 PieceSize);
