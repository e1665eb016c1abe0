using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using YardDash.Art.Obstacles;

namespace YardDash.Benchmarks;

/// <summary>
/// A physics step while water presses a large mud heap (three pieces of the game's art, each with its mesh
/// collider) against the same step with the heap untouched. Each pressed step moves the vertices inside the
/// water's radius around a point that walks along the heap's centre line, hands the mesh back to its collider as
/// the mud does, and steps; so the difference is the collider's update. To stay in a steady state the walk
/// alternates between pressing the vertices down and lifting them back to the heights they were made with.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 3, warmupCount: 3, iterationCount: 5)]
public class MudPressBenchmarks
{
    private const float Step = 0.02f;
    private const float Radius = 0.35f;
    private const float TargetY = -0.05f;

    /// <summary>How far the water's landing point moves along the heap per step: a racer's walk at 2.5 per second.</summary>
    private const float Advance = 0.05f;

    private readonly List<Piece> _pieces = [];
    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;
    private float _hitZ;
    private float _startZ;
    private float _endZ;
    private bool _pressing = true;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var world = _host.World;
        _physics = PhysicsWorld.For(world);
        var ground = new GameObject(world, "Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 20);

        var count = MudHeapArt.PieceCount(ObstacleScale.Large);
        var spacing = MudHeapArt.PieceSize.Z * 0.8f;
        for (var i = 0; i < count; i++)
        {
            var obj = new GameObject(world, "Mud");
            obj.Transform.Position = new Vector3(0, 0, (i - (count - 1) * 0.5f) * spacing);
            var mesh = MudHeapArt.Piece(MudHeapArt.PieceSize, 1234 + i * 7919);
            var collider = obj.AddComponent<MeshCollider>();
            collider.Mesh = mesh;
            _pieces.Add(new Piece(obj.Transform, collider, mesh, mesh.Vertices, mesh.Vertices));
        }

        _startZ = _pieces[0].Transform.Position.Z - MudHeapArt.PieceSize.Z * 0.5f;
        _endZ = _pieces[^1].Transform.Position.Z + MudHeapArt.PieceSize.Z * 0.5f;
        _hitZ = _startZ;
        _physics.Step(Step);
        for (var i = 0; i < 400; i++)
        {
            PressedStep();
            UntouchedStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "step, heap untouched")]
    public void UntouchedStep() => _physics.Step(Step);

    [Benchmark(Description = "step after pressing the heap")]
    public void PressedStep()
    {
        PressOnly();
        _physics.Step(Step);
    }

    public void PressOnly()
    {
        var centre = new Vector2(0f, _hitZ);
        for (var p = 0; p < _pieces.Count; p++)
            _pieces[p].Press(centre, _pressing);
        _hitZ += Advance;
        if (_hitZ > _endZ)
        {
            _hitZ = _startZ;
            _pressing = !_pressing;
        }
    }

    /// <summary>One mud piece with its working copy and the heights it was made with.</summary>
    private sealed record Piece(Transform Transform, MeshCollider Collider, Mesh Mesh, Vector3[] Working, Vector3[] Made)
    {
        public void Press(Vector2 centre, bool down)
        {
            var toWorld = Transform.LocalToWorld;
            var toLocal = Transform.WorldToLocal;
            for (var i = 0; i < Working.Length; i++)
            {
                var world = Vector3.Transform(Working[i], toWorld);
                if (Vector2.Distance(centre, new Vector2(world.X, world.Z)) >= Radius)
                    continue;
                Working[i] = down ? Vector3.Transform(new Vector3(world.X, TargetY, world.Z), toLocal) : Made[i];
            }

            Mesh.SetVertices(Working);
            Collider.Mesh = Mesh;
        }
    }
}
