/*
 * Checks the sphere contact code first as pure geometry, then inside a running simulation. The
 * case tables and the random poses call SphereContactGeometry directly and need no stepping.
 * RestingHeight and Sleepers build one scene in a host of their own with OwnSphereContacts on or
 * off, so their callers can compare the two outcomes. The last two tests step the host held by the
 * class and look at piles and collision messages. Vectors are converted between System.Numerics
 * and the library's types with ToJ and ToNumerics.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Tests.Physics;

/// <summary>
/// The closed-form contacts of sphere pairs: the geometry against worked cases and against the library's general
/// test, and bodies resting on them as they rest on the library's own contacts.
/// </summary>
public sealed class SphereContactTests : IDisposable
{
    /// <summary>
    /// The tables give five decimals, so their rounding error is well below this.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Made anew for each test case by xUnit. RestingHeight and Sleepers open further hosts while
    /// this one is still alive.
    /// </summary>
    private readonly HeadlessHost _host = PhysicsScene.Host();

    public void Dispose() => _host.Dispose();

    /// <summary>"x y z" as a vector, so the case tables read as coordinates.</summary>
    private static Vector3 V(string xyz)
    {
        // Needs at least three numbers; fewer throw an index error, and further ones are ignored.
        var parts = xyz.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return new Vector3(Parse(parts[0]), Parse(parts[1]), Parse(parts[2]));

        // The invariant culture keeps "0.5" one half on machines that write decimals with a comma.
        static float Parse(string s) => float.Parse(s, CultureInfo.InvariantCulture);
    }

    /// <summary>A case's expected normal and points, all null where the shapes must not touch.</summary>
    private static void AssertContact(string name, (string? Normal, string? First, string? Second) expected, bool touches,
        JVector normal, JVector first, JVector second)
    {
        // "is" binds tighter than "==", so this compares touches with whether a normal is
        // expected.
        Assert.True(touches == expected.Normal is not null, $"{name}: touches {touches}");
        // Without a contact the normal and points are not looked at, so their values are left
        // open.
        if (expected.Normal is null)
            return;
        AssertClose(V(expected.Normal), normal, $"{name}, normal");
        // A row with a normal also gives both points, which is why the null checks are silenced
        // here.
        AssertClose(V(expected.First!), first, $"{name}, point on the first");
        AssertClose(V(expected.Second!), second, $"{name}, point on the second");
    }

    private static void AssertClose(Vector3 expected, JVector actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual.ToNumerics()) < Tolerance, $"{what}: expected {expected}, got {actual.ToNumerics()}");

    /// <summary>
    /// In the first row the centres are 1.5 apart and the radii add up to 2: the first sphere
    /// reaches x = 1, the second back to 0.5, an overlap of 0.5. With a shared centre there is no
    /// direction between them, so straight up is expected. Spheres whose distance equals the sum of
    /// the radii do not count as touching.
    /// </summary>
    [Theory]
    [InlineData("overlapping along x", "0 0 0", 1f, "1.5 0 0", 1f, "1 0 0", "1 0 0", "0.5 0 0")]
    [InlineData("leaves overlapping on a slant", "0 0 0", 0.05f, "0.03 0.04 0", 0.05f, "0.6 0.8 0", "0.03 0.04 0", "0 0 0")]
    [InlineData("different radii", "0 1 0", 0.5f, "0 0 0", 0.75f, "0 -1 0", "0 0.5 0", "0 0.75 0")]
    [InlineData("same centre: parted upwards", "1 2 3", 0.05f, "1 2 3", 0.05f, "0 1 0", "1 2.05 3", "1 1.95 3")]
    [InlineData("only touching", "0 0 0", 0.25f, "0 0.5 0", 0.25f, null, null, null)]
    [InlineData("apart", "0 0 0", 0.05f, "0 0 0.3", 0.05f, null, null, null)]
    public void SphereSphere_GivesTheNormalFromTheFirstToTheSecond_AndEachSpheresDeepestPoint(
        string name, string centreA, float radiusA, string centreB, float radiusB, string? normal, string? pointA, string? pointB)
    {
        var touches = SphereContactGeometry.SphereSphere(V(centreA).ToJ(), radiusA, V(centreB).ToJ(), radiusB,
            out var gotA, out var gotB, out var gotNormal);

        // The geometry returns the points before the normal, while AssertContact takes the normal
        // first.
        AssertContact(name, (normal, pointA, pointB), touches, gotNormal, gotA, gotB);
    }

    /// <summary>
    /// Outside the box, the contact is its closest point: over the edge, (0.6, 0.6) is nearest to
    /// (0.5, 0.5), 0.141 away and within the radius of 0.2. Inside, the nearest face decides: at x
    /// = 0.9 the side at 1 is 0.1 away, so the box point is 1, the sphere's is 0.9 - 0.05 = 0.85,
    /// and the depth is 0.15. The normal still points from the sphere into the box.
    /// </summary>
    [Theory]
    [InlineData("resting on the top", "0.2 0.54 0.1", 0.05f, "0 0 0", "0 1 0", 0f, "1 0.5 1", "0 -1 0", "0.2 0.49 0.1", "0.2 0.5 0.1")]
    [InlineData("over an edge", "0.6 0.6 0", 0.2f, "0 0 0", "0 1 0", 0f, "0.5 0.5 0.5", "-0.70711 -0.70711 0", "0.45858 0.45858 0", "0.5 0.5 0")]
    [InlineData("over a corner", "0.6 0.6 0.6", 0.2f, "0 0 0", "0 1 0", 0f, "0.5 0.5 0.5", "-0.57735 -0.57735 -0.57735", "0.48453 0.48453 0.48453", "0.5 0.5 0.5")]
    [InlineData("centre inside, nearest a side", "0.9 0 0.2", 0.05f, "0 0 0", "0 1 0", 0f, "1 0.5 1", "-1 0 0", "0.85 0 0.2", "1 0 0.2")]
    [InlineData("centre inside, nearest the bottom", "0 -0.45 0", 0.05f, "0 0 0", "0 1 0", 0f, "1 0.5 1", "0 1 0", "0 -0.4 0", "0 -0.5 0")]
    [InlineData("centre on the top face", "3 1 0", 0.05f, "3 0.5 0", "0 1 0", 0f, "1 0.5 1", "0 -1 0", "3 0.95 0", "3 1 0")]
    [InlineData("on the upturned edge of a rolled box", "0 0.8 0", 0.2f, "0 0 0", "0 0 1", 45f, "0.5 0.5 0.5", "0 -1 0", "0 0.6 0", "0 0.70711 0")]
    [InlineData("centre inside a turned box", "2.2 0 0", 0.05f, "2 0 0", "0 1 0", 90f, "1 0.5 0.25", "-1 0 0", "2.15 0 0", "2.25 0 0")]
    [InlineData("inside a rolled box only", "0.68 0.02 0", 0.1f, "0 0 0", "0 0 1", 45f, "0.5 0.5 0.5", "-0.70711 -0.70711 0", "0.60929 -0.05071 0", "0.68355 0.02355 0")]
    [InlineData("on a ramp", "1 1.2 3", 0.25f, "1 0.5 3", "1 0 0", 30f, "2 0.5 2", "0 -0.86603 -0.5", "1 0.98349 2.875", "1 1.10801 2.94689")]
    [InlineData("only touching the top", "0 0.75 0", 0.25f, "0 0 0", "0 1 0", 0f, "0.5 0.5 0.5", null, null, null)]
    [InlineData("above the top", "0 1 0", 0.25f, "0 0 0", "0 1 0", 0f, "0.5 0.5 0.5", null, null, null)]
    [InlineData("past a corner, within its bounding box", "0.6 0.6 0", 0.1f, "0 0 0", "0 1 0", 0f, "0.5 0.5 0.5", null, null, null)]
    [InlineData("beside a rolled box, inside it were it upright", "0.45 0.45 0", 0.05f, "0 0 0", "0 0 1", 45f, "0.5 0.5 0.5", null, null, null)]
    public void SphereBox_MeetsTheClosestPoint_OrLeavesThroughTheNearestFace(string name, string centre, float radius,
        string boxCentre, string axis, float degrees, string halfSize, string? normal, string? pointSphere, string? pointBox)
    {
        // The axis must have unit length for the quaternion to be a pure rotation. A roll of 45
        // degrees lifts the edge of a box with half size 0.5 to 0.70711.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(V(axis)), degrees * MathF.PI / 180f);

        var touches = SphereContactGeometry.SphereBox(V(centre).ToJ(), radius, V(boxCentre).ToJ(), rotation.ToJ(), V(halfSize).ToJ(),
            out var gotSphere, out var gotBox, out var gotNormal);

        AssertContact(name, (normal, pointSphere, pointBox), touches, gotNormal, gotSphere, gotBox);
    }

    /// <summary>
    /// Many poses near the surface against the library's general test, which the solver was tuned with: the same
    /// answer to whether they touch (except within a hair of grazing), the same normal and points.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void ClosedForm_AgreesWithTheLibrarysGeneralTest(bool againstBox, int seed)
    {
        // A fixed seed makes the poses repeat, so a case number in a failure message can be found
        // again.
        var random = new Random(seed);
        var compared = 0;
        for (var i = 0; i < 2000; i++)
        {
            var radius = Between(random, 0.03f, 0.5f);
            var rotation = Quaternion.Normalize(new Quaternion(Between(random, -1, 1), Between(random, -1, 1), Between(random, -1, 1), Between(random, -1, 1)));
            var other = Vector3.Zero;
            var half = new Vector3(Between(random, 0.05f, 1f), Between(random, 0.05f, 1f), Between(random, 0.05f, 1f));
            // Taken from the box's half size instead of a new draw, so both modes use up the same
            // number of random values per pose.
            var otherRadius = half.X;
            // The largest distance at which the shapes can still meet: the box's half diagonal, or
            // the other radius, plus the sphere's radius. Drawing inside it gives both hits and
            // misses.
            var reach = againstBox ? half.Length() + radius : otherRadius + radius;
            var centre = new Vector3(Between(random, -reach, reach), Between(random, -reach, reach), Between(random, -reach, reach));
            // BoxShape takes full edge lengths, while SphereBox takes half of them.
            RigidBodyShape otherShape = againstBox ? new BoxShape((half * 2).ToJ()) : new SphereShape(otherRadius);

            var ours = againstBox
                ? SphereContactGeometry.SphereBox(centre.ToJ(), radius, other.ToJ(), rotation.ToJ(), half.ToJ(), out var pointA, out var pointB, out var normal)
                : SphereContactGeometry.SphereSphere(centre.ToJ(), radius, other.ToJ(), otherRadius, out pointA, out pointB, out normal);
            var theirs = NarrowPhase.MprEpa(new SphereShape(radius), otherShape, JQuaternion.Identity, rotation.ToJ(), centre.ToJ(), other.ToJ(),
                out var libraryA, out var libraryB, out var libraryNormal, out var penetration);

            // The sphere's deepest point lies beyond the other shape's along the normal, so the
            // projection is positive in an overlap. Spheres with points at x = 1 and 0.5 and a
            // normal along x give 0.5.
            var depth = ours ? Vector3.Dot((pointA - pointB).ToNumerics(), normal.ToNumerics()) : 0f;
            // The two may disagree only where both depths are under 0.001; such a pose has no pair
            // of contacts to compare and is skipped.
            if (ours != theirs)
            {
                Assert.True(depth < 1e-3f && penetration < 1e-3f, $"case {i}: ours {ours} (depth {depth}), the library's {theirs} (depth {penetration}) at {centre}");
                continue;
            }

            // Both say the shapes are apart, so there is nothing more to compare.
            if (!ours)
                continue;
            compared++;
            // The library's test approximates a box's normal within a few tenths of a degree; spheres agree exactly.
            var where = $"case {i}: sphere {radius} at {centre}, depth {depth}";
            Assert.True(MathF.Abs(depth - penetration) < 1e-3f, $"{where}: the library's depth {penetration}");
            // For unit normals a dot product of 0.998 is an angle of about 3.6 degrees.
            Assert.True(Vector3.Dot(normal.ToNumerics(), libraryNormal.ToNumerics()) > 0.998f, $"{where}: normal {normal.ToNumerics()} against {libraryNormal.ToNumerics()}");
            Assert.True(Vector3.Distance(pointA.ToNumerics(), libraryA.ToNumerics()) < 3e-3f, $"{where}: sphere point {pointA.ToNumerics()} against {libraryA.ToNumerics()}");
            Assert.True(Vector3.Distance(pointB.ToNumerics(), libraryB.ToNumerics()) < 3e-3f, $"{where}: other point {pointB.ToNumerics()} against {libraryB.ToNumerics()}");
        }

        // Without this the test would also pass if hardly any pose touched and the comparisons
        // above never ran.
        Assert.True(compared > 200, $"only {compared} touching poses compared");
    }

    /// <summary>
    /// NextDouble gives 0 up to but not including 1, mapped linearly: 0.75 between -1 and 1 becomes
    /// 0.5.
    /// </summary>
    private static float Between(Random random, float low, float high) => low + (float)random.NextDouble() * (high - low);

    /// <summary>
    /// A leaf-sized sphere dropped onto a long box comes to rest where it rests on the library's own contacts. It
    /// lands on the box's long axis, off the centre, so it falls past a box placed or turned wrongly.
    /// </summary>
    [Theory]
    [InlineData("a plain box", 0f, 0f, false)]
    [InlineData("a box off its object's centre", 0.25f, 0f, false)]
    [InlineData("a turned box", 0f, 90f, false)]
    [InlineData("a turned box off centre", 0.25f, 35f, false)]
    [InlineData("a turned box on a child of a kinematic body", 0f, 90f, true)]
    [InlineData("a turned box off centre on a child of a kinematic body", 0.25f, 35f, true)]
    public void ALeafOnABox_RestsAtTheHeightTheLibrarysOwnContactsGive(string name, float centreOffset, float turnDegrees, bool onChild)
    {
        var ours = RestingHeight(centreOffset, turnDegrees, onChild, ownContacts: true);
        var library = RestingHeight(centreOffset, turnDegrees, onChild, ownContacts: false);

        // The box's top is at y = 1 and a leaf's radius is 0.05; contacts rest a little inside the surface.
        Assert.InRange(library, 1.035f, 1.052f);
        Assert.True(MathF.Abs(ours - library) < 1e-3f, $"{name}: the leaf rests at {ours}, on the library's contacts at {library}");
    }

    private static float RestingHeight(float centreOffset, float turnDegrees, bool onChild, bool ownContacts)
    {
        using var host = PhysicsScene.Host();
        // Set before anything is built, so the whole run uses one kind of contact.
        PhysicsWorld.For(host.World).OwnSphereContacts = ownContacts;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * MathF.PI / 180f);
        var boxObject = new GameObject("Box");
        if (onChild)
        {
            // The box's shape then sits turned and off the origin of the body it belongs to.
            var holder = new GameObject("Holder");
            holder.AddComponent<Rigidbody>().IsKinematic = true;
            boxObject.Transform.SetParent(holder.Transform);
        }

        // Lowered by the same offset that raises the collider's centre, so the box's middle stays
        // at 0.5 and its top at 1 in every case. The turn is about the vertical axis and leaves
        // that offset alone.
        boxObject.Transform.Position = new Vector3(0, 0.5f - centreOffset, 0);
        boxObject.Transform.Rotation = turn;
        var box = boxObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.4f, 1, 0.4f);
        box.Center = new Vector3(0, centreOffset, 0);

        // The start point turns with the box and stays 0.6 along its long axis. At 90 degrees it
        // is 0.6 along z, where an unturned box reaches only 0.2, so ignoring the turn makes the
        // leaf miss.
        var start = Vector3.Transform(new Vector3(0.6f, 0, 0), turn) + new Vector3(0, 1.3f, 0);
        var leaf = PhysicsScene.Ball(start, radius: 0.05f, gravity: false, layer: "Leaf", name: "Leaf");
        // World gravity is off for the leaf, so this is its whole pull.
        leaf.OwnGravity = new Vector3(0, -4f, 0);

        host.RunFor(3.0, 0.02f);

        // The height counts only once the leaf is asleep; a leaf that is still moving or has
        // fallen past the box fails here.
        Assert.True(leaf.IsSleeping, $"the leaf is still moving at {leaf.Transform.Position}, velocity {leaf.Velocity}");
        return leaf.Transform.Position.Y;
    }

    /// <summary>
    /// What a sleeping body does when a static box is moved into it, and what two sleepers built inside each other do,
    /// is what the library's own contacts make of it.
    /// </summary>
    [Fact]
    public void SleepersMetByAMovedBox_OrBuiltInsideEachOther_WakeAsOnTheLibrarysContacts()
    {
        // The library's result is the expected one. Comparing strings shows in a failure which
        // state differs.
        Assert.Equal(Sleepers(ownContacts: false), Sleepers(ownContacts: true));
    }

    private static string Sleepers(bool ownContacts)
    {
        using var host = PhysicsScene.Host();
        PhysicsWorld.For(host.World).OwnSphereContacts = ownContacts;
        PhysicsScene.Ground();
        var resting = PhysicsScene.Ball(new Vector3(0, 0.25f, 0), name: "Resting");
        // The centres are 0.3 apart with radii of 0.25, so the two overlap by 0.2. They hang at a
        // height of 2 with nothing below them but the ground.
        var built = new[] { new Vector3(3, 2, 0), new Vector3(3.3f, 2, 0) }.Select(position =>
        {
            var obj = new GameObject("Sleeper") { Transform = { Position = position } };
            obj.AddComponent<SphereCollider>().Radius = 0.25f;
            var body = obj.AddComponent<Rigidbody>();
            body.StartsAsleep = true;
            return body;
        }).ToList();
        // Starts 3 units away along z, clear of the resting ball, and has no rigid body, so it is
        // static.
        var box = PhysicsScene.Box(new Vector3(0, 0.5f, 3), Vector3.One, name: "Moved");
        host.RunFor(2.0, 0.02f);
        var before = $"{resting.IsSleeping} {built[0].IsSleeping} {built[1].IsSleeping}";

        // The box's near face comes to x = 0.1 while the ball reaches x = 0.25, so they overlap by
        // 0.15.
        box.Transform.Position = new Vector3(0.6f, 0.5f, 0);
        host.RunFor(0.5, 0.02f);

        // The position is reduced to a yes or no, so tiny numeric differences between the two
        // kinds of contact do not make the strings differ.
        return $"{before} / {resting.IsSleeping} {resting.Transform.Position.X > 0.01f} {built[0].IsSleeping} {built[1].IsSleeping}";
    }

    [Fact]
    public void LeavesPouredIntoATray_PileUpWithoutSinkingIntoEachOther_AndFallAsleep()
    {
        PhysicsScene.Ground();
        // Runs for -1 and 1 and adds two walls each time, four in all. Their inner faces are at
        // 0.175, leaving a floor 0.35 wide for leaves 0.1 across.
        for (var side = -1; side <= 1; side += 2)
        {
            PhysicsScene.Box(new Vector3(side * 0.2f, 0.2f, 0), new Vector3(0.05f, 0.4f, 0.45f), "Ground", name: "Wall");
            PhysicsScene.Box(new Vector3(0, 0.2f, side * 0.2f), new Vector3(0.45f, 0.4f, 0.05f), "Ground", name: "Wall");
        }

        const float radius = 0.05f;
        // Three leaves share each height and each height is 0.11 above the last, eight heights in
        // all. The integer divisions pick height and z row: leaf 7 has column 1, height 2 and row
        // 2, so it starts at (0.021, 0.32, 0.1). The 0.003 per leaf shifts them along x so that
        // they do not stand in exact columns.
        var leaves = Enumerable.Range(0, 24)
            .Select(i => PhysicsScene.Ball(new Vector3(i % 3 * 0.1f - 0.1f + i * 0.003f, 0.1f + i / 3 * 0.11f, i / 3 % 3 * 0.1f - 0.1f), radius, layer: "Leaf", name: $"Leaf{i}"))
            .ToList();

        _host.RunFor(6.0, 0.02f);

        Assert.All(leaves, leaf => Assert.True(leaf.IsSleeping, $"{leaf.Name} is awake at {leaf.Transform.Position}"));
        // A leaf on the floor has its centre one radius up; 0.015 of sinking is allowed.
        Assert.All(leaves, leaf => Assert.True(leaf.Transform.Position.Y > radius - 0.015f, $"{leaf.Name} sank to {leaf.Transform.Position}"));
        Assert.All(leaves, leaf => Assert.True(MathF.Abs(leaf.Transform.Position.X) < 0.2f && MathF.Abs(leaf.Transform.Position.Z) < 0.2f, $"{leaf.Name} left the tray: {leaf.Transform.Position}"));
        for (var i = 0; i < leaves.Count; i++)
        {
            // Starting at i + 1 takes each pair once and never a leaf with itself.
            for (var j = i + 1; j < leaves.Count; j++)
            {
                var gap = Vector3.Distance(leaves[i].Transform.Position, leaves[j].Transform.Position);
                // Touching leaves have centres 0.1 apart, so anything down to 0.085 passes.
                Assert.True(gap > 2 * radius - 0.015f, $"{leaves[i].Name} and {leaves[j].Name} sink into each other: centres {gap} apart");
            }
        }

        // Nine fit on the floor of the tray: the rest lie on other leaves.
        Assert.True(leaves.Count(l => l.Transform.Position.Y > 2.5f * radius) >= 10, "the leaves do not pile up");
    }

    [Fact]
    public void ABallLandingOnABall_TellsBothOnce_WithTheNormalsApart()
    {
        PhysicsScene.Ground();
        var lower = PhysicsScene.Ball(new Vector3(0, 0.25f, 0), name: "Lower");
        // The balls touch when the upper centre is at 0.75, so this one falls 0.75 before it
        // lands.
        var upper = PhysicsScene.Ball(new Vector3(0, 1.5f, 0), name: "Upper");
        var lowerRecorder = lower.GameObject.AddComponent<CollisionRecorder>();
        var upperRecorder = upper.GameObject.AddComponent<CollisionRecorder>();

        _host.RunFor(0.8, 0.02f);

        // Filtered by the other object, because a ball may also record its contact with the
        // ground.
        var onUpper = Assert.Single(upperRecorder.Collisions, c => c.GameObject == lower.GameObject);
        Assert.True(onUpper.Normal.Y > 0.9f, $"normal on the upper ball {onUpper.Normal}");
        var onLower = Assert.Single(lowerRecorder.Collisions, c => c.GameObject == upper.GameObject);
        Assert.True(onLower.Normal.Y < -0.9f, $"normal on the lower ball {onLower.Normal}");
        // The top of the lower ball is at 0.5, where the two meet.
        Assert.InRange(onLower.Point.Y, 0.4f, 0.6f);
    }
}
