using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// An upright capsule swept onto a face of an axis-aligned box, worked out directly: the capsule's centre travels a
/// ray against the box grown by the capsule (half its segment along Y, then its radius all round). Floors and walls
/// are met this way without the general iterative sweep; edges, corners and starts within reach are left to it.
/// </summary>
internal static class CapsuleBoxSweep
{
    public enum Outcome
    {
        /// <summary>The capsule meets a face; lambda, normal and point are set.</summary>
        Face,

        /// <summary>The capsule cannot touch the box during the sweep.</summary>
        Miss,

        /// <summary>An edge, a corner, or a start inside the grown box: the general sweep decides.</summary>
        Undecided,
    }

    /// <summary>
    /// Sweeps from <paramref name="centre"/> along <paramref name="motion"/> (lambda 0 to 1). The normal points back
    /// at the capsule; the point lies on the face.
    /// </summary>
    public static Outcome Sweep(Vector3 centre, Vector3 motion, float radius, float halfLength, Vector3 boxMin, Vector3 boxMax,
        out float lambda, out Vector3 normal, out Vector3 point)
    {
        lambda = 0f;
        normal = default;
        point = default;
        var segment = new Vector3(0f, halfLength, 0f);
        var innerMin = boxMin - segment;
        var innerMax = boxMax + segment;
        var outerMin = innerMin - new Vector3(radius);
        var outerMax = innerMax + new Vector3(radius);

        // Starting inside (or on) the grown box may mean touching already: not this helper's call.
        const float Margin = 1e-5f;
        if (Inside(centre, outerMin - new Vector3(Margin), outerMax + new Vector3(Margin)))
            return Outcome.Undecided;

        var enter = 0f;
        var leave = 1f;
        var axis = -1;
        for (var k = 0; k < 3; k++)
        {
            var p = centre[k];
            var d = motion[k];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (p < outerMin[k] || p > outerMax[k])
                    return Outcome.Miss;
                continue;
            }

            var t1 = (outerMin[k] - p) / d;
            var t2 = (outerMax[k] - p) / d;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            if (t1 > enter)
            {
                enter = t1;
                axis = k;
            }

            leave = MathF.Min(leave, t2);
            if (enter > leave)
                return Outcome.Miss;
        }

        // The ray starts outside, so some axis is crossed on the way in.
        if (axis < 0)
            return Outcome.Undecided;
        var at = centre + motion * enter;
        for (var k = 0; k < 3; k++)
        {
            // Beyond the inner box on a second axis the hit is on a rounded edge or corner.
            if (k != axis && (at[k] < innerMin[k] || at[k] > innerMax[k]))
                return Outcome.Undecided;
        }

        lambda = enter;
        normal = default;
        normal[axis] = motion[axis] > 0f ? -1f : 1f;
        point = at - normal * radius;
        point[axis] = motion[axis] > 0f ? boxMin[axis] : boxMax[axis];
        // Along a side face the capsule's segment touches a stretch; its middle stands for it.
        if (axis != 1)
            point.Y = (MathF.Max(at.Y - halfLength, boxMin.Y) + MathF.Min(at.Y + halfLength, boxMax.Y)) * 0.5f;
        return Outcome.Face;
    }

    private static bool Inside(Vector3 p, Vector3 min, Vector3 max) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
}
