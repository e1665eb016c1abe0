using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Closed-form contacts of a sphere against a sphere or an oriented box, in the physics library's convention: the
/// normal points from the sphere towards the other shape (a push along it moves the other shape out), the sphere's
/// point is its deepest point inside the other shape and the other's point its deepest point inside the sphere. Shapes
/// that only touch or are apart give no contact, as the library's own test gives none.
/// </summary>
internal static class SphereContactGeometry
{
    /// <summary>Below this centre distance the direction between two spheres is noise; they part upwards.</summary>
    private const float CoincidentDistance = 1e-6f;

    public static bool SphereSphere(in JVector centreA, float radiusA, in JVector centreB, float radiusB,
        out JVector pointA, out JVector pointB, out JVector normal)
    {
        var between = centreB - centreA;
        var distanceSquared = between.LengthSquared();
        var reach = radiusA + radiusB;
        if (distanceSquared >= reach * reach)
        {
            pointA = pointB = normal = default;
            return false;
        }

        var distance = MathF.Sqrt(distanceSquared);
        normal = distance > CoincidentDistance ? between * (1f / distance) : JVector.UnitY;
        pointA = centreA + normal * radiusA;
        pointB = centreB - normal * radiusB;
        return true;
    }

    /// <summary>
    /// A sphere against a box given by its centre, orientation and half extents. A centre outside the box meets the
    /// box's closest point; a centre inside is pushed out through the face it is nearest to.
    /// </summary>
    public static bool SphereBox(in JVector centre, float radius, in JVector boxCentre, in JQuaternion boxOrientation,
        in JVector halfSize, out JVector pointSphere, out JVector pointBox, out JVector normal)
    {
        JVector.ConjugatedTransform(centre - boxCentre, boxOrientation, out var local);
        var closest = new JVector(
            Math.Clamp(local.X, -halfSize.X, halfSize.X),
            Math.Clamp(local.Y, -halfSize.Y, halfSize.Y),
            Math.Clamp(local.Z, -halfSize.Z, halfSize.Z));
        var outside = local - closest;
        var distanceSquared = outside.LengthSquared();
        JVector localNormal;
        if (distanceSquared > 0f)
        {
            if (distanceSquared >= radius * radius)
            {
                pointSphere = pointBox = normal = default;
                return false;
            }

            localNormal = outside * (-1f / MathF.Sqrt(distanceSquared));
        }
        else
        {
            localNormal = PushOutOfNearestFace(local, halfSize, out closest);
        }

        JVector.Transform(localNormal, boxOrientation, out normal);
        JVector.Transform(closest, boxOrientation, out pointBox);
        pointBox += boxCentre;
        pointSphere = centre + normal * radius;
        return true;
    }

    /// <summary>
    /// For a centre inside the box (or on its surface): the face it is nearest to, as the normal towards the box
    /// (against that face's outward normal) and the centre's projection onto the face.
    /// </summary>
    private static JVector PushOutOfNearestFace(in JVector local, in JVector halfSize, out JVector onFace)
    {
        var depthX = halfSize.X - MathF.Abs(local.X);
        var depthY = halfSize.Y - MathF.Abs(local.Y);
        var depthZ = halfSize.Z - MathF.Abs(local.Z);
        onFace = local;
        if (depthY <= depthX && depthY <= depthZ)
        {
            // Resting on a face is the common case, and a tie goes to it so a leaf on a box's top edge is pushed up.
            var side = local.Y >= 0f ? 1f : -1f;
            onFace.Y = side * halfSize.Y;
            return new JVector(0f, -side, 0f);
        }

        if (depthX <= depthZ)
        {
            var side = local.X >= 0f ? 1f : -1f;
            onFace.X = side * halfSize.X;
            return new JVector(-side, 0f, 0f);
        }

        var sideZ = local.Z >= 0f ? 1f : -1f;
        onFace.Z = sideZ * halfSize.Z;
        return new JVector(0f, 0f, -sideZ);
    }
}
