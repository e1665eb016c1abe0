/*
 * Setup lays out the same ground box, pile box and 500 leaves in an engine world and in a bare
 * physics world, then steps each once. The four benchmark methods query that standing scene, as
 * two pairs with a baseline each: a ray that may hit only ground, and a sphere overlap that counts
 * leaves. The engine side selects by layer mask, while the bare side compares the Tag set on each
 * body. The result lists are fields, cleared at the start of each overlap, so their storage is
 * reused.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterWorld = Jitter2.World;

namespace YardDash.Benchmarks;

/// <summary>
/// The queries a channelled tool makes every physics step: a "Ground"-only ray through a leaf pile, through the
/// static facade (mask built from the layer name each time), against the same ray in a bare physics-library world
/// with a plain layer filter; and the blower's sphere overlap against a bare broad-phase query with the same exact
/// tests. The allocation column shows whether a query allocates.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PhysicsQueryBenchmarks
{
    private const int LeafCount = 500;
    /// <summary>
    /// At height 0.4 and x 0.05 the ray runs along +Z through five leaves of the second layer
    /// (column 10, centred on x 0.1), which the filter must reject. It ends at the pile box's near
    /// face, z = 4 − 0.5 = 3.5, a distance of 6.5.
    /// </summary>
    private static readonly Vector3 Origin = new(0.05f, 0.4f, -3f);
    private static readonly Vector3 BlowCentre = new(0, 0.3f, 1f);
    private readonly List<Collider> _overlaps = [];
    private readonly List<IDynamicTreeProxy> _bareCandidates = [];
    private HeadlessHost _host = null!;
    private JitterWorld _bare = null!;
    /// <summary>
    /// Made once in Setup, so the bare ray's timing holds no cost for building a filter.
    /// </summary>
    private DynamicTree.RayCastFilterPre _groundOnly = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var world = _host.World;
        var ground = new GameObject(world, "Ground") { Layer = world.Layers.NameToLayer("Ground") };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var pileBox = new GameObject(world, "PileBox") { Layer = world.Layers.NameToLayer("Ground") };
        pileBox.Transform.Position = new Vector3(0, 0.5f, 4);
        pileBox.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 1);

        _bare = new JitterWorld();
        var bareGround = _bare.CreateRigidBody();
        bareGround.MotionType = MotionType.Static;
        bareGround.Position = new JVector(0, -0.5f, 0);
        bareGround.AddShape(new BoxShape(40, 1, 40), MassInertiaUpdateMode.Preserve);
        var barePile = _bare.CreateRigidBody();
        barePile.MotionType = MotionType.Static;
        barePile.Position = new JVector(0, 0.5f, 4);
        barePile.AddShape(new BoxShape(4, 1, 1), MassInertiaUpdateMode.Preserve);
        // The bare filters match these tags by string value, so a body added without one is
        // skipped by both the ray and the overlap.
        barePile.Tag = "Ground";
        bareGround.Tag = "Ground";

        for (var i = 0; i < LeafCount; i++)
        {
            // The integer divisions come before the float factors and give 20 columns, 5 rows and
            // 5 layers. For i = 237: column 17 gives x 1.5, layer 2 gives y 0.5, and row 11 % 5 =
            // 1 gives z 0.3.
            var p = new Vector3(-1.9f + i % 20 * 0.2f, 0.3f + i / 100 * 0.1f, -0.5f + i / 20 % 5 * 0.8f);
            var leaf = new GameObject(world, "Leaf") { Layer = world.Layers.NameToLayer("Leaf") };
            leaf.Transform.Position = p;
            leaf.AddComponent<BoxCollider>().Size = new Vector3(0.15f, 0.03f, 0.15f);
            // Without gravity the leaves hang where they were placed, so the step at the end of
            // Setup does not drop them out of the two queries' way. The bare leaves get the same
            // setting.
            leaf.AddComponent<Rigidbody>().UseGravity = false;
            var bareLeaf = _bare.CreateRigidBody();
            bareLeaf.Position = new JVector(p.X, p.Y, p.Z);
            bareLeaf.AddShape(new BoxShape(0.15f, 0.03f, 0.15f));
            bareLeaf.AffectedByGravity = false;
            bareLeaf.Tag = "Leaf";
        }

        _groundOnly = static proxy => proxy is RigidBodyShape { RigidBody.Tag: "Ground" };
        _host.Step(0.02f);
        _bare.Step(0.02f, multiThread: false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _bare.Dispose();
    }

    [BenchmarkCategory("ray"), Benchmark(Baseline = true, Description = "bare ray cast, ground filter")]
    public float BareRay()
    {
        // The direction has unit length, so lambda is a distance in world units and compares
        // directly with the engine's hit distance. Returning it keeps the call from being
        // optimised away.
        _bare.DynamicTree.RayCast(Origin.ToJ(), JVector.UnitZ, 200f, _groundOnly, null, out _, out _, out var lambda);
        return lambda;
    }

    [BenchmarkCategory("ray"), Benchmark(Description = "Physics.Raycast, mask from the layer name")]
    public float EngineRay()
    {
        // The mask is built inside the timed method on purpose of the comparison: looking up the
        // layer name counts towards the engine's cost.
        Engine.Physics.Physics.Raycast(Origin, Vector3.UnitZ, out var hit, 200f, LayerMask.GetMask("Ground"));
        return hit.Distance;
    }

    [BenchmarkCategory("overlap"), Benchmark(Baseline = true, Description = "bare box query + exact sphere tests")]
    public int BareOverlap()
    {
        _bareCandidates.Clear();
        // The box encloses the sphere of radius 0.4, here y from −0.1 to 0.7. It therefore also
        // reaches the ground, whose top is at 0, and leaves near its corners that the sphere
        // misses.
        var box = new JBoundingBox((BlowCentre - new Vector3(0.4f)).ToJ(), (BlowCentre + new Vector3(0.4f)).ToJ());
        _bare.DynamicTree.Query(_bareCandidates, box);
        var sphere = new Jitter2.Collision.SupportPrimitives.Sphere(0.4f);
        var found = 0;
        foreach (var proxy in _bareCandidates)
        {
            // Drops the ground by its tag before the costlier exact test.
            if (proxy is not RigidBodyShape { RigidBody.Tag: "Leaf" } shape)
                continue;
            var body = shape.RigidBody;
            // The exact test removes the corner leaves. A sphere needs no rotation, hence the
            // identity, while the leaf is placed by its body's pose.
            if (NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, body.Orientation, BlowCentre.ToJ(), body.Position))
                found++;
        }

        return found;
    }

    [BenchmarkCategory("overlap"), Benchmark(Description = "Physics.OverlapSphere into a reused list")]
    public int EngineOverlap()
    {
        // Setup puts nothing on the Default layer, so the wider mask still finds only leaves.
        _overlaps.Clear();
        return Engine.Physics.Physics.OverlapSphere(BlowCentre, 0.4f, _overlaps, LayerMask.GetMask("Leaf", "Default"));
    }
}

internal static class BenchVectors
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
}
