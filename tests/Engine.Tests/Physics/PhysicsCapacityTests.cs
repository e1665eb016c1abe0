using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Jitter2.Dynamics;

namespace Engine.Tests.Physics;

/// <summary>
/// What the physics world keeps after a scene is gone. The library pools its islands, and a pooled island keeps the
/// body set of the largest group it held; a later scene of loose bodies must not inherit those sets. The library
/// also leaves removed shapes in spare slots of its buffers; those must not keep the destroyed objects alive.
/// </summary>
public sealed class PhysicsCapacityTests : IDisposable
{
    private const int RowLength = 400;

    private readonly HeadlessHost _host = PhysicsScene.Host();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AfterALargeTouchingGroupIsDestroyed_LooseBodiesDoNotInheritItsIslandSet()
    {
        PhysicsScene.Ground();
        var physics = PhysicsWorld.For(_host.World);
        var row = new GameObject("Row");
        for (var i = 0; i < RowLength; i++)
            PhysicsScene.Ball(new Vector3(i * 0.49f - 100f, 0.25f, 0f)).Transform.SetParent(row.Transform, worldPositionStays: true);
        _host.Step(3, 0.02f);
        Assert.True(LargestIslandSet(physics) >= RowLength, $"the touching row should form one island, the largest set holds {LargestIslandSet(physics)}");

        EngineObject.Destroy(row);
        _host.Step(2, 0.02f);
        for (var i = 0; i < RowLength; i++)
            PhysicsScene.Ball(new Vector3(i * 2f - 400f, 0.25f, 10f));
        _host.Step(2, 0.02f);

        Assert.True(LargestIslandSet(physics) < 64,
            $"a loose ball's island holds a body set of {LargestIslandSet(physics)} slots: the destroyed row's set was handed on untrimmed");
    }

    /// <summary>
    /// A small scene, a large one, then the small one again, each destroyed before the next: the library's tree
    /// never shrinks its node array, so only a world made anew once the large scene is gone gives its room back.
    /// </summary>
    [Fact]
    public void AfterALargeSceneIsDestroyed_TheNextSmallSceneHasOnlyTheRoomItNeeds()
    {
        var physics = PhysicsWorld.For(_host.World);
        var small = SmallScene();
        _host.Step(2, 0.02f);
        var smallRoom = physics.Jitter.DynamicTree.Nodes.Length;
        EngineObject.Destroy(small);
        _host.Step(2, 0.02f);

        var large = new GameObject("Large");
        for (var i = 0; i < 3000; i++)
            PhysicsScene.Box(new Vector3(i % 60 * 2f, 0.5f, i / 60 * 2f), Vector3.One).Transform.SetParent(large.Transform, worldPositionStays: true);
        _host.Step(2, 0.02f);
        var largeRoom = physics.Jitter.DynamicTree.Nodes.Length;
        EngineObject.Destroy(large);
        _host.Step(2, 0.02f);
        SmallScene();
        _host.Step(2, 0.02f);

        Assert.True(largeRoom > 8 * smallRoom, $"the large scene should need far more tree nodes: {largeRoom} against {smallRoom}");
        Assert.Equal(smallRoom, physics.Jitter.DynamicTree.Nodes.Length);
    }

    /// <summary>
    /// What a world is told is not the library's to forget: after every body has left and the world has started
    /// over, a new scene still feels the set gravity, the layer matrix and a body's own gravity.
    /// </summary>
    [Fact]
    public void AWorldThatEmptied_KeepsItsGravityLayerMatrixAndOwnGravity()
    {
        var physics = PhysicsWorld.For(_host.World);
        physics.Gravity = new Vector3(0f, -2f, 0f);
        Engine.Physics.Physics.IgnoreLayerCollision(PhysicsScene.GroundLayer, PhysicsScene.LeafLayer);
        EngineObject.Destroy(SmallScene());
        _host.Step(2, 0.02f);
        Assert.Equal(1, physics.RenewalCount);

        PhysicsScene.Ground();
        var leaf = PhysicsScene.Ball(new Vector3(0f, 0.2f, 0f), layer: "Leaf");
        var rising = PhysicsScene.Ball(new Vector3(5f, 3f, 0f), gravity: false);
        rising.OwnGravity = new Vector3(0f, 1f, 0f);
        _host.Step(50, 0.02f);

        // One second: the leaf fell through the ground it ignores at the set gravity, the other rose at its own.
        Assert.InRange(leaf.Velocity.Y, -2.05f, -1.95f);
        Assert.InRange(rising.Velocity.Y, 0.95f, 1.05f);
    }

    private static GameObject SmallScene()
    {
        var root = new GameObject("Small");
        PhysicsScene.Ground().Transform.SetParent(root.Transform, worldPositionStays: true);
        for (var i = 0; i < 10; i++)
            PhysicsScene.Ball(new Vector3(i * 0.6f, 0.25f, 0f)).Transform.SetParent(root.Transform, worldPositionStays: true);
        return root;
    }

    /// <summary>The most slots the body set of an active island holds (the library shows the set read-only only).</summary>
    private static int LargestIslandSet(PhysicsWorld physics)
    {
        var largest = 0;
        foreach (var island in physics.Jitter.Islands)
        {
            var view = island.Bodies;
            var set = view.GetType().GetFields(BindingFlags.Instance | BindingFlags.NonPublic)
                .Select(f => f.GetValue(view)).OfType<HashSet<RigidBody>>().Single();
            largest = Math.Max(largest, set.EnsureCapacity(0));
        }

        return largest;
    }

    /// <summary>A stack of balls in columns (they touch, move and settle), destroyed once it has come to rest.</summary>
    [Theory]
    [InlineData(60)]
    [InlineData(120)]
    [InlineData(240)]
    public void DestroyedBodies_AreNotKeptAliveByThePhysicsWorld(int balls)
    {
        PhysicsScene.Ground();
        var destroyed = Stack(balls);
        _host.Step(50, 0.02f);

        DestroyAll(destroyed);
        _host.Step(3, 0.02f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var alive = destroyed.Count(ball => ball.IsAlive);
        Assert.True(alive == 0, $"{alive} of {balls} destroyed balls are still reachable after a full collection");
    }

    // Built and destroyed outside the test's frame, so no local of the test holds a ball.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> Stack(int balls)
    {
        var stack = new List<WeakReference>(balls);
        for (var i = 0; i < balls; i++)
            stack.Add(new WeakReference(PhysicsScene.Ball(new Vector3(i % 6 * 0.45f, 0.3f + i / 6 * 0.45f, 0f)).GameObject));
        return stack;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DestroyAll(List<WeakReference> stack)
    {
        foreach (var ball in stack)
            EngineObject.Destroy((GameObject)ball.Target!);
    }
}
