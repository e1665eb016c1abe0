using Engine.Core;
using Engine.Rendering;

namespace YardDash.Art.Obstacles;

/// <summary>A sign board as built: its root, the icon on its face (facing -Z, toward the runners) and the board.</summary>
public sealed record SignBoardParts(Transform Root, MeshRenderer Icon, Transform Face);
