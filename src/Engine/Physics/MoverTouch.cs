using System.Numerics;

namespace Engine.Physics;

/// <summary>A collider met by a mover's sweep: where along the sweep (0 to 1), the point and the surface normal.</summary>
internal readonly record struct MoverTouch(Collider Collider, float Lambda, Vector3 Point, Vector3 Normal);
