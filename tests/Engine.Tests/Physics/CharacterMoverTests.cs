/*
 * Drives a character mover through small scenes of boxes, balls and meshes, and checks where it
 * ends, what it reports as touched and whether it counts as grounded. Some tests attach a
 * MoverDriver and let the host run for a few seconds; others call Move themselves and read the
 * result with no step in between. A HitRecorder, put on the mover's object before it moves,
 * gathers the contacts. Positions are those of the mover's feet, so a mover standing on the ground
 * has Y near 0. The last test is about lifetime instead: it destroys a level and asks through weak
 * references whether it was collected.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class CharacterMoverTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each starts with a host of
    /// its own, which Dispose ends.
    /// </summary>
    private readonly HeadlessHost _host = PhysicsScene.Host();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void RunningIntoAStaticBox_StopsAtItsFace_WithOneHitPerMoveWhilePressing()
    {
        PhysicsScene.Ground();
        var wall = PhysicsScene.Box(new Vector3(0, 1, 3), new Vector3(4, 2, 1), name: "Wall");
        var mover = PhysicsScene.Mover(Vector3.Zero);
        var hits = mover.GameObject.AddComponent<HitRecorder>();
        mover.GameObject.AddComponent<MoverDriver>().RunVelocity = new Vector3(0, 0, 1.5f);

        // Unhindered, 1.5 per second over 3 seconds would carry the mover to z = 4.5, well beyond
        // the wall. It arrives about halfway through and spends the rest of the run pressing.
        _host.RunFor(3.0, 0.02f);

        // Face at z = 2.5, capsule radius 0.3, skin 0.02.
        Assert.InRange(mover.Transform.Position.Z, 2.17f, 2.201f);
        Assert.True(mover.IsGrounded);
        var wallHits = hits.Hits.Where(h => h.Hit.Collider == wall).ToList();
        // The first wall hit sets the start of the expected frames; with no hit at all the index
        // throws. Comparing with an unbroken range up to the current frame fails both on a frame
        // without a hit and on a frame with two.
        var firstFrame = wallHits[0].Frame;
        var lastFrame = _host.World.Time.FrameCount;
        Assert.Equal(Enumerable.Range(firstFrame, lastFrame - firstFrame + 1), wallHits.Select(h => h.Frame));
        Assert.All(wallHits, h => Assert.Equal(-1f, h.Hit.Normal.Z, 2));
        Assert.All(wallHits, h => Assert.Equal(2.5f, h.Hit.Point.Z, 2));
        // The reported direction is that of the motion asked for, gravity plus run velocity, not
        // that of the slide along the ground or wall. The time step scales both parts alike and
        // drops out when the vector is normalised.
        var pressing = Vector3.Normalize(Engine.Physics.Physics.Gravity + new Vector3(0, 0, 1.5f));
        Assert.All(wallHits, h => Assert.True(Vector3.Distance(pressing, h.Hit.MoveDirection) < 1e-5f));
    }

    /// <summary>A held tool overlaps the capsule: as a plain static part, and as a trigger blade on a kinematic body.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PartsTheMoverCarries_NeitherStopNorPushIt_NorAreReportedAsHits(bool kinematic)
    {
        PhysicsScene.Ground();
        var mover = PhysicsScene.Mover(Vector3.Zero);
        var tool = new GameObject("HeldTool");
        tool.Transform.SetParent(mover.Transform, worldPositionStays: false);
        // With the size below, the tool spans x from 0.05 to 0.35 and z from -0.1 to 0.7 around
        // the mover, so it cuts into the capsule of radius 0.3 and also sticks out ahead of it.
        // Treated as an obstacle, it would be in the way from the first move.
        tool.Transform.LocalPosition = new Vector3(0.2f, 0.9f, 0.3f);
        tool.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.8f);
        if (kinematic)
            tool.AddComponent<Rigidbody>().IsKinematic = true;
        var hits = mover.GameObject.AddComponent<HitRecorder>();
        mover.GameObject.AddComponent<MoverDriver>().RunVelocity = new Vector3(0, 0, 1.5f);

        _host.RunFor(1.0, 0.02f);

        // One second at 1.5 gives z = 1.5 if nothing slows the mover. X is checked as well,
        // because a push out of the tool, which sits off centre, would show as sideways drift.
        Assert.InRange(mover.Transform.Position.Z, 1.45f, 1.55f);
        Assert.InRange(mover.Transform.Position.X, -0.01f, 0.01f);
        Assert.DoesNotContain(hits.Hits, h => h.Hit.Collider.GameObject == tool);
    }

    [Fact]
    public void MovingDiagonallyIntoAWall_SlidesAlongIt()
    {
        PhysicsScene.Ground();
        PhysicsScene.Box(new Vector3(0, 1, 2), new Vector3(20, 2, 1), name: "Wall");
        var mover = PhysicsScene.Mover(Vector3.Zero);
        mover.GameObject.AddComponent<MoverDriver>().RunVelocity = new Vector3(1, 0, 1);

        _host.RunFor(3.0, 0.02f);

        // The wall's face is at z = 2 - 0.5 = 1.5, so forward travel ends at about 1.5 - 0.3 -
        // 0.02 = 1.18. Sideways the mover must still cover the full 1 × 3 = 3: only the blocked
        // part of the motion may be lost.
        Assert.InRange(mover.Transform.Position.Z, 1.17f, 1.201f);
        Assert.InRange(mover.Transform.Position.X, 2.95f, 3.05f);
    }

    [Fact]
    public void OneLongMoveIntoACorner_SlidesAlongTheFirstWallAndStopsAtTheSecond_TouchingBoth()
    {
        PhysicsScene.Ground();
        var front = PhysicsScene.Box(new Vector3(0, 1, 2), new Vector3(20, 2, 1), name: "Front");   // face at z = 1.5
        var side = PhysicsScene.Box(new Vector3(3, 1, 0), new Vector3(1, 2, 20), name: "Side");     // face at x = 2.5
        var mover = PhysicsScene.Mover(Vector3.Zero);
        var hits = mover.GameObject.AddComponent<HitRecorder>();

        // One call has to deal with both walls. The front one is met after about 1.18 of forward
        // travel, the side one after about 2.18 of sideways travel, so what is left of the motion
        // at the first contact must be carried on along X.
        mover.Move(new Vector3(4, 0, 4));

        Assert.InRange(mover.Transform.Position.Z, 1.17f, 1.201f);
        Assert.InRange(mover.Transform.Position.X, 2.17f, 2.201f);
        // Order and number both count: a wall reported twice, or the side before the front, fails.
        // The ground is filtered out because the mover starts on it and may touch it too.
        Assert.Equal([front, side], hits.Hits.Select(h => h.Hit.Collider).Where(c => c.Name != "Ground"));
    }

    /// <summary>
    /// An unrotated box is met by the direct face sweep; the same box turned a quarter about Y (same space taken) by
    /// the general sweep. Both must stop the mover at the same place and report the same touch.
    /// </summary>
    [Theory]
    [InlineData("straight onto the top", 0f, 1.3f, 2f, 0f, -0.5f, 0f)]
    [InlineData("down and forward onto the top", 0f, 1.2f, 1.8f, 0.1f, -0.4f, 0.3f)]
    [InlineData("into the front face", 0f, 0f, 0.5f, 0f, 0f, 1f)]
    [InlineData("diagonally into the front face", 0f, 0f, 0.5f, 1f, 0f, 1f)]
    [InlineData("into the side face", -2.5f, 0f, 2f, 1.5f, 0f, 0f)]
    [InlineData("onto the rounded edge", 1.7f, 0f, 0.5f, 0f, 0f, 2f)]
    [InlineData("along the top, past the far edge", 0f, 1.05f, 1.6f, 0f, -0.1f, 1.5f)]
    [InlineData("passing above", 0f, 1.2f, 0f, 0f, 0f, 3f)]
    [InlineData("stopping short", 0f, 0f, 0f, 0f, 0f, 0.5f)]
    public void AnUnrotatedBox_StopsTheMoverWhereTheSameBoxTurnedAQuarter_OrMadeOfTriangles_Does(string move, float x, float y, float z, float dx, float dy, float dz)
    {
        // The three boxes stand 100 apart, far more than the longest move of 3, so each mover
        // meets its own box alone. Subtracting the offset afterwards makes the results comparable.
        var away = new Vector3(100, 0, 0);
        var meshAway = new Vector3(200, 0, 0);
        PhysicsScene.Box(new Vector3(0, 0.5f, 2), new Vector3(3, 1, 1), name: "Plain");
        var turned = PhysicsScene.Box(away + new Vector3(0, 0.5f, 2), new Vector3(1, 1, 3), name: "Turned");
        // Size (1, 1, 3) turned by 90 degrees fills the same space as (3, 1, 1): x from -1.5 to
        // 1.5, y from 0 to 1 and z from 1.5 to 2.5, relative to the offset.
        turned.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var mesh = new GameObject("MeshBox");
        mesh.Transform.Position = meshAway + new Vector3(0, 0.5f, 2);
        mesh.AddComponent<MeshCollider>().Mesh = BoxMesh(new Vector3(3, 1, 1));
        // No step runs in this test, so the positions and the rotation set above have to be
        // brought into the physics world before the first move.
        Engine.Physics.Physics.SyncTransforms();
        var start = new Vector3(x, y, z);
        var motion = new Vector3(dx, dy, dz);

        var (plainEnd, plainHits) = MoveOnce(start, motion);
        var (turnedEnd, turnedHits) = MoveOnce(away + start, motion);
        var (meshEnd, meshHits) = MoveOnce(meshAway + start, motion);

        // The mesh's triangles are culled by their planes and swept directly, so a wrong cull or sweep lets the mover
        // through. The box's rounded edges go to the iterative sweep, whose edge normal is good to a degree or so:
        // a centimetre of slide after a long move.
        Assert.True(Vector3.Distance(plainEnd, meshEnd - meshAway) < 2e-2f, $"{move}: {plainEnd} against the mesh's {meshEnd - meshAway}");
        // Checked before the loop, which indexes both lists up to the plain box's count.
        Assert.Equal(plainHits.Count, meshHits.Count);
        for (var i = 0; i < plainHits.Count; i++)
            Assert.True(Vector3.Distance(plainHits[i].Normal, meshHits[i].Normal) < 2e-2f, $"{move}: normal {plainHits[i].Normal} against the mesh's {meshHits[i].Normal}");

        Assert.True(Vector3.Distance(plainEnd, turnedEnd - away) < 2e-3f, $"{move}: {plainEnd} against {turnedEnd - away}");
        Assert.Equal(turnedHits.Count, plainHits.Count);
        for (var i = 0; i < plainHits.Count; i++)
        {
            Assert.True(Vector3.Distance(plainHits[i].Normal, turnedHits[i].Normal) < 1e-2f, $"{move}: normal {plainHits[i].Normal} against {turnedHits[i].Normal}");
            // Only X and Z are compared. An upright capsule touches a vertical face along a line,
            // so two correct sweeps may name points at different heights.
            var plainPoint = new Vector2(plainHits[i].Point.X, plainHits[i].Point.Z);
            var turnedPoint = new Vector2(turnedHits[i].Point.X - away.X, turnedHits[i].Point.Z);
            Assert.True(Vector2.Distance(plainPoint, turnedPoint) < 1e-2f, $"{move}: point {plainHits[i].Point} against {turnedHits[i].Point}");
        }
    }

    /// <summary>A box of the given size around its origin as twelve outward-facing triangles.</summary>
    private static Engine.Rendering.Mesh BoxMesh(Vector3 size)
    {
        var h = size * 0.5f;
        var vertices = new Vector3[8];
        // Bits 0, 1 and 2 of the index choose the positive side in X, Y and Z. Corner 5 is binary
        // 101 and so lies at (h.X, -h.Y, h.Z).
        for (var i = 0; i < 8; i++)
            vertices[i] = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        // Four corners per face, in the order -Z, +Z, -X, +X, -Y, +Y. They run round the face so
        // that (second - first) × (third - first) points outwards: for 0, 2, 3 that is (0, 1, 0) ×
        // (1, 1, 0) in direction, which gives -Z. Listing a face the other way round would turn it
        // inwards.
        int[] faces = [0, 2, 3, 1, 4, 5, 7, 6, 0, 4, 6, 2, 1, 3, 7, 5, 0, 1, 5, 4, 2, 6, 7, 3];
        var triangles = new List<int>();
        // Each quad is cut from its first to its third corner, which keeps the winding: 0, 2, 3, 1
        // becomes 0, 2, 3 and 0, 3, 1.
        for (var f = 0; f < 24; f += 4)
            triangles.AddRange([faces[f], faces[f + 1], faces[f + 2], faces[f], faces[f + 2], faces[f + 3]]);
        var mesh = new Engine.Rendering.Mesh("Box") { Vertices = vertices };
        mesh.Triangles = [.. triangles];
        return mesh;
    }

    /// <summary>
    /// Makes a fresh mover, moves it once with no gravity added, and returns its end position with
    /// the contacts in the order they were recorded. The recorder has to be in place before Move,
    /// since contacts are reported during that call and no frame follows.
    /// </summary>
    private static (Vector3 End, List<ControllerColliderHit> Hits) MoveOnce(Vector3 feet, Vector3 motion)
    {
        var mover = PhysicsScene.Mover(feet);
        var hits = mover.GameObject.AddComponent<HitRecorder>();
        mover.Move(motion);
        return (mover.Transform.Position, hits.Hits.Select(h => h.Hit).ToList());
    }

    [Fact]
    public void GroundedOnlyWhileStandingOnSomething_AndFallsOffAnEdge()
    {
        PhysicsScene.Box(new Vector3(0, -0.5f, 0), new Vector3(2, 1, 2), "Ground", name: "Ledge");
        var mover = PhysicsScene.Mover(new Vector3(0, 0.5f, 0));
        var driver = mover.GameObject.AddComponent<MoverDriver>();

        _host.RunFor(0.5, 0.02f);
        Assert.True(mover.IsGrounded);
        Assert.InRange(mover.Transform.Position.Y, 0f, 0.03f);

        // The ledge ends at x = 1. At 3 per second the capsule has wholly left it once x passes
        // 1.3, after about 0.43 seconds, which leaves more than half a second for the fall.
        driver.RunVelocity = new Vector3(3, 0, 0);
        _host.RunFor(1.0, 0.02f);
        Assert.False(mover.IsGrounded);
        Assert.True(mover.Transform.Position.Y < -1f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-0.9f, -3f)]
    [InlineData(7.3f, 11.1f)]
    public void StandingExactlyOnTheGround_BeforeAnyStep_RunsOff(float x, float z)
    {
        PhysicsScene.Ground();
        var mover = PhysicsScene.Mover(new Vector3(x, 0, z));

        // The feet start at exactly the ground's height and no step has run. Each call must report
        // contact below and nothing else; a side flag would mean that the touching ground was
        // taken for an obstacle ahead.
        for (var i = 0; i < 10; i++)
            Assert.Equal(CollisionFlags.Below, mover.Move((Engine.Physics.Physics.Gravity + new Vector3(0, 0, 1.5f)) * 0.02f));

        // Ten moves of 1.5 × 0.02 = 0.03 add up to 0.3, so the ground may not hold back any of
        // them.
        Assert.Equal(z + 0.3f, mover.Transform.Position.Z, 3);
        Assert.InRange(mover.Transform.Position.Y, 0f, 0.03f);
    }

    [Fact]
    public void StartingSunkIntoTheGround_StepsOutOnTheFirstMove()
    {
        PhysicsScene.Ground();
        var mover = PhysicsScene.Mover(new Vector3(0, -0.4f, 0));

        // The move points further down from a start 0.4 deep. Ending at or above the surface shows
        // that the overlap is resolved within the call and that the downward motion does not undo
        // it.
        mover.Move(new Vector3(0, -0.1f, 0));

        Assert.InRange(mover.Transform.Position.Y, 0f, 0.05f);
        Assert.True(mover.IsGrounded);
    }

    [Fact]
    public void DynamicBodiesDoNotStopTheMover_TheyArePushedAndReported()
    {
        PhysicsScene.Ground();
        var ball = PhysicsScene.Ball(new Vector3(0, 0.25f, 1.5f), name: "Leaf");
        var mover = PhysicsScene.Mover(Vector3.Zero);
        var hits = mover.GameObject.AddComponent<HitRecorder>();
        mover.GameObject.AddComponent<MoverDriver>().RunVelocity = new Vector3(0, 0, 1.5f);

        _host.RunFor(2.0, 0.02f);

        // Free running gives 1.5 × 2 = 3, so the ball in the path may cost the mover less than
        // 0.1.
        Assert.True(mover.Transform.Position.Z > 2.9f, $"the mover stopped at z = {mover.Transform.Position.Z}");
        var pushed = hits.Hits.First(h => h.Hit.Collider.GameObject == ball.GameObject).Hit;
        Assert.True(pushed.Normal.Z < -0.5f, $"the normal should point back at the mover: {pushed.Normal}");
        Assert.True(Vector3.Distance(ball.Transform.Position, new Vector3(0, 0.25f, 1.5f)) > 0.2f, "the ball was not pushed");
    }

    [Fact]
    public void MoveOnADisabledMover_MovesNothingAndSaysSo()
    {
        var log = new Engine.Logging.MemoryLogSink();
        // A separate host, so that its log can be read. The mover is made after it, and the last
        // assertion relies on the mover's message reaching this sink.
        using var host = new HeadlessHost(log: new Engine.Logging.EngineLog(log));
        var mover = PhysicsScene.Mover(Vector3.Zero);
        mover.Enabled = false;

        Assert.Equal(CollisionFlags.None, mover.Move(Vector3.UnitX));
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
        Assert.Contains(log.Entries, e => e.Text.Contains("disabled", StringComparison.Ordinal));
    }

    /// <summary>
    /// A level destroyed after its last move: nothing moves afterwards, and nothing in the physics world may keep
    /// the wall the mover ran along (and through its transform, the whole tree) alive.
    /// </summary>
    [Fact]
    public void ObjectsDestroyedAfterTheLastMove_AreNotKeptAliveByThePhysicsWorld()
    {
        PhysicsScene.Ground();
        var (level, wall) = LevelWithAMoverAgainstAWall();
        // The mover reaches the wall after about 1.45 seconds, so the last moves before the
        // destruction press against it. A contact kept from one of them would still refer to the
        // wall.
        _host.RunFor(2.0, 0.02f);

        DestroyAndStep(level);
        // The first collection queues unreachable objects that have finalizers, the wait lets
        // those run, and the second collection reclaims what they had still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(wall.IsAlive, "the destroyed wall is still reachable after the frame that destroyed it");
        Assert.False(level.IsAlive, "the destroyed level is still reachable after the frame that destroyed it");
    }

    // Built and destroyed outside the test's frame, so no local of the test holds them.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference Level, WeakReference Wall) LevelWithAMoverAgainstAWall()
    {
        var level = new GameObject("Level");
        var wall = PhysicsScene.Box(new Vector3(0, 1, 3), new Vector3(4, 2, 1), name: "Wall");
        wall.Transform.SetParent(level.Transform, worldPositionStays: true);
        var mover = PhysicsScene.Mover(Vector3.Zero);
        mover.Transform.SetParent(level.Transform, worldPositionStays: true);
        mover.GameObject.AddComponent<MoverDriver>().RunVelocity = new Vector3(0, 0, 1.5f);
        // Handing back strong references would keep both objects alive in the caller and make the
        // test fail whatever the physics world does.
        return (new WeakReference(level), new WeakReference(wall.GameObject));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void DestroyAndStep(WeakReference level)
    {
        // The strong reference taken from the target lives in this call alone and is gone before
        // the collections run. The two frames give the world time to complete the destruction.
        EngineObject.Destroy((GameObject)level.Target!);
        _host.Step(frames: 2);
    }
}
