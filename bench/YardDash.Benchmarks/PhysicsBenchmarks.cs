using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterWorld = Jitter2.World;

namespace YardDash.Benchmarks;

/// <summary>
/// One physics step of a leaf pile: 500 leaf bodies lying on a ground box while two character movers run through
/// it (back to the start when they reach the end). The baseline steps the same bodies, shapes and solver settings
/// in a bare physics-library world, with the two movers as kinematic capsules driven by velocity. The engine side
/// pays for the movers' sweeps, transform sync both ways and the trigger and contact passes. The physics library's
/// own step varies by about a tenth from one process to the next (how its code was compiled), which is as much as
/// the layer costs, so the ratio comes from several processes per method.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 5, warmupCount: 3, iterationCount: 5)]
public class PhysicsBenchmarks
{
    public const int LeafCount = 500;
    private const float Step = 0.02f;
    private const float RunSpeed = 1.5f;
    private const float StartZ = -3f;
    private const float EndZ = 7f;
    private static readonly Vector3 LeafSize = new(0.15f, 0.03f, 0.15f);
    private static readonly float[] Lanes = [-0.9f, 0.9f];

    /// <summary>The engine mover's capsule centre: 0.8 above its feet, which stay a skin width (0.02) above the ground.</summary>
    private const float BareMoverHeight = 0.82f;

    private readonly EngineScene _plain = new();
    private readonly EngineScene _listening = new();
    private readonly EngineScene _inVolume = new();
    private JitterWorld _bare = null!;
    private readonly RigidBody[] _bareMovers = new RigidBody[2];

    [GlobalSetup]
    public void Setup()
    {
        _plain.Build(listenToHits: false);
        _listening.Build(listenToHits: true);
        _inVolume.Build(listenToHits: true, segmentVolume: true);
        BuildBareScene();
        for (var i = 0; i < 150; i++)
        {
            EngineStep();
            EngineStepWithHitHandlers();
            EngineStepInsideASegmentVolume();
            BareStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _plain.Dispose();
        _listening.Dispose();
        _inVolume.Dispose();
        _bare.Dispose();
    }

    [Benchmark(Baseline = true, Description = "bare physics library")]
    public void BareStep()
    {
        for (var i = 0; i < _bareMovers.Length; i++)
        {
            var mover = _bareMovers[i];
            if (mover.Position.Z > EndZ)
            {
                mover.Position = new JVector(Lanes[i], BareMoverHeight, StartZ);
                continue;
            }

            mover.Velocity = new JVector(0, 0, RunSpeed);
        }

        _bare.Step(Step, multiThread: false);
    }

    [Benchmark(Description = "engine layer")]
    public void EngineStep() => _plain.Step();

    /// <summary>As the racers have them: a hit handler on each mover makes every move also look for pushed bodies.</summary>
    [Benchmark(Description = "engine layer, movers with hit handlers")]
    public void EngineStepWithHitHandlers() => _listening.Step();

    /// <summary>As in a level: the pile and both lanes lie inside a segment's trigger volume, so the trigger pass has work.</summary>
    [Benchmark(Description = "engine layer, hit handlers, pile inside a trigger volume")]
    public void EngineStepInsideASegmentVolume() => _inVolume.Step();

    private void BuildBareScene()
    {
        _bare = new JitterWorld
        {
            SubstepCount = PhysicsWorld.SubstepCount,
            SolverIterations = (PhysicsWorld.SolverIterations, PhysicsWorld.RelaxationIterations),
        };
        var ground = _bare.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.Position = new JVector(0, -0.5f, 0);
        ground.AddShape(new BoxShape(40, 1, 40), MassInertiaUpdateMode.Preserve);
        for (var i = 0; i < LeafCount; i++)
        {
            var leaf = _bare.CreateRigidBody();
            var p = LeafPosition(i);
            leaf.Position = new JVector(p.X, p.Y, p.Z);
            leaf.AddShape(new BoxShape(LeafSize.X, LeafSize.Y, LeafSize.Z));
            leaf.SetMassInertia(1f);
            leaf.Damping = (0f, Rigidbody.AngularDamping);
        }

        for (var i = 0; i < _bareMovers.Length; i++)
        {
            var mover = _bare.CreateRigidBody();
            mover.MotionType = MotionType.Kinematic;
            mover.AffectedByGravity = false;
            mover.Position = new JVector(Lanes[i], BareMoverHeight, StartZ);
            mover.AddShape(new CapsuleShape(0.3f, 1.0f), MassInertiaUpdateMode.Preserve);
            _bareMovers[i] = mover;
        }
    }

    private sealed class EngineScene : IDisposable
    {
        private readonly CharacterMover[] _movers = new CharacterMover[2];
        private HeadlessHost _host = null!;
        private PhysicsWorld _physics = null!;

        public void Build(bool listenToHits, bool segmentVolume = false)
        {
            _host = new HeadlessHost();
            _physics = PhysicsWorld.For(_host.World);
            var world = _host.World;
            var ground = new GameObject(world, "Ground") { Layer = world.Layers.NameToLayer("Ground") };
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
            if (segmentVolume)
            {
                var segment = new GameObject(world, "Segment");
                segment.Transform.Position = new Vector3(0, 1, 2);
                var volume = segment.AddComponent<BoxCollider>();
                volume.Size = new Vector3(6, 2, 12);
                volume.IsTrigger = true;
            }

            var pile = new GameObject(world, "Leaves");
            for (var i = 0; i < LeafCount; i++)
            {
                var leaf = new GameObject(world, "Leaf") { Layer = world.Layers.NameToLayer("Leaf") };
                leaf.Transform.SetParent(pile.Transform);
                leaf.Transform.Position = LeafPosition(i);
                leaf.AddComponent<BoxCollider>().Size = LeafSize;
                leaf.AddComponent<Rigidbody>();
            }

            for (var i = 0; i < _movers.Length; i++)
            {
                var runner = new GameObject(world, "Runner");
                runner.Transform.Position = new Vector3(Lanes[i], 0f, StartZ);
                var mover = runner.AddComponent<CharacterMover>();
                mover.Radius = 0.3f;
                mover.Height = 1.6f;
                mover.Center = new Vector3(0, 0.8f, 0);
                if (listenToHits)
                    runner.AddComponent<HitCounter>();
                _movers[i] = mover;
            }
        }

        public void Step()
        {
            var gravity = _physics.Gravity;
            for (var i = 0; i < _movers.Length; i++)
            {
                var mover = _movers[i];
                if (mover.Transform.Position.Z > EndZ)
                    mover.Transform.Position = new Vector3(Lanes[i], 0f, StartZ);
                else
                    mover.Move((gravity + new Vector3(0, 0, RunSpeed)) * PhysicsBenchmarks.Step);
            }

            _physics.Step(PhysicsBenchmarks.Step);
        }

        public void Dispose() => _host.Dispose();
    }

    private sealed class HitCounter : Behaviour, IMoverHitHandler
    {
        public int Hits { get; private set; }

        public void OnControllerColliderHit(ControllerColliderHit hit) => Hits++;
    }

    /// <summary>A 20 × 25 grid, 0.2 apart, two layers of alternating height so some leaves rest on others.</summary>
    private static Vector3 LeafPosition(int i)
    {
        var column = i % 20;
        var row = i / 20;
        var raised = (column + row) % 2 == 1;
        return new Vector3(-1.9f + column * 0.2f, raised ? 0.06f : 0.016f, -0.5f + row * 0.2f);
    }
}
