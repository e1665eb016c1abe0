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
