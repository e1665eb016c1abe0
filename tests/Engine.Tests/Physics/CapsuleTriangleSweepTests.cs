using System.Numerics;
using Engine.Physics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Tests.Physics;

/// <summary>The direct sweep of an upright capsule (radius 0.3, segment ±0.5) onto a triangle, against worked-out contacts and the iterative sweep.</summary>
public sealed class CapsuleTriangleSweepTests
{
    private const float Radius = 0.3f;
    private const float Half = 0.5f;

    // A flat triangle at y = 0 covering x, z in [0, 2] below the diagonal x + z = 2.
    private static readonly Vector3 A = new(0, 0, 0);
    private static readonly Vector3 B = new(0, 0, 2);
    private static readonly Vector3 C = new(2, 0, 0);

    private static CapsuleBoxSweep.Outcome Sweep(Vector3 centre, Vector3 motion, out float lambda, out Vector3 normal, out Vector3 point) =>
        CapsuleTriangleSweep.Sweep(centre, motion, Radius, Half, A, B, C, 1e-3f, out lambda, out normal, out point);

    [Theory]
    // Dropping onto the face: the bottom of the capsule (0.8 below the centre) lands at 2 − 0.8 = 1.2 of 2.
    [InlineData("onto the face", 0.5f, 2f, 0.5f, 0f, -2f, 0f, 0.6f, 0f, 1f, 0f, 0.5f, 0f, 0.5f)]
    // Sideways into the edge x = 0 at the capsule's height: the side meets it 0.3 early, 0.2 into a move of 1.
    [InlineData("sideways onto an edge", -0.5f, 0.2f, 1f, 1f, 0f, 0f, 0.2f, -1f, 0f, 0f, 0f, 0f, 1f)]
    // Along z, 0.18 beside the corner (2, 0, 0): the capsule's side meets it 0.24 before passing it.
    [InlineData("sideways onto a corner", 2.18f, 0f, -1f, 0f, 0f, 1f, 0.76f, 0.6f, 0f, -0.8f, 2f, 0f, 0f)]
    public void MeetsTheTriangleWhereTheGeometrySays(string move, float cx, float cy, float cz, float mx, float my, float mz,
        float lambda, float nx, float ny, float nz, float px, float py, float pz)
    {
        var outcome = Sweep(new Vector3(cx, cy, cz), new Vector3(mx, my, mz), out var foundLambda, out var normal, out var point);

        Assert.Equal(CapsuleBoxSweep.Outcome.Face, outcome);
        Assert.True(MathF.Abs(lambda - foundLambda) < 1e-4f, $"{move}: lambda {foundLambda}, expected {lambda}");
        Assert.True(Vector3.Distance(new Vector3(nx, ny, nz), normal) < 1e-4f, $"{move}: normal {normal}");
        Assert.True(Vector3.Distance(new Vector3(px, py, pz), point) < 1e-4f, $"{move}: point {point}");
    }

    [Theory]
    [InlineData("passing above", 0.5f, 1f, 0.5f, 1f, 0f, 0f, "Miss")]
    [InlineData("stopping short of the face", 0.5f, 2f, 0.5f, 0f, -0.5f, 0f, "Miss")]
    [InlineData("passing beside the diagonal", 2f, 0f, 2f, 1f, 0f, -1f, "Miss")]
    [InlineData("starting within reach", 0.5f, 0.8f, 0.5f, 0f, -1f, 0f, "Undecided")]
    public void MissesOrLeavesTheCallToTheGeneralSweep(string move, float cx, float cy, float cz, float mx, float my, float mz, string expected)
    {
        Assert.True(Enum.Parse<CapsuleBoxSweep.Outcome>(expected) == Sweep(new Vector3(cx, cy, cz), new Vector3(mx, my, mz), out _, out _, out _), move);
    }

    /// <summary>Moves at a slanted triangle from all round, compared with the physics library's iterative sweep.</summary>
    [Fact]
    public void AgreesWithTheIterativeSweep_FromEveryDirection()
    {
        var a = new Vector3(-1f, 0.2f, -0.5f);
        var b = new Vector3(0.3f, 1.4f, 1.2f);
        var c = new Vector3(1.1f, -0.3f, -0.2f);
        var mesh = new TriangleMesh([new JTriangle(a.ToJ(), b.ToJ(), c.ToJ())]);
        var shape = new TriangleShape(mesh, 0);
        var capsule = new Jitter2.Collision.SupportPrimitives.Capsule(Radius, Half);
        var compared = 0;
        for (var i = 0; i < 400; i++)
        {
            // Starts on a sphere round the triangle, aimed at points near it.
            var u = i * 0.618034f % 1f;
            var v = i * 0.7548777f % 1f;
            var theta = u * MathF.Tau;
            var phi = MathF.Acos(2f * v - 1f);
            var start = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)) * 3f;
            var aim = (a + b + c) / 3f + new Vector3(MathF.Sin(i * 1.3f), MathF.Cos(i * 0.7f), MathF.Sin(i * 2.1f)) * 0.9f;
            var motion = (aim - start) * 1.3f;

            var outcome = CapsuleTriangleSweep.Sweep(start, motion, Radius, Half, a, b, c, 1e-3f, out var lambda, out var normal, out _);
            var hits = shape.Sweep(capsule, JQuaternion.Identity, start.ToJ(), motion.ToJ(), out _, out _, out var gjkNormal, out var gjkLambda) && gjkLambda <= 1f;

            Assert.NotEqual(CapsuleBoxSweep.Outcome.Undecided, outcome);
            if (!hits || (outcome == CapsuleBoxSweep.Outcome.Miss && gjkLambda > 0.999f))
            {
                Assert.True(outcome == CapsuleBoxSweep.Outcome.Miss || lambda > 0.995f, $"move {i}: the direct sweep hit at {lambda}, the iterative one missed");
                continue;
            }

            compared++;
            Assert.True(outcome == CapsuleBoxSweep.Outcome.Face, $"move {i}: the direct sweep missed, the iterative one hit at {gjkLambda}");
            Assert.True(MathF.Abs(lambda - gjkLambda) * motion.Length() < 2e-3f, $"move {i}: lambda {lambda} against {gjkLambda}");
            var towardCapsule = -Vector3.Normalize(gjkNormal.ToNumerics());
            Assert.True(Vector3.Dot(normal, towardCapsule) > 0.99f, $"move {i}: normal {normal} against {towardCapsule}");
        }

        Assert.True(compared > 100, $"only {compared} of the moves hit the triangle");
    }
}
