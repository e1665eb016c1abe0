/*
 * Checks which enter and exit events triggers raise, to whom, in what order and how often, for
 * movers and for falling, resting, placed and kinematic bodies. Each TriggerRecorder writes to the
 * shared _log as who:enter:other or who:exit:other, and Seen picks out one object's lines in
 * order. Events come with the host's step, so a test changes the scene, steps, then reads the log.
 * Where settling would add lines of its own, _log is cleared before the change under test.
 * Theories that take a number of bodies expect the same events with few and with many awake.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly HeadlessHost _host = PhysicsScene.Host();
    /// <summary>
    /// Recorders on both sides of a pair share this list, so its order is the order of calls across
    /// objects. Tests that do not care which side hears first sort it before comparing.
    /// </summary>
    private readonly List<string> _log = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Stands on y 0 and reaches up to 2, spans x -1.5 to 1.5, and half of depth either way in z.
    /// It gets no Rigidbody, so it is static and needs a mover or a body to set it off.
    /// </summary>
    private BoxCollider Volume(string name, float z, float depth)
    {
        var volume = PhysicsScene.Box(new Vector3(0, 1, z), new Vector3(3, 2, depth), trigger: true, name: name);
        volume.GameObject.AddComponent<TriggerRecorder>().Log = _log;
        return volume;
    }

    private CharacterMover RunningMover(float speed)
    {
        var mover = PhysicsScene.Mover(Vector3.Zero, "Runner");
        mover.GameObject.AddComponent<TriggerRecorder>().Log = _log;
        mover.GameObject.AddComponent<MoverDriver>().RunVelocity = new Vector3(0, 0, speed);
        return mover;
    }

    /// <summary>
    /// The colon ends the name, so asking for Ball leaves out the lines of Ball1. The match is on
    /// the receiver, not on the object met: A:enter:Runner belongs to A.
    /// </summary>
    private List<string> Seen(string who) => _log.Where(l => l.StartsWith(who + ":", StringComparison.Ordinal)).ToList();

    [Fact]
    public void MoverThroughThreeOverlappingVolumes_EntersAndLeavesInTheOrderTheyAreCrossed_OnBothSides()
    {
        PhysicsScene.Ground();
        Volume("A", 2f, 2f);   // z 1 to 3
        Volume("B", 4f, 3f);   // z 2.5 to 5.5: overlaps A
        Volume("C", 6.5f, 2f); // z 5.5 to 7.5: touches B
        RunningMover(3f);

        // At 3 units per second the 4 s carry the runner about 12 units, past the end of C at 7.5.
        // B and C meet at 5.5, and the runner's own width makes it touch C before it is clear of
        // B, hence enter:C ahead of exit:B.
        _host.RunFor(4.0, 0.02f);

        Assert.Equal(
            ["Runner:enter:A", "Runner:enter:B", "Runner:exit:A", "Runner:enter:C", "Runner:exit:B", "Runner:exit:C"],
            Seen("Runner"));
        Assert.Equal(["A:enter:Runner", "A:exit:Runner"], Seen("A"));
        Assert.Equal(["B:enter:Runner", "B:exit:Runner"], Seen("B"));
        Assert.Equal(["C:enter:Runner", "C:exit:Runner"], Seen("C"));
    }

    [Fact]
    public void EventsFireAfterThePhysicsStep_NotWhileTheMoverMoves()
    {
        PhysicsScene.Ground();
        Volume("A", 0.5f, 1f);
        var mover = PhysicsScene.Mover(new Vector3(0, 0, -1), "Runner");
        mover.GameObject.AddComponent<TriggerRecorder>().Log = _log;

        // Goes from z -1 to 0.5, the middle of a volume that spans 0 to 1, yet nothing may be
        // logged until the host steps.
        mover.Move(new Vector3(0, 0, 1.5f));
        Assert.Empty(_log);

        _host.Step(0.02f);
        Assert.Contains("Runner:enter:A", _log);
    }

    [Fact]
    public void FallingBodyThroughAVolume_EntersAndLeaves()
    {
        Volume("A", 0f, 2f);
        var ball = PhysicsScene.Ball(new Vector3(0, 6, 0), name: "Ball");
        ball.GameObject.AddComponent<TriggerRecorder>().Log = _log;

        _host.RunFor(2.0, 0.02f);

        Assert.Equal(["Ball:enter:A", "Ball:exit:A"], Seen("Ball"));
    }

    [Fact]
    public void ResumingRestInsideAVolume_DoesNotLeaveIt()
    {
        PhysicsScene.Ground();
        Volume("A", 0f, 4f);
        PhysicsScene.Ball(new Vector3(0, 0.5f, 0), name: "Ball").GameObject.AddComponent<TriggerRecorder>().Log = _log;

        // The ball drops 0.25 to the ground and has time to fall asleep. Sleeping must not be
        // taken for leaving, so a single enter is the whole list.
        _host.RunFor(5.0, 0.02f);

        Assert.Equal(["Ball:enter:A"], Seen("Ball"));
    }

    [Fact]
    public void SleepingBodyInsideAVolume_DisabledAndEnabledAgain_EntersAgain_AndAVolumeMovedOntoASleeperEntersIt()
    {
        PhysicsScene.Ground();
        var volume = Volume("A", 0f, 4f);
        var ball = PhysicsScene.Ball(new Vector3(0, 0.5f, 0), name: "Ball");
        ball.GameObject.AddComponent<TriggerRecorder>().Log = _log;
        var sleeper = PhysicsScene.Ball(new Vector3(10, 0.25f, 0), name: "Sleeper");
        sleeper.GameObject.AddComponent<TriggerRecorder>().Log = _log;
        _host.RunFor(4.0, 0.02f);
        Assert.True(ball.IsSleeping && sleeper.IsSleeping, "both balls should be asleep by now");
        _log.Clear();

        var collider = ball.GetComponent<SphereCollider>()!;
        // One step runs with the collider out of the world and one with it back. The list
        // afterwards holds just the new enter, so going out by being disabled gives no exit.
        collider.Enabled = false;
        _host.Step(0.02f);
        collider.Enabled = true;
        _host.Step(0.02f);
        Assert.Equal(["Ball:enter:A"], Seen("Ball"));

        // Moves the span to x 8.5 to 11.5, off the ball at 0 and onto the sleeper at 10, so one
        // step has to give an exit and an enter though neither ball moved. The log was not
        // cleared, so Ball's list still starts with its earlier enter.
        volume.Transform.Position = new Vector3(10, 1, 0);
        _host.Step(0.02f);
        Assert.Equal(["Sleeper:enter:A"], Seen("Sleeper"));
        Assert.Equal(["Ball:enter:A", "Ball:exit:A"], Seen("Ball"));
    }

    [Theory]
    [InlineData("knocked out", 0)]
    [InlineData("placed out by its transform", 0)]
    [InlineData("knocked out", 200)]
    [InlineData("placed out by its transform", 200)]
    public void OneOfARestingPileInsideAVolume_LeavesIt_WhileTheRestStay_HoweverManyAreAwakeElsewhere(string how, int fallingElsewhere)
    {
        PhysicsScene.Ground();
        Volume("A", 0f, 4f);
        // Bodies falling past the ground's edge stay awake all along, so the pass sees many awake bodies and only
        // the pile's own pairs tell whether one of them ended.
        for (var i = 0; i < fallingElsewhere; i++)
            PhysicsScene.Ball(new Vector3(40 + i % 15 * 0.5f, 200 + i / 15 * 0.3f, 0), radius: 0.1f, name: "Far");
        var balls = Enumerable.Range(0, 4).Select(i => PhysicsScene.Ball(new Vector3(i * 0.6f - 0.9f, 0.25f, 0), name: $"Ball{i}")).ToList();
        foreach (var ball in balls)
            ball.GameObject.AddComponent<TriggerRecorder>().Log = _log;
        _host.RunFor(4.0, 0.02f);
        Assert.All(balls, b => Assert.True(b.IsSleeping, $"{b.Name} should be asleep by now"));
        _log.Clear();

        // Ball1 leaves along +z, by speed or by placement. The volume ends at z 2, so with radius
        // 0.25 the ball is clear from 2.25 on; the check for more than 2.5 makes sure it is out
        // before the log is judged.
        var leaving = balls[1];
        if (how == "knocked out")
            leaving.Velocity = new Vector3(0, 0, 6f);
        else
            leaving.Transform.Position = new Vector3(0, 0.25f, 6f);
        _host.RunFor(1.5, 0.02f);

        Assert.True(leaving.Transform.Position.Z > 2.5f, $"left at {leaving.Transform.Position}");
        Assert.Equal(["A:exit:Ball1", "Ball1:exit:A"], _log.Order().ToList());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(200)]
    public void AVolumeMovedOffASleeper_BothAreToldItLeft_HoweverManyAreAwakeElsewhere(int fallingElsewhere)
    {
        PhysicsScene.Ground();
        var volume = Volume("A", 0f, 4f);
        var sleeper = PhysicsScene.Ball(new Vector3(0, 0.25f, 0), name: "Sleeper");
        sleeper.GameObject.AddComponent<TriggerRecorder>().Log = _log;
        _host.RunFor(4.0, 0.02f);
        Assert.True(sleeper.IsSleeping, "the ball should be asleep by now");
        // Added only once the sleeper rests, then stepped and the log cleared, so they are already
        // falling when the volume moves.
        for (var i = 0; i < fallingElsewhere; i++)
            PhysicsScene.Ball(new Vector3(40 + i % 15 * 0.5f, 200 + i / 15 * 0.3f, 0), radius: 0.1f, name: "Far");
        _host.Step(0.02f);
        _log.Clear();

        // Only the volume moved: the sleeper stays asleep, so the volume's own pairs must tell the exit.
        volume.Transform.Position = new Vector3(10, 1, 0);
        _host.Step(0.02f);

        Assert.True(sleeper.IsSleeping, "moving the volume away should not wake the ball");
        Assert.Equal(["A:exit:Sleeper", "Sleeper:exit:A"], _log.Order().ToList());
    }

    /// <summary>
    /// The sphere's distance to the volume decides, not its box. At (1.7, 2.2) the centre is 0.2
    /// past the edge on both axes, each under the radius of 0.25, yet the distance is 0.28, so
    /// nothing enters; at (1.6, 2.1) it is 0.14 and the ball enters. The offset cases reach the
    /// same two centres: 1.3 + 0.4 and 1.8 + 0.4 give 1.7 and 2.2, while 1.2 + 0.4 and 1.7 + 0.4
    /// give 1.6 and 2.1.
    /// </summary>
    [Theory]
    [InlineData("beside a face, touching", 1.6f, 1.0f, false, true)]
    [InlineData("beside a face, clear", 1.8f, 1.0f, false, false)]
    [InlineData("off an edge, its box touching but not itself", 1.7f, 2.2f, false, false)]
    [InlineData("off an edge, itself touching", 1.6f, 2.1f, false, true)]
    [InlineData("off an edge by its turned centre offset, box touching", 1.3f, 1.8f, true, false)]
    [InlineData("off an edge by its turned centre offset, touching", 1.2f, 1.7f, true, true)]
    public void ASphereBesideAnUnturnedVolume_EntersOnlyWhenItTouches(string where, float x, float y, bool offset, bool enters)
    {
        // The volume spans x -1.5 to 1.5 and y 0 to 2; the sphere's radius is 0.25. The offset sphere sits on a body
        // turned a quarter about z, so its centre (0.4, -0.4) lies at (0.4, 0.4) from the body in the world.
        Volume("A", 0f, 4f);
        var ball = PhysicsScene.Ball(new Vector3(x, y, 0), gravity: false, name: "Ball");
        ball.IsKinematic = true;
        if (offset)
        {
            ball.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            ball.GetComponent<SphereCollider>()!.Center = new Vector3(0.4f, -0.4f, 0);
        }

        ball.GameObject.AddComponent<TriggerRecorder>().Log = _log;

        _host.Step(0.02f);

        Assert.True(enters == Seen("Ball").SequenceEqual(["Ball:enter:A"]), $"{where}: {string.Join(", ", Seen("Ball"))}");
    }

    [Fact]
    public void ATurnedVolume_HoldsOnlyWhatIsInsideItself_NotEverythingInItsWorldBox()
    {
        // A long thin volume turned 45° about Y leaves the corners of its world box empty.
        var volume = Volume("A", 0f, 0.5f);
        volume.Size = new Vector3(6, 2, 0.5f);
        volume.Transform.EulerAngles = new Vector3(0, 45, 0);
        // Both points lie in the world box, which reaches about 2.3 each way in x and z. The turn
        // lays the long axis along (1, -1), so OnAxis is on it, while Corner is almost 2 away from
        // it and the volume has only 0.25 to each side.
        var corner = PhysicsScene.Ball(new Vector3(1.4f, 1, 1.4f), radius: 0.1f, gravity: false, name: "Corner");
        var onAxis = PhysicsScene.Ball(new Vector3(1f, 1, -1f), radius: 0.1f, gravity: false, name: "OnAxis");
        foreach (var ball in new[] { corner, onAxis })
        {
            ball.GameObject.AddComponent<TriggerRecorder>().Log = _log;
            ball.Velocity = new Vector3(0, 0, -0.001f);
        }

        _host.Step(5, 0.02f);

        Assert.Empty(Seen("Corner"));
        Assert.Equal(["OnAxis:enter:A"], Seen("OnAxis"));
    }

    [Fact]
    public void AVolumeWithACentreOffset_HoldsOnlyWhatIsInsideItsOffsetBox()
    {
        // The box spans x and z 0 to 2; the volume's object stands at its corner.
        var volume = Volume("A", 0f, 2f);
        volume.Size = new Vector3(2, 2, 2);
        volume.Center = new Vector3(1, 0, 1);
        var inside = PhysicsScene.Ball(new Vector3(1, 1, 1), radius: 0.1f, gravity: false, name: "Inside");
        // Its world box reaches over the corner, the ball itself stays 0.013 clear of it.
        var byTheCorner = PhysicsScene.Ball(new Vector3(-0.08f, 1, -0.08f), radius: 0.1f, gravity: false, name: "ByTheCorner");
        foreach (var ball in new[] { inside, byTheCorner })
        {
            ball.GameObject.AddComponent<TriggerRecorder>().Log = _log;
            ball.Velocity = new Vector3(0, 0.001f, 0);
        }

        _host.Step(5, 0.02f);

        Assert.Equal(["Inside:enter:A"], Seen("Inside"));
        Assert.Empty(Seen("ByTheCorner"));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(200)]
    public void EveryBodyFallingThroughAVolume_EntersAndLeavesOnce_HoweverManyAreAwake(int count)
    {
        // Past a hundred or so awake bodies a resting volume switches from scanning them to a broad-phase query.
        Volume("A", 0f, 8f).Size = new Vector3(8, 2, 8);
        // Rows of 15 span x -3.5 to 3.5; each next row is 0.3 higher and 1 further in z, wrapping
        // after seven. Ball 107 is third in row 7: x -2.5, y 6.1, z -3. So each starts above the 8
        // by 8 volume, clear of the others.
        var balls = Enumerable.Range(0, count)
            .Select(i => PhysicsScene.Ball(new Vector3(i % 15 * 0.5f - 3.5f, 4 + i / 15 * 0.3f, i / 15 % 7 - 3f), radius: 0.1f, name: "Ball"))
            .ToList();
        foreach (var ball in balls)
            ball.GameObject.AddComponent<TriggerRecorder>().Log = _log;

        _host.RunFor(2.5, 0.02f);

        Assert.All(balls, b => Assert.True(b.Transform.Position.Y < -2f));
        // The balls share one name, so these counts are totals over the whole crowd.
        Assert.Equal(count, _log.Count(l => l == "Ball:enter:A"));
        Assert.Equal(count, _log.Count(l => l == "Ball:exit:A"));
    }

    [Theory]
    [InlineData(12)]
    [InlineData(200)]
    public void BodiesFallingThroughVolumesInARow_EachEnterAndLeaveOnlyTheirOwn_HoweverManyAreAwake(int count)
    {
        // With many awake, resting volumes find them by their place along z: each must still see exactly its own.
        string[] names = ["A", "B", "C", "D"];
        // The volumes span z -2 to 2, 4 to 8, 10 to 14 and 16 to 20; the gaps of 2 keep a ball
        // above one from brushing the next.
        for (var v = 0; v < names.Length; v++)
            Volume(names[v], v * 6f, 4f);
        // i % 4 picks the volume and the name, the rest spreads the balls within it. Ball 7 gets x
        // 2 * 0.5 - 1 = 0, y 4 and z 3 * 6 + 1 * 0.5 - 0.75 = 17.75, so it falls through D and is
        // named d. Lower case keeps its lines apart from the volume's.
        var balls = Enumerable.Range(0, count)
            .Select(i => PhysicsScene.Ball(new Vector3(i % 5 * 0.5f - 1f, 4 + i / 20 * 0.3f, i % 4 * 6f + i / 5 % 4 * 0.5f - 0.75f), radius: 0.1f, name: names[i % 4].ToLowerInvariant()))
            .ToList();
        foreach (var ball in balls)
            ball.GameObject.AddComponent<TriggerRecorder>().Log = _log;

        _host.RunFor(2.5, 0.02f);

        foreach (var name in names)
        {
            var own = name.ToLowerInvariant();
            Assert.Equal(count / 4, _log.Count(l => l == $"{own}:enter:{name}"));
            Assert.Equal(count / 4, _log.Count(l => l == $"{own}:exit:{name}"));
            // This total leaves no room for a line about another volume. It needs a count that
            // divides by 4: 200 gives 50 enters, 50 exits and 100 lines for each name.
            Assert.Equal(2 * (count / 4), _log.Count(l => l.StartsWith(own + ":", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void VolumesMovedPastEachOther_StillFindWhatEntersThemAtOnce()
    {
        // The order along z goes from A, B, C to B, C, A and then to C, A, B. C itself stays put,
        // yet the ball made at its centre must be found in the very next step.
        var a = Volume("A", 0f, 4f);
        var b = Volume("B", 10f, 4f);
        Volume("C", 20f, 4f);
        _host.Step(3, 0.02f);

        // One at a time, so as many volumes rest in each pass while their order along z turns round.
        a.Transform.Position = new Vector3(0, 1, 30);
        _host.Step(0.02f);
        b.Transform.Position = new Vector3(0, 1, 40);
        var ball = PhysicsScene.Ball(new Vector3(0, 1, 20), gravity: false, name: "Ball");
        ball.GameObject.AddComponent<TriggerRecorder>().Log = _log;
        _host.Step(0.02f);

        Assert.Equal(["Ball:enter:C"], Seen("Ball"));
    }

    [Fact]
    public void AMeshMovedIntoTheTriggerOfASleepingBody_EntersIt()
    {
        PhysicsScene.Ground();
        var ball = PhysicsScene.Ball(new Vector3(0, 0.25f, 0), name: "Ball");
        var zone = new GameObject("Zone");
        zone.Transform.SetParent(ball.Transform, false);
        // This trigger belongs to the ball's body through its parent, so here the trigger's side
        // is asleep and a collider without a body is what moves in.
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        zone.AddComponent<TriggerRecorder>().Log = _log;
        // A tile of two triangles: several shapes, so the pass first rules it in or out by its box as a whole.
        var tile = new GameObject("Tile");
        tile.Transform.Position = new Vector3(0, 0.5f, 20);
        var mesh = new Mesh("Tile") { Vertices = [new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f)] };
        mesh.Triangles = [0, 1, 2, 2, 1, 3];
        tile.AddComponent<MeshCollider>().Mesh = mesh;
        _host.RunFor(4.0, 0.02f);
        Assert.True(ball.IsSleeping, "the ball should be asleep by now");
        _log.Clear();

        tile.Transform.Position = new Vector3(0, 0.5f, 0);
        _host.Step(0.02f);

        Assert.True(ball.IsSleeping, "the tile should not wake the ball");
        Assert.Equal(["Zone:enter:Tile"], Seen("Zone"));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(200)]
    public void ALongBodyReachingIntoAVolumeFromFarBehind_Enters_HoweverManyAreAwake(int count)
    {
        Volume("A", 20f, 2f);
        // Awake bodies far to the side, so the volume's pass goes by their count, not by what it finds.
        for (var i = 0; i < count; i++)
            PhysicsScene.Ball(new Vector3(40 + i % 15 * 0.5f, 4 + i / 15 * 0.3f, 0), radius: 0.1f, name: "Far");
        // Spans z -15 to 15 at first, short of the volume's start at 19. Moved to 5.5 it spans
        // -9.5 to 20.5, so it reaches 1.5 in while its centre is still 13.5 away. The body matters
        // too, as two static colliders do not report to each other.
        var pole = PhysicsScene.Box(new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 30f), name: "Pole");
        pole.GameObject.AddComponent<TriggerRecorder>().Log = _log;
        var body = pole.GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        _host.Step(0.02f);
        Assert.Empty(Seen("Pole"));

        // Its near end stays 15 before the volume while its far end reaches into it.
        pole.Transform.Position = new Vector3(0, 1, 5.5f);
        _host.Step(0.02f);

        Assert.Equal(["Pole:enter:A"], Seen("Pole"));
    }

    [Fact]
    public void TwoStaticColliders_NeverReportToEachOther()
    {
        PhysicsScene.Ground();
        var volume = Volume("A", 0f, 4f);
        // Lowers the volume to span y -1 to 1, so that it reaches down through y 0 instead of just
        // standing on it.
        volume.Transform.Position = new Vector3(0, 0, 0);

        _host.RunFor(0.2, 0.02f);

        Assert.Empty(_log);
    }

    /// <summary>
    /// Leaving the world is not an exit, and neither side hears of it. Coming back counts as a new
    /// meeting, so both get an enter again; a destroyed mover cannot come back, so that case ends
    /// early.
    /// </summary>
    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void ColliderThatLeavesTheWorldWhileInside_GetsNoExit_AndReturningInsideEntersAgain(string how)
    {
        PhysicsScene.Ground();
        Volume("A", 0f, 4f);
        var mover = PhysicsScene.Mover(Vector3.Zero, "Runner");
        mover.GameObject.AddComponent<TriggerRecorder>().Log = _log;
        _host.Step(0.02f);
        Assert.Equal(["A:enter:Runner", "Runner:enter:A"], _log.Order().ToList());
        _log.Clear();

        switch (how)
        {
            case "disable":
                mover.Enabled = false;
                break;
            case "deactivate":
                mover.GameObject.SetActive(false);
                break;
            default:
                EngineObject.Destroy(mover.GameObject);
                break;
        }

        _host.RunFor(0.2, 0.02f);
        Assert.Empty(_log);

        if (how == "destroy")
            return;
        if (how == "disable")
            mover.Enabled = true;
        else
            mover.GameObject.SetActive(true);
        _host.Step(0.02f);
        Assert.Equal(["A:enter:Runner", "Runner:enter:A"], _log.Order().ToList());
    }

    [Fact]
    public void IgnoredLayerPair_ReportsNoTriggerEvents()
    {
        PhysicsScene.Ground();
        // The mover keeps the layer it was created with, and the empty log rests on that being 0,
        // the other half of the ignored pair.
        Volume("A", 0f, 4f).GameObject.Layer = 10;
        Physics.IgnoreLayerCollision(10, 0);
        PhysicsScene.Mover(Vector3.Zero, "Runner").GameObject.AddComponent<TriggerRecorder>().Log = _log;

        _host.RunFor(0.2, 0.02f);

        Assert.Empty(_log);
    }

    [Fact]
    public void AStandingVolume_StaysOutOfTheSteppedBroadPhase_WhileABodysTriggerAndQueriesStillMeetIt()
    {
        var volume = Volume("A", 0f, 2f);
        var ball = PhysicsScene.Ball(new Vector3(0, 1, 0), gravity: false, name: "Ball");
        ball.GameObject.AddComponent<TriggerRecorder>().Log = _log;
        var blade = new GameObject("Blade");
        blade.Transform.SetParent(ball.Transform, false);
        var bladeBox = blade.AddComponent<BoxCollider>();
        bladeBox.IsTrigger = true;
        _host.Step(0.02f);
        // The tree Jitter steps must hold the blade, a trigger on the ball's body, but not the
        // volume, which has no body. Events and raycasts must work all the same, so the volume has
        // to be found by another way than this tree.
        var proxies = PhysicsWorld.For(_host.World).Jitter.DynamicTree.Proxies;

        // Awake bodies inside a long volume would otherwise find it (and have it filtered out) every step.
        Assert.DoesNotContain(proxies, p => p is IColliderShape { Collider: var c } && c == volume);
        Assert.Contains(proxies, p => p is IColliderShape { Collider: var c } && c == bladeBox);
        Assert.Equal(["A:enter:Ball", "A:enter:Blade"], Seen("A"));
        // The volume starts at z -1 and the ball's surface is at -0.25, so the ray stops at the
        // volume when triggers count. With triggers ignored it passes the volume and the blade and
        // reaches the sphere.
        Assert.True(Physics.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out var hit, triggers: QueryTriggerInteraction.Collide));
        Assert.Same(volume, hit.Collider);
        Assert.True(Physics.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out hit, triggers: QueryTriggerInteraction.Ignore));
        Assert.Same(ball.GetComponent<SphereCollider>(), hit.Collider);
    }

    [Fact]
    public void ASolidSlabTurnedTrigger_LetsAFallingBallThroughAndTellsIt_TurnedSolidAgainItHoldsTheNext()
    {
        var slab = PhysicsScene.Box(new Vector3(0, 0, 0), new Vector3(4, 1, 4), name: "Slab");
        var first = PhysicsScene.Ball(new Vector3(0, 3, 0), name: "First");
        first.GameObject.AddComponent<TriggerRecorder>().Log = _log;
        // Too short for the ball to fall from 3 to the slab's top at 0.5, so it is still in the
        // air when the slab turns into a trigger.
        _host.RunFor(0.3, 0.02f);

        slab.IsTrigger = true;
        _host.RunFor(1.5, 0.02f);
        Assert.Equal(["First:enter:Slab", "First:exit:Slab"], Seen("First"));
        Assert.True(first.Transform.Position.Y < -1f, $"the first ball should have fallen through, at {first.Transform.Position}");

        slab.IsTrigger = false;
        var second = PhysicsScene.Ball(new Vector3(0, 3, 0), name: "Second");
        _host.RunFor(1.5, 0.02f);
        // At rest the centre is at 0.5 + 0.25 = 0.75, half the slab plus the radius; 0.6 leaves
        // some room for settling.
        Assert.True(second.Transform.Position.Y > 0.6f, $"the second ball should rest on the slab, at {second.Transform.Position}");
        Assert.Contains(PhysicsWorld.For(_host.World).Jitter.DynamicTree.Proxies, p => p is IColliderShape { Collider: var c } && c == slab);
    }

    [Fact]
    public void AnExceptionInAHandler_IsLogged_AndTheOtherSideIsStillTold()
    {
        // A host of its own sends the engine's log to the sink. The objects are made after it, and
        // it is the one stepped, not _host.
        var sink = new Engine.Logging.MemoryLogSink();
        using var host = new HeadlessHost(log: new Engine.Logging.EngineLog(sink));
        Volume("A", 0f, 4f).GameObject.AddComponent<ThrowingTriggerHandler>();
        PhysicsScene.Mover(Vector3.Zero, "Runner").GameObject.AddComponent<TriggerRecorder>().Log = _log;

        host.Step(0.02f);

        Assert.Contains("Runner:enter:A", _log);
        Assert.Contains(sink.Entries, e => e.Text.Contains("OnTriggerEnter", StringComparison.Ordinal));
    }

    /// <summary>
    /// Throws out of event delivery; the host has to catch this, log it with the callback's name
    /// and go on to the other side of the pair.
    /// </summary>
    private sealed class ThrowingTriggerHandler : Behaviour, ITriggerHandler
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
