using System.Numerics;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// A contact that began during the step, copied out of the solver's data while it was valid; the approach velocity is
/// body 2's velocity relative to body 1 before the solver separated them.
/// </summary>
internal readonly record struct ContactEvent(RigidBody Body1, RigidBody Body2, Vector3 Point, Vector3 Normal, Vector3 ApproachVelocity);
