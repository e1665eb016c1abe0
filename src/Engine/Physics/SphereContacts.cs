using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// The physics library's broad-phase filter: it meets every pair whose boxes overlap in a step's narrow phase, after
/// the engine's pair filter kept it. Sphere-sphere and sphere-box pairs (nearly every pair of a leaf pile) get their
/// contact here in closed form and are skipped by the library, whose general convex test costs many times more;
/// every other pair goes on to that test. A contact is registered as the library registers its own: shapes in the
/// order of their ids, pairs skipped where neither body is awake (a static body never is) or neither is dynamic, one
/// point per pair (what the library's manifold keeps of a sphere), the same arbiter and so the same begin-collide
/// event.
/// </summary>
/// <remarks>No body sweeps continuously here; a sweep would also ask this filter, and a sphere pair would miss it.</remarks>
internal sealed class SphereContacts(JitterWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var innerA = Primitive(proxyA, out var shapeA);
        var innerB = Primitive(proxyB, out var shapeB);
        if (innerA is null || innerB is null || (innerA is not ColliderSphereShape && innerB is not ColliderSphereShape))
            return true;
        if (shapeB.ShapeId < shapeA.ShapeId)
        {
            (shapeA, shapeB) = (shapeB, shapeA);
            (innerA, innerB) = (innerB, innerA);
        }

        var body1 = shapeA.RigidBody;
        var body2 = shapeB.RigidBody;
        ref var data1 = ref body1.Data;
        ref var data2 = ref body2.Data;
        if ((!data1.IsActive && !data2.IsActive) || (data1.MotionType != MotionType.Dynamic && data2.MotionType != MotionType.Dynamic))
            return false;
        if (Touch(shapeA, innerA, ref data1, shapeB, innerB, ref data2, out var point1, out var point2, out var normal))
            world.RegisterContact(shapeA.ShapeId, shapeB.ShapeId, body1, body2, in point1, in point2, in normal);
        return false;
    }

    /// <summary>
    /// The sphere or box a proxy is (directly or placed off its body), or null for any other proxy; told apart by
    /// exact sealed types, as this runs for every kept pair at every step.
    /// </summary>
    private static RigidBodyShape? Primitive(IDynamicTreeProxy proxy, out RigidBodyShape shape)
    {
        switch (proxy)
        {
            case ColliderSphereShape sphere:
                shape = sphere;
                return sphere;
            case ColliderBoxShape box:
                shape = box;
                return box;
            case ColliderOffsetShape { OriginalShape: ColliderSphereShape or ColliderBoxShape } offset:
                shape = offset;
                return offset.OriginalShape;
            default:
                shape = null!;
                return null;
        }
    }

    /// <summary>The contact of a pair with at least one sphere, its normal from the first shape to the second.</summary>
    private static bool Touch(RigidBodyShape shape1, RigidBodyShape inner1, ref RigidBodyData data1,
        RigidBodyShape shape2, RigidBodyShape inner2, ref RigidBodyData data2,
        out JVector point1, out JVector point2, out JVector normal)
    {
        if (inner1 is ColliderSphereShape sphere1)
        {
            var centre1 = Centre(shape1, ref data1);
            if (inner2 is ColliderSphereShape sphere2)
                return SphereContactGeometry.SphereSphere(centre1, sphere1.Radius, Centre(shape2, ref data2), sphere2.Radius, out point1, out point2, out normal);
            BoxPose(shape2, ref data2, out var boxCentre, out var boxOrientation);
            return SphereContactGeometry.SphereBox(centre1, sphere1.Radius, boxCentre, boxOrientation, ((ColliderBoxShape)inner2).HalfSize,
                out point1, out point2, out normal);
        }

        // A box first: the sphere's contact turned round.
        var sphere = (ColliderSphereShape)inner2;
        BoxPose(shape1, ref data1, out var centre, out var orientation);
        var touches = SphereContactGeometry.SphereBox(Centre(shape2, ref data2), sphere.Radius, centre, orientation, ((ColliderBoxShape)inner1).HalfSize,
            out point2, out point1, out var towardsBox);
        normal = -towardsBox;
        return touches;
    }

    private static JVector Centre(RigidBodyShape shape, ref RigidBodyData data)
    {
        if (shape is not ColliderOffsetShape offset)
            return data.Position;
        JVector.Transform(offset.Translation, data.Orientation, out var placed);
        return data.Position + placed;
    }

    private static void BoxPose(RigidBodyShape shape, ref RigidBodyData data, out JVector centre, out JQuaternion orientation)
    {
        centre = Centre(shape, ref data);
        if (shape is ColliderOffsetShape offset)
            JQuaternion.Multiply(data.Orientation, offset.Rotation, out orientation);
        else
            orientation = data.Orientation;
    }
}
