using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using YardDash.Art;
using YardDash.Art.Obstacles;
using YardDash.Art.Yard;
using YardDash.Game.Levels;
using JitterWorld = Jitter2.World;

namespace YardDash.Benchmarks;

/// <summary>
/// The physics step at the busiest moment of the busiest shipped level: the player's blower casting into a large
/// leaf pile of the tool shed level, whose two lanes hold the most leaves, mud and grass. The scene is built from the
/// level file and the game's art as the level builder lays it out (lane grounds, a trigger volume per segment, leaf
/// piles with their solid rows, mud heaps with mesh colliders, grass chunks with kinematic blades, two racers'
/// movers); the blow is the leaf pile's rule (every leaf within 0.4 of the hit gets the impulse from a point below
/// and ahead of it). Leaves blown off the pile are put back, so the step stays busy. The racers stand casting in
/// front of their lanes' first large piles (a running mover stops at the solid rows, while a capsule driven by
/// velocity in the bare world would plough on and wake every pile). The leaves' own light gravity is the world's
/// gravity here, on both sides, as they are the only moving bodies.
/// The baseline is a bare physics-library world made from the engine's after the warm-up: every body with the same
/// shapes, pose, velocity, mass and settings, made in the engine's order, the triggers left out (the bare world has
/// no use for them), stepped with the same sub-steps and iterations, the same blow made through the bare broad phase.
/// </summary>
/// <remarks>
/// The level's piles are still settling at this moment (hundreds of leaves awake, fewer every second), so the state
/// is not steady: both methods therefore run the same fixed number of steps from the same state (no pilot stage,
/// a fixed invocation count), and the ratio compares the same stretch of the level.
/// </remarks>
[MemoryDiagnoser]
[SimpleJob(launchCount: 3, warmupCount: 2, iterationCount: 10, invocationCount: 48)]
public class LevelStepBenchmarks
{
    public const string Level = "ToolShed";
    private const float Step = 0.02f;
    /// <summary>How fast the water or air's landing point walks along the pile: half a racer's running speed.</summary>
    private const float CastPace = 0.75f;
    private const float BlowRadius = 0.4f;
    private static readonly Vector3 Gravity = new(0f, -4f, 0f);
    private static readonly Vector3 BlowOffset = new(0f, -0.5f, 0.5f);
    private static readonly Vector3 LeafBoxSize = new(0.9f, 0.3f, 0.22f);

    private readonly List<Collider> _overlaps = [];
    private readonly List<Leaf> _blown = [];
    private readonly List<IDynamicTreeProxy> _bareCandidates = [];
    private readonly CharacterMover[] _movers = new CharacterMover[2];
    private readonly Dictionary<RigidBody, RigidBody> _bareOf = [];
    private readonly float[] _firstLargePileZ = [float.NaN, float.NaN];
    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;
    private JitterWorld _bare = null!;
    private Vector3 _pileStart;
    private float _pileLength;
    private float _blowAlong;

    /// <summary>Bodies in the bare world (the engine's, less its triggers), for the report.</summary>
    public int BodyCount { get; private set; }

    /// <summary>Awake bodies in the engine's world and in the bare one, for the report.</summary>
    public (int Engine, int Bare) AwakeCounts => (_physics.Jitter.RigidBodies.ActiveCount, _bare.RigidBodies.ActiveCount);

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _physics = PhysicsWorld.For(_host.World);
        _physics.Gravity = Gravity;
        BuildLevel(LevelFileReader.Read(FindLevelFile()));
        // The level's piles settle and fall asleep first, as they have by the time a racer reaches one.
        for (var i = 0; i < 300; i++)
            EngineStep();
        _bare = Mirror(_physics.Jitter);
        BodyCount = _bare.RigidBodies.Count;
        for (var i = 0; i < 300; i++)
        {
            EngineStep();
            BareStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _bare.Dispose();
    }

    [Benchmark(Baseline = true, Description = "bare physics library")]
    public void BareStep()
    {
        var hit = NextHit().ToJ();
        var origin = hit + BlowOffset.ToJ();
        _bareCandidates.Clear();
        var extent = new JVector(BlowRadius);
        _bare.DynamicTree.Query(_bareCandidates, new JBoundingBox(hit - extent, hit + extent));
        var sphere = new Jitter2.Collision.SupportPrimitives.Sphere(BlowRadius);
        foreach (var proxy in _bareCandidates)
        {
            if (proxy is not RigidBodyShape { RigidBody: { MotionType: MotionType.Dynamic } body } shape)
                continue;
            if (NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, body.Orientation, hit, body.Position))
                body.Velocity += body.Position - origin;
        }

        foreach (var leaf in _blown)
        {
            var body = _bareOf[leaf.Body];
            if (IsOffThePile(body.Position.ToNumerics(), leaf.Start))
            {
                body.Position = leaf.Start.ToJ();
                body.Velocity = JVector.Zero;
            }
        }

        _bare.Step(Step, multiThread: false);
    }

    [Benchmark(Description = "engine layer")]
    public void EngineStep()
    {
        // A casting racer still moves every step: gravity keeps it on the ground.
        for (var i = 0; i < _movers.Length; i++)
            _movers[i].Move(new Vector3(0, -9.81f, 0) * Step);

        var hit = NextHit();
        var origin = hit + BlowOffset;
        _overlaps.Clear();
        _physics.OverlapSphere(hit, BlowRadius, _overlaps, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore);
        foreach (var collider in _overlaps)
        {
            if (collider.AttachedRigidbody is { IsKinematic: false } body)
                body.AddForce(collider.Transform.Position - origin, ForceMode.Impulse);
        }

        foreach (var leaf in _blown)
        {
            if (!IsOffThePile(leaf.Rigidbody.Position, leaf.Start))
                continue;
            leaf.Rigidbody.Transform.Position = leaf.Start;
            leaf.Rigidbody.Velocity = Vector3.Zero;
        }

        _physics.Step(Step);
    }

    /// <summary>The hit walks along the pile's centre line at a casting racer's pace and starts over at its end.</summary>
    private Vector3 NextHit()
    {
        _blowAlong += CastPace * Step;
        if (_blowAlong > _pileLength)
            _blowAlong = 0f;
        return _pileStart + new Vector3(0f, 0.2f, _blowAlong);
    }

    private bool IsOffThePile(Vector3 position, Vector3 start) =>
        position.Y < -1f || Vector3.DistanceSquared(position, start) > 2.5f * 2.5f;

    private static string FindLevelFile()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var path = Path.Combine(dir.FullName, "assets", "Levels", LevelFileReader.FileNameOf(Level));
                if (File.Exists(path))
                    return path;
            }
        }

        throw new FileNotFoundException($"No assets/Levels/{LevelFileReader.FileNameOf(Level)} above {AppContext.BaseDirectory} or the current folder.");
    }

    // The engine's scene ----------------------------------------------------------------------------------------

    private void BuildLevel(LevelFile level)
    {
        var world = _host.World;
        var kit = new ArtKit();
        var root = new GameObject(world, "Level").Transform;
        LevelLane[] lanes = [level.PlayerLane, level.BotLane];
        for (var lane = 0; lane < lanes.Length; lane++)
        {
            var x = LaneLayout.LaneX(lane);
            var start = 0f;
            foreach (var segment in lanes[lane].Segments)
            {
                StaticBox(root, new Vector3(x, -0.5f, start + segment.Length * 0.5f), new Vector3(LaneLayout.LaneWidth, 1f, segment.Length), trigger: false);
                var volumeLength = MathF.Max(0.05f, segment.Length - 0.8f);
                StaticBox(root, new Vector3(x, 1.25f, start + segment.Length * 0.5f), new Vector3(LaneLayout.LaneWidth, 2.5f, volumeLength), trigger: true);
                if (segment.Obstacle is { } obstacle)
                {
                    var centre = new Vector3(x, 0f, start + (1.35f + segment.Length - 0.45f) * 0.5f);
                    Obstacle(kit, root, obstacle, centre, lane * 1000 + (int)start);
                }

                start += segment.Length;
            }

            var runner = new GameObject(world, "Racer");
            runner.Transform.Position = new Vector3(x, 0f, _firstLargePileZ[lane] - 0.6f);
            var mover = runner.AddComponent<CharacterMover>();
            mover.Radius = 0.3f;
            mover.Height = 1.6f;
            mover.Center = new Vector3(0, 0.8f, 0);
            _movers[lane] = mover;
        }

    }

    private void Obstacle(ArtKit kit, Transform root, LevelObstacle obstacle, Vector3 centre, int seed)
    {
        var scale = (ObstacleScale)obstacle.Size;
        var node = ArtKit.Node(root, obstacle.Kind.ToString(), Vector3.Zero);
        node.Position = centre;
        switch (obstacle.Kind)
        {
            case ObstacleKind.Leaves:
                var pile = LeafPileArt.Build(kit, node, scale, seed);
                var lane = centre.X < 0 ? 0 : 1;
                var first = scale == ObstacleScale.Large && float.IsNaN(_firstLargePileZ[lane]);
                if (first)
                    _firstLargePileZ[lane] = centre.Z - pile.Size.Z * 0.5f;
                var blowHere = first && lane == 0;
                foreach (var renderer in pile.Leaves)
                {
                    renderer.GameObject.AddComponent<SphereCollider>().Radius = 0.05f;
                    var body = renderer.GameObject.AddComponent<Rigidbody>();
                    if (blowHere)
                        _blown.Add(new Leaf(body, renderer.Transform.Position));
                }

                for (var z = -pile.Size.Z * 0.5f + LeafBoxSize.Z * 0.5f; z <= pile.Size.Z * 0.5f; z += 0.25f)
                    ArtKit.Node(node, "LeafBox", new Vector3(0f, LeafBoxSize.Y * 0.5f, z)).GameObject.AddComponent<BoxCollider>().Size = LeafBoxSize;
                if (blowHere)
                {
                    _pileStart = centre - new Vector3(0f, 0f, pile.Size.Z * 0.5f);
                    _pileLength = pile.Size.Z;
                }

                break;
            case ObstacleKind.Mud:
                foreach (var piece in MudHeapArt.Build(kit, node, scale, seed).Pieces)
                    piece.GameObject.AddComponent<MeshCollider>().Mesh = piece.Mesh;
                break;
            default:
                var patch = GrassPatchArt.Build(kit, node, scale, seed);
                foreach (var chunk in patch.Chunks)
                {
                    var box = chunk.Root.GameObject.AddComponent<BoxCollider>();
                    box.Size = patch.ChunkSize;
                    box.Center = new Vector3(0f, patch.ChunkSize.Y * 0.5f, 0f);
                    foreach (var blade in chunk.Blades)
                    {
                        blade.GameObject.AddComponent<SphereCollider>().Radius = 0.05f;
                        var body = blade.GameObject.AddComponent<Rigidbody>();
                        body.IsKinematic = true;
                        body.UseGravity = false;
                    }
                }

                break;
        }
    }

    private static void StaticBox(Transform root, Vector3 position, Vector3 size, bool trigger)
    {
        var node = ArtKit.Node(root, trigger ? "Volume" : "Ground", position);
        var box = node.GameObject.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
    }

    // The bare copy ---------------------------------------------------------------------------------------------

    private JitterWorld Mirror(JitterWorld source)
    {
        var bare = new JitterWorld
        {
            SubstepCount = source.SubstepCount,
            SolverIterations = source.SolverIterations,
            Gravity = source.Gravity,
            SolveMode = source.SolveMode,
            CcdIterations = source.CcdIterations,
        };
        // In the order the engine made them (its list keeps the awake ones first): the ids decide which body of a
        // pair comes first in the library's contacts, so both worlds then pair and solve the same way round.
        foreach (var body in source.RigidBodies.OrderBy(b => b.RigidBodyId))
        {
            var shapes = new List<RigidBodyShape>();
            foreach (var shape in body.Shapes)
            {
                if (Copy(shape) is { } copy)
                    shapes.Add(copy);
            }

            if (shapes.Count == 0)
                continue;
            var twin = bare.CreateRigidBody();
            twin.MotionType = MotionType.Dynamic;
            twin.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            if (body.MotionType == MotionType.Dynamic)
                twin.SetMassInertia(body.InverseInertia, 1f / body.Mass, setAsInverse: true);
            twin.MotionType = body.MotionType;
            twin.Position = body.Position;
            twin.Orientation = body.Orientation;
            twin.AffectedByGravity = body.AffectedByGravity;
            twin.Damping = body.Damping;
            twin.Friction = body.Friction;
            twin.Restitution = body.Restitution;
            twin.DeactivationTime = body.DeactivationTime;
            twin.DeactivationThreshold = body.DeactivationThreshold;
            twin.EnableCcd = body.EnableCcd;
            if (body.MotionType != MotionType.Static)
            {
                twin.Velocity = body.Velocity;
                twin.AngularVelocity = body.AngularVelocity;
            }

            if (!body.IsActive && body.MotionType == MotionType.Dynamic)
                twin.SetActivationState(false);
            _bareOf[body] = twin;
        }

        foreach (var leaf in _blown)
            leaf.Body = leaf.Rigidbody.Body!;
        return bare;
    }

    /// <summary>The same shape in plain library types; null for a trigger, which the bare world does not have.</summary>
    private static RigidBodyShape? Copy(RigidBodyShape shape) => shape switch
    {
        ColliderTriggerShape => null,
        TransformedShape transformed when Copy(transformed.OriginalShape) is { } inner => new TransformedShape(inner, transformed.Translation, transformed.Transformation),
        BoxShape box => new BoxShape(box.Size),
        SphereShape sphere => new SphereShape(sphere.Radius),
        CapsuleShape capsule => new CapsuleShape(capsule.Radius, capsule.Length),
        ColliderTriangleShape triangle => Triangle(triangle),
        _ => throw new NotSupportedException($"No bare copy for {shape.GetType().Name}."),
    };

    private static TriangleShape Triangle(ColliderTriangleShape shape)
    {
        var vertices = ((MeshCollider)shape.Collider).BuiltVertices;
        var mesh = new TriangleMesh([vertices[shape.A], vertices[shape.B], vertices[shape.C]], [0, 1, 2]);
        return new TriangleShape(mesh, 0);
    }

    private sealed class Leaf(Rigidbody rigidbody, Vector3 start)
    {
        public Rigidbody Rigidbody { get; } = rigidbody;

        public Vector3 Start { get; } = start;

        public RigidBody Body { get; set; } = null!;
    }
}
