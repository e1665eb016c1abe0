using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// An upright capsule swept onto a triangle, worked out directly. The capsule (segment ±h along Y, radius r)
/// touches the triangle T exactly when its centre comes within r of the prism T ⊕ [−h, h]·Y, so the centre's ray is
/// met against that prism grown by r: the first entry into any of its grown faces (slabs), edges (cylinders) or
/// corners (spheres) is the first contact. A capsule that starts within reach, or a triangle with no area, is left
/// to the general iterative sweep.
/// </summary>
internal static class CapsuleTriangleSweep
{
    private const float Epsilon = 1e-9f;

    /// <summary>
    /// Sweeps from <paramref name="centre"/> along <paramref name="motion"/> (lambda 0 to 1). On a hit the normal
    /// points back at the capsule and the point lies on the triangle.
    /// </summary>
    public static CapsuleBoxSweep.Outcome Sweep(Vector3 centre, Vector3 motion, float radius, float halfLength, Vector3 a, Vector3 b, Vector3 c,
        float startMargin, out float lambda, out Vector3 normal, out Vector3 point)
    {
        lambda = 0f;
        normal = default;
        point = default;
        var plane = Vector3.Cross(b - a, c - a);
        var area = plane.Length();
        if (!(area > 1e-10f))
            return CapsuleBoxSweep.Outcome.Undecided;
        plane /= area;
        var up = new Vector3(0f, halfLength, 0f);
        if (WithinReach(centre - up, centre + up, a, b, c, plane, radius + startMargin))
            return CapsuleBoxSweep.Outcome.Undecided;

        var best = new Contact { Lambda = float.MaxValue };
        Span<Vector3> corners = [a, b, c];
        for (var side = -1; side <= 1; side += 2)
        {
            var shift = up * side;
            Face(centre, motion, radius, plane, corners, shift, ref best);
            Face(centre, motion, radius, -plane, corners, shift, ref best);
        }

        for (var i = 0; i < 3; i++)
        {
            var from = corners[i];
            var to = corners[(i + 1) % 3];
            Side(centre, motion, radius, from, to, halfLength, ref best);
            for (var side = -1; side <= 1; side += 2)
            {
                Edge(centre, motion, radius, from + up * side, to + up * side, up * side, ref best);
                Corner(centre, motion, radius, from + up * side, up * side, ref best);
            }

            Upright(centre, motion, radius, from, halfLength, ref best);
        }

        if (best.Lambda > 1f)
            return CapsuleBoxSweep.Outcome.Miss;
        lambda = best.Lambda;
        normal = best.Normal;
        point = best.Point;
        return CapsuleBoxSweep.Outcome.Face;
    }

    private struct Contact
    {
        public float Lambda;
        public Vector3 Normal;
        public Vector3 Point;
    }

    private static void Offer(ref Contact best, float t, Vector3 normal, Vector3 point)
    {
        if (t >= 0f && t < best.Lambda)
            best = new Contact { Lambda = t, Normal = normal, Point = point };
    }

    /// <summary>The triangle shifted by <paramref name="shift"/>, grown by the radius on the side of <paramref name="normal"/>.</summary>
    private static void Face(Vector3 centre, Vector3 motion, float radius, Vector3 normal, ReadOnlySpan<Vector3> corners, Vector3 shift, ref Contact best)
    {
        var closing = Vector3.Dot(motion, normal);
        if (closing >= -Epsilon)
            return;
        var t = (radius - Vector3.Dot(centre - (corners[0] + shift), normal)) / closing;
        var on = centre + motion * t - normal * radius - shift;
        if (Inside(on, corners[0], corners[1], corners[2], normal))
            Offer(ref best, t, normal, on);
    }

    /// <summary>The upright band an edge sweeps along the segment, grown by the radius.</summary>
    private static void Side(Vector3 centre, Vector3 motion, float radius, Vector3 from, Vector3 to, float halfLength, ref Contact best)
    {
        var edge = to - from;
        var across = Vector3.Cross(edge, Vector3.UnitY);
        var length = across.Length();
        if (!(length > 1e-10f))
            return;
        across /= length;
        var edgeLengthSquared = edge.LengthSquared();
        for (var sign = -1; sign <= 1; sign += 2)
        {
            var normal = across * sign;
            var closing = Vector3.Dot(motion, normal);
            if (closing >= -Epsilon)
                continue;
            var t = (radius - Vector3.Dot(centre - from, normal)) / closing;
            var on = centre + motion * t - normal * radius - from;
            // The band's point is from + edge·u + Y·s: u from the horizontal part, s from the rest of the height.
            var horizontal = new Vector2(edge.X, edge.Z);
            var u = Vector2.Dot(new Vector2(on.X, on.Z), horizontal) / MathF.Max(horizontal.LengthSquared(), Epsilon);
            var s = on.Y - edge.Y * u;
            if (u < 0f || u > 1f || MathF.Abs(s) > halfLength || edgeLengthSquared <= 0f)
                continue;
            Offer(ref best, t, normal, from + edge * u);
        }
    }

    /// <summary>An edge of the triangle shifted by <paramref name="shift"/>, grown into a cylinder of the radius.</summary>
    private static void Edge(Vector3 centre, Vector3 motion, float radius, Vector3 from, Vector3 to, Vector3 shift, ref Contact best)
    {
        var axis = to - from;
        var axisLengthSquared = axis.LengthSquared();
        if (!(axisLengthSquared > 1e-12f))
            return;
        // Components across the axis: |m + d·t|² = r² solved for the entry.
        var offset = centre - from;
        var m = offset - axis * (Vector3.Dot(offset, axis) / axisLengthSquared);
        var d = motion - axis * (Vector3.Dot(motion, axis) / axisLengthSquared);
        if (!EnterCircle(m, d, radius, out var t))
            return;
        var at = centre + motion * t;
        var u = Vector3.Dot(at - from, axis) / axisLengthSquared;
        if (u < 0f || u > 1f)
            return;
        var onAxis = from + axis * u;
        Offer(ref best, t, Vector3.Normalize(at - onAxis), onAxis - shift);
    }

    /// <summary>A corner of the triangle shifted by <paramref name="shift"/>, grown into a sphere of the radius.</summary>
    private static void Corner(Vector3 centre, Vector3 motion, float radius, Vector3 corner, Vector3 shift, ref Contact best)
    {
        if (!EnterCircle(centre - corner, motion, radius, out var t))
            return;
        Offer(ref best, t, Vector3.Normalize(centre + motion * t - corner), corner - shift);
    }

    /// <summary>The upright line a corner sweeps along the segment, grown into a cylinder of the radius.</summary>
    private static void Upright(Vector3 centre, Vector3 motion, float radius, Vector3 corner, float halfLength, ref Contact best)
    {
        var offset = centre - corner;
        if (!EnterCircle(new Vector3(offset.X, 0f, offset.Z), new Vector3(motion.X, 0f, motion.Z), radius, out var t))
            return;
        var at = centre + motion * t;
        if (MathF.Abs(at.Y - corner.Y) > halfLength)
            return;
        var across = new Vector3(at.X - corner.X, 0f, at.Z - corner.Z);
        Offer(ref best, t, Vector3.Normalize(across), corner);
    }

    /// <summary>The first t ≥ 0 at which |start + direction·t| falls to the radius, for a start outside it.</summary>
    private static bool EnterCircle(Vector3 start, Vector3 direction, float radius, out float t)
    {
        t = 0f;
        var a = direction.LengthSquared();
        if (!(a > 1e-14f))
            return false;
        var b = Vector3.Dot(start, direction);
        if (b >= 0f)
            return false;
        var c = start.LengthSquared() - radius * radius;
        var discriminant = b * b - a * c;
        if (discriminant < 0f)
            return false;
        t = (-b - MathF.Sqrt(discriminant)) / a;
        return t >= 0f;
    }

    /// <summary>Whether a point in the triangle's plane lies inside it (edges included).</summary>
    private static bool Inside(Vector3 p, Vector3 a, Vector3 b, Vector3 c, Vector3 normal) => SameSide(p, a, b, c, normal);

    private static bool SameSide(Vector3 p, Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        var ab = Vector3.Dot(Vector3.Cross(b - a, p - a), normal);
        var bc = Vector3.Dot(Vector3.Cross(c - b, p - b), normal);
        var ca = Vector3.Dot(Vector3.Cross(a - c, p - c), normal);
        const float Slack = 1e-9f;
        return (ab >= -Slack && bc >= -Slack && ca >= -Slack) || (ab <= Slack && bc <= Slack && ca <= Slack);
    }

    /// <summary>Whether a segment comes within <paramref name="reach"/> of a triangle; its plane alone settles most.</summary>
    private static bool WithinReach(Vector3 p, Vector3 q, Vector3 a, Vector3 b, Vector3 c, Vector3 normal, float reach)
    {
        var dp = Vector3.Dot(p - a, normal);
        var dq = Vector3.Dot(q - a, normal);
        if ((dp > reach && dq > reach) || (dp < -reach && dq < -reach))
            return false;
        return SegmentTriangleDistance(p, q, a, b, c, normal) <= reach;
    }

    /// <summary>The least distance between a segment and a triangle (zero when the segment pierces it).</summary>
    private static float SegmentTriangleDistance(Vector3 p, Vector3 q, Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        var dp = Vector3.Dot(p - a, normal);
        var dq = Vector3.Dot(q - a, normal);
        if (dp * dq <= 0f && MathF.Abs(dp - dq) > Epsilon)
        {
            var crossing = p + (q - p) * (dp / (dp - dq));
            if (SameSide(crossing, a, b, c, normal))
                return 0f;
        }

        var least = MathF.Min(Vector3.Distance(p, ClosestOnTriangle(p, a, b, c)), Vector3.Distance(q, ClosestOnTriangle(q, a, b, c)));
        least = MathF.Min(least, SegmentSegmentDistance(p, q, a, b));
        least = MathF.Min(least, SegmentSegmentDistance(p, q, b, c));
        return MathF.Min(least, SegmentSegmentDistance(p, q, c, a));
    }

    /// <summary>The point of a triangle nearest to <paramref name="p"/>, by its Voronoi regions.</summary>
    private static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = Vector3.Dot(ab, ap);
        var d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
            return a;
        var bp = p - b;
        var d3 = Vector3.Dot(ab, bp);
        var d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
            return b;
        var vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
            return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        var d5 = Vector3.Dot(ab, cp);
        var d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
            return c;
        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
            return a + ac * (d2 / (d2 - d6));
        var va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
            return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        var denominator = 1f / (va + vb + vc);
        return a + ab * (vb * denominator) + ac * (vc * denominator);
    }

    /// <summary>The least distance between two segments.</summary>
    private static float SegmentSegmentDistance(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s;
        float t;
        if (a <= Epsilon && e <= Epsilon)
            return r.Length();
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = a * e - b * b;
                s = denominator > Epsilon ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        return Vector3.Distance(p1 + d1 * s, p2 + d2 * t);
    }
}
