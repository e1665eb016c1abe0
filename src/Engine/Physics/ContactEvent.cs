using System.Numerics;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>A contact that began during the step, copied out of the solver's data while it was valid.</summary>
internal readonly record struct ContactEvent(RigidBody Body1, RigidBody Body2, Vector3 Point, Vector3 Normal);
