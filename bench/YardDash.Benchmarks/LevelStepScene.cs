using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Jitter2;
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
/// The busiest moment of the busiest shipped level, twice: in the engine's physics world and in a bare copy of its
/// bodies in a plain physics-library world. <see cref="LevelStepBenchmarks"/> describes the scene. The moment is
/// taken once (<see cref="AtTheMoment"/>); every scene made <see cref="Again"/> starts both worlds from it (the same
/// bodies' poses, velocities, sleeping or awake, the static bodies asleep, the contacts found afresh) and steps each
/// <see cref="LeadInSteps"/> times untimed, so the contacts' warm start is back before a measured window starts. Each side's step adds its parts' times to its
/// <see cref="StepClock"/>.
/// </summary>
public sealed class LevelStepScene : IDisposable
{
    public const string Level = "ToolShed";

    /// <summary>Steps after a scene is made that bring the contacts' warm start back before anything is timed.</summary>
    public const int LeadInSteps = 3;

    private const float Step = 0.02f;
    /// <summary>A step too short to move anything, which only finds the contacts.</summary>
    private const float ContactStep = 1e-5f;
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
    private readonly HeadlessHost _host;
    private readonly PhysicsWorld _physics;
    private readonly JitterWorld _bare;
    private readonly Moment _moment;
    private readonly bool _bareDynamicPairsOnly;
    private Vector3 _pileStart;
    private float _pileLength;
    private float _engineAlong;
    private float _bareAlong;

    /// <summary>
    /// The level built afresh. Without a moment it is played up to it (the piles settle and fall asleep, as they
    /// have by the time a racer reaches one; then the racer blows for a while, so its pile is awake and busy) and
    /// the moment is taken; with one, its bodies are put in that state. Either way the bare copy is made and the
    /// lead-in steps run.
    /// </summary>
    private LevelStepScene(Moment? moment, bool bareDynamicPairsOnly)
    {
        _bareDynamicPairsOnly = bareDynamicPairsOnly;
        _host = new HeadlessHost();
        _physics = PhysicsWorld.For(_host.World);
        _physics.Gravity = Gravity;
        BuildLevel(LevelFileReader.Read(FindLevelFile()));
        if (moment is null)
        {
            for (var i = 0; i < 600; i++)
                EngineStep();
            moment = Moment.Take(_physics.Jitter, _movers, _engineAlong);
        }

        _moment = moment;
        _bare = Mirror(_physics.Jitter);
        BodyCount = _bare.RigidBodies.Count;
        // Everything awake first, for one vanishing step that finds the contacts where the moment had them; a
        // pile put to sleep without its contacts would wake as they formed. Then the moment again, with the
        // islands that slept then put to sleep.
        moment.ApplyTo(_physics.Jitter, _movers, static body => body, sleep: false);
        moment.ApplyTo(_physics.Jitter, null, body => _bareOf[body], sleep: false);
        SleepStatics(_physics.Jitter);
        SleepStatics(_bare);
        _physics.Jitter.Step(ContactStep, multiThread: false);
        _bare.Step(ContactStep, multiThread: false);
        moment.ApplyTo(_physics.Jitter, _movers, static body => body, sleep: true);
        moment.ApplyTo(_physics.Jitter, null, body => _bareOf[body], sleep: true);
        _engineAlong = _bareAlong = moment.Along;
        Clock(_physics.Jitter, EngineClock);
        Clock(_bare, BareClock);
        for (var i = 0; i < LeadInSteps; i++)
        {
            EngineStep();
            BareStep();
        }

        EngineClock.Reset();
        BareClock.Reset();
    }

    /// <summary>
    /// The level played up to the moment, both worlds ready to step from it. The bare world pairs shapes only
    /// where one body is dynamic, as the engine's filter does (the solver skips the other pairs, but the library's
    /// default filter keeps them and visits them every step), or, without <paramref name="bareDynamicPairsOnly"/>,
    /// as that default does.
    /// </summary>
    public static LevelStepScene AtTheMoment(bool bareDynamicPairsOnly = true)
    {
        using var played = new LevelStepScene(null, bareDynamicPairsOnly);
        return played.Again();
    }

    /// <summary>
    /// Both worlds made afresh at this scene's moment: the same bodies' state, no contacts and no sleep history,
    /// whatever this scene's worlds went through since. (Going back inside the same library worlds does not give
    /// the same start twice: their islands and sleep timers carry over.)
    /// </summary>
    public LevelStepScene Again() => new(_moment, _bareDynamicPairsOnly);

    /// <summary>This scene made <see cref="Again"/> and then disposed, its worlds collected before anything is timed.</summary>
    public LevelStepScene Renew()
    {
        var next = Again();
        Dispose();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return next;
    }

    /// <summary>Bodies in the bare world (the engine's, less its triggers), for the report.</summary>
    public int BodyCount { get; }

    /// <summary>Awake bodies in the engine's world and in the bare one.</summary>
    public (int Engine, int Bare) AwakeCounts => (_physics.Jitter.RigidBodies.ActiveCount, _bare.RigidBodies.ActiveCount);

    /// <summary>Contacts (arbiters) in the engine's world and in the bare one.</summary>
    public (int Engine, int Bare) ContactCounts => (CountArbiters(_physics.Jitter), CountArbiters(_bare));

    /// <summary>The engine side's parts: movers, the blow, sync in, the library's step, then sync out and the trigger pass.</summary>
    public StepClock EngineClock { get; } = new();

    /// <summary>The bare side's parts: the blow and the library's step.</summary>
    public StepClock BareClock { get; } = new();

    public void Dispose()
    {
        _host.Dispose();
        _bare.Dispose();
    }

    /// <summary>One fixed step as the bare library does it: the blow through its broad phase, then its step.</summary>
    public void BareStep()
    {
        var start = Stopwatch.GetTimestamp();
        var hit = NextHit(ref _bareAlong).ToJ();
        var origin = hit + BlowOffset.ToJ();
        _bareCandidates.Clear();
        var extent = new JVector(BlowRadius);
        _bare.DynamicTree.Query(_bareCandidates, new JBoundingBox(hit - extent, hit + extent));
        var sphere = new Jitter2.Collision.SupportPrimitives.Sphere(BlowRadius);
        foreach (var proxy in _bareCandidates)
        {
            if (proxy is not RigidBodyShape { RigidBody: { MotionType: MotionType.Dynamic } body } shape)
                continue;
            if (!NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, body.Orientation, hit, body.Position))
                continue;
            // An impulse wakes what it hits, as it must for the leaf to move.
            body.Velocity += (body.Position - origin) * (1f / body.Mass);
            body.SetActivationState(true);
        }

        foreach (var leaf in _blown)
        {
            var body = _bareOf[leaf.Body];
            if (IsOffThePile(body.Position.ToNumerics(), leaf.Start))
            {
                body.Position = leaf.Start.ToJ();
                body.Velocity = JVector.Zero;
                body.SetActivationState(true);
            }
        }

        var blown = Stopwatch.GetTimestamp();
        BareClock.Blow += blown - start;
        BareClock.Begin(blown);
        _bare.Step(Step, multiThread: false);
        BareClock.End(Stopwatch.GetTimestamp());
    }

    /// <summary>One fixed step as the game does it: the racers' movers, the blow through the engine's query, its step.</summary>
    public void EngineStep()
    {
        var start = Stopwatch.GetTimestamp();
        // A casting racer still moves every step: gravity keeps it on the ground.
        for (var i = 0; i < _movers.Length; i++)
            _movers[i].Move(new Vector3(0, -9.81f, 0) * Step);
        var moved = Stopwatch.GetTimestamp();
        EngineClock.Movers += moved - start;

        var hit = NextHit(ref _engineAlong);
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

        EngineClock.Blow += Stopwatch.GetTimestamp() - moved;
        EngineClock.Begin(Stopwatch.GetTimestamp());
        _physics.Step(Step);
        EngineClock.End(Stopwatch.GetTimestamp());
    }

    /// <summary>
    /// A new world keeps its static bodies on the active list (the mud heaps' triangles among them, whose boxes the
    /// broad phase then visits every step) until they have rested a while; at the moment they had.
    /// </summary>
    private static void SleepStatics(JitterWorld world)
    {
        foreach (var body in world.RigidBodies.ToArray())
        {
            if (body.MotionType == MotionType.Static && body.IsActive)
                world.ForceSleepIsland(body.Island);
        }
    }

    /// <summary>The library's own step inside a world's step, told apart by its first and last events.</summary>
    private static void Clock(JitterWorld world, StepClock clock)
    {
        world.PreStep += _ => clock.LibraryStart(Stopwatch.GetTimestamp());
        world.PostStep += _ => clock.LibraryEnd(Stopwatch.GetTimestamp());
    }

    /// <summary>The hit walks along the pile's centre line at a casting racer's pace and starts over at its end.</summary>
    private Vector3 NextHit(ref float along)
    {
        along += CastPace * Step;
        if (along > _pileLength)
            along = 0f;
        return _pileStart + new Vector3(0f, 0.2f, along);
    }

    private static bool IsOffThePile(Vector3 position, Vector3 start) =>
        position.Y < -1f || Vector3.DistanceSquared(position, start) > 2.5f * 2.5f;

    private static int CountArbiters(JitterWorld world)
    {
        var arbiters = new HashSet<Arbiter>();
        foreach (var body in world.RigidBodies)
            arbiters.UnionWith(body.Contacts);
        return arbiters.Count;
    }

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
        if (_bareDynamicPairsOnly)
            bare.DynamicTree.Filter = DynamicPairsOnly;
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

    private static bool DynamicPairsOnly(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        JitterWorld.DefaultDynamicTreeFilter(a, b)
        && (a is not RigidBodyShape shapeA || b is not RigidBodyShape shapeB
            || shapeA.RigidBody.MotionType == MotionType.Dynamic || shapeB.RigidBody.MotionType == MotionType.Dynamic);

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

    /// <summary>
    /// The moving bodies' state at one moment, in the order the engine made them, with the transforms' local poses
    /// and the racers' places; put on a fresh build of the same level (or its bare copy) it gives the same start.
    /// </summary>
    private sealed class Moment
    {
        private readonly List<BodyState> _bodies = [];
        private readonly List<(Vector3 Position, Quaternion Rotation)> _poses = [];
        private readonly List<Vector3> _racers = [];

        public float Along { get; private init; }

        public static Moment Take(JitterWorld world, CharacterMover[] movers, float along)
        {
            var moment = new Moment { Along = along };
            foreach (var body in Moving(world))
            {
                moment._bodies.Add(new BodyState(body.Position, body.Orientation, body.Velocity, body.AngularVelocity, body.IsActive));
                var transform = ((Rigidbody)body.Tag!).Transform;
                moment._poses.Add((transform.LocalPosition, transform.LocalRotation));
            }

            foreach (var mover in movers)
                moment._racers.Add(mover.Transform.Position);
            return moment;
        }

        /// <summary>
        /// Puts the moment on the engine world's bodies (each through <paramref name="twin"/> onto the world it
        /// belongs to), all awake or, with <paramref name="sleep"/>, the islands whose bodies all slept then put to
        /// sleep; with movers given, the engine's transforms follow their bodies without reporting a change, as they
        /// are in step by definition.
        /// </summary>
        public void ApplyTo(JitterWorld engine, CharacterMover[]? movers, Func<RigidBody, RigidBody> twin, bool sleep)
        {
            var sleeping = new HashSet<Island>();
            var awake = new HashSet<Island>();
            JitterWorld? target = null;
            var index = 0;
            foreach (var source in Moving(engine))
            {
                if (index == _bodies.Count)
                    throw new InvalidOperationException("The level built again has more moving bodies than at the moment.");
                var state = _bodies[index];
                var body = twin(source);
                body.Position = state.Position;
                body.Orientation = state.Orientation;
                body.Velocity = state.Velocity;
                body.AngularVelocity = state.AngularVelocity;
                body.SetActivationState(true);
                (state.Active ? awake : sleeping).Add(body.Island);
                target = body.World;
                if (movers is not null)
                {
                    var rigidbody = (Rigidbody)source.Tag!;
                    rigidbody.Transform.SetLocalPose(_poses[index].Position, _poses[index].Rotation, tellWatch: false);
                    rigidbody.SyncedVersion = rigidbody.Transform.Version;
                }

                index++;
            }

            if (index != _bodies.Count)
                throw new InvalidOperationException("The level built again has fewer moving bodies than at the moment.");
            sleeping.ExceptWith(awake);
            foreach (var island in sleep ? sleeping : [])
                target!.ForceSleepIsland(island);

            for (var i = 0; movers is not null && i < movers.Length; i++)
                movers[i].Transform.Position = _racers[i];
        }

        /// <summary>
        /// The dynamic and kinematic bodies of the engine's world, in the order it made them (kinematic ones at
        /// rest fall asleep too, and an awake one costs the broad phase a visit every step).
        /// </summary>
        private static IEnumerable<RigidBody> Moving(JitterWorld world) =>
            world.RigidBodies.Where(static b => b.MotionType != MotionType.Static && b.Tag is Rigidbody).OrderBy(static b => b.RigidBodyId);
    }

    private readonly record struct BodyState(JVector Position, JQuaternion Orientation, JVector Velocity, JVector AngularVelocity, bool Active);

    private sealed class Leaf(Rigidbody rigidbody, Vector3 start)
    {
        public Rigidbody Rigidbody { get; } = rigidbody;

        public Vector3 Start { get; } = start;

        public RigidBody Body { get; set; } = null!;
    }
}
