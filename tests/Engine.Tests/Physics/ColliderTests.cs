/*
 * Checks how colliders behave in a running world: their bounds, the pairs they cause in the broad
 * phase, the trigger messages they raise, and how they follow a body or are switched off. Each
 * test builds a scene through PhysicsScene, changes it and reads the result by ray, by bounds, by
 * position or from a log. Some changes must show at once and others are read after a step, so the
 * place of the steps within a test matters.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

public sealed class ColliderTests : IDisposable
{
    private readonly HeadlessHost _host = PhysicsScene.Host();
    /// <summary>
    /// Shared by the recorders of one test, so the entries also show the order of messages between
    /// objects.
    /// </summary>
    private readonly List<string> _log = [];

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Bounds_CoverTheScaledRotatedBoxAroundItsCentre_AndAreEmptyWhenDisabled()
    {
        var box = PhysicsScene.Box(new Vector3(1, 2, 3), new Vector3(2, 1, 1));
        box.Center = new Vector3(0, 0.5f, 0);
        box.Transform.LocalScale = new Vector3(1, 2, 1);
        box.Transform.EulerAngles = new Vector3(0, 90, 0);
        _host.Step(0.02f);

        // The centre offset is scaled to (0, 1, 0) and the turn about Y leaves it alone, giving
        // (1, 3, 3). The size is scaled to (2, 2, 1), and the quarter turn swaps X and Z to give
        // (1, 2, 2).
        var bounds = box.Bounds;
        Assert.True(Vector3.Distance(new Vector3(1, 3, 3), bounds.Center) < 1e-3f, $"centre {bounds.Center}");
        Assert.True(Vector3.Distance(new Vector3(1, 2, 2), bounds.Size) < 1e-3f, $"size {bounds.Size}");

        box.Enabled = false;
        Assert.Equal(default, box.Bounds);
    }

    [Fact]
    public void OverlappingStaticColliders_LeaveTheSolverNoPair_ABodyAmongThemGetsOneWithEach()
    {
        // Two static bodies never meet: a pair of them would only be visited every step for nothing.
        PhysicsScene.Box(new Vector3(0, 0, 0), new Vector3(2, 2, 2), name: "Wall");
        var moved = PhysicsScene.Box(new Vector3(5, 0, 0), new Vector3(2, 2, 2), name: "Moved");
        _host.Step(0.02f);
        // The boxes now overlap from x = -0.5 to 1. This comes from moving a collider the world
        // already knows, so the pair must be left out on that path too.
        moved.Transform.Position = new Vector3(0.5f, 0, 0);
        _host.Step(0.02f);
        var physics = PhysicsWorld.For(_host.World);
        Assert.Equal(0, physics.Jitter.DynamicTree.HashSetInfo.Count);

        // The ball lies inside both boxes. A count of 3 would mean that the boxes had been paired
        // with each other as well.
        PhysicsScene.Ball(new Vector3(0.2f, 0, 0), gravity: false);
        _host.Step(0.02f);

        Assert.Equal(2, physics.Jitter.DynamicTree.HashSetInfo.Count);
    }

    [Fact]
    public void ColliderOnAChildOfABody_MovesWithTheBodyAtItsOffset()
    {
        var body = PhysicsScene.Ball(new Vector3(0, 5, 0), gravity: false);
        var child = new GameObject("Arm");
        child.Transform.SetParent(body.Transform, false);
        child.Transform.LocalPosition = new Vector3(2, 0, 0);
        var arm = child.AddComponent<BoxCollider>();
        Assert.Same(body, arm.AttachedRigidbody);

        body.Velocity = new Vector3(0, 0, 1);
        // 50 steps of 0.02 at speed 1 bring the body to z = 1 and the arm to (2, 5, 1), where the
        // ray comes down on its top.
        _host.Step(50, 0.02f);

        Assert.True(Physics.Raycast(new Vector3(2, 10, 1), -Vector3.UnitY, out var hit, 20f, Physics.AllLayers));
        Assert.Same(arm, hit.Collider);
        Assert.Equal(5.5f, hit.Point.Y, 2);
    }

    [Fact]
    public void KinematicTriggerOnAMovingBody_TouchesAStaticCollider_AndBothAreTold()
    {
        // A scythe blade (a kinematic trigger) swept through a grass chunk (a static box).
        var chunk = PhysicsScene.Box(new Vector3(0, 0.5f, 3), Vector3.One, name: "Chunk");
        chunk.GameObject.AddComponent<TriggerRecorder>().Log = _log;
        var blade = PhysicsScene.Box(new Vector3(0, 0.5f, 0), new Vector3(1, 0.1f, 0.5f), trigger: true, name: "Blade");
        blade.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        blade.GameObject.AddComponent<TriggerRecorder>().Log = _log;

        // 50 moves of 0.1 take the blade from z = 0 to 5. It overlaps the chunk while its centre
        // is between 2.25 and 3.75, so it enters and leaves once.
        for (var i = 0; i < 50; i++)
        {
            blade.Transform.Position += new Vector3(0, 0, 0.1f);
            _host.Step(0.02f);
        }

        Assert.Equal(["Chunk:enter:Blade", "Blade:enter:Chunk", "Chunk:exit:Blade", "Blade:exit:Chunk"], _log);
    }

    [Fact]
    public void TwoTriggers_ReportToEachOther_WhenOneMoves()
    {
        var volume = PhysicsScene.Box(Vector3.Zero, Vector3.One, trigger: true, name: "Volume");
        volume.GameObject.AddComponent<TriggerRecorder>().Log = _log;
        var probe = PhysicsScene.Ball(new Vector3(0, 0, -3), gravity: false, name: "Probe");
        probe.GetComponent<SphereCollider>()!.IsTrigger = true;
        probe.Velocity = new Vector3(0, 0, 3);

        // Two seconds at speed 3 carry the probe from z = -3 to 3, right through the volume. The
        // volume alone has a recorder, so one side is logged.
        _host.Step(100, 0.02f);

        Assert.Equal(["Volume:enter:Probe", "Volume:exit:Probe"], _log);
    }

    [Fact]
    public void CuttingAGrassChunk_StopsItsColliderAtOnce_AndItsBladesFlyOffWhenReleased()
    {
        PhysicsScene.Ground();
        var chunk = PhysicsScene.Box(new Vector3(0, 0.5f, 2), new Vector3(2, 1, 0.5f), name: "Chunk");
        var blades = Enumerable.Range(0, 3).Select(i =>
        {
            var blade = PhysicsScene.Ball(new Vector3(i - 1, 0.3f, 2.5f), radius: 0.05f, name: $"Blade{i}");
            blade.IsKinematic = true;
            return blade;
        }).ToList();
        _host.Step(10, 0.02f);
        Assert.All(blades, b => Assert.Equal(0.3f, b.Transform.Position.Y, 4));

        chunk.Enabled = false;
        // No step has run since the collider was disabled, so queries must leave it out at once.
        Assert.False(Physics.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitZ, out var hit, 5f, Physics.AllLayers, QueryTriggerInteraction.Ignore) && hit.Collider == chunk);
        foreach (var blade in blades)
        {
            blade.IsKinematic = false;
            // The blast centre is (0.3, 0.3, 1.6) and the blades are at z = 2.5, so they are
            // driven away along +Z. Each is released first, so that the force acts on a body free
            // to move.
            blade.AddExplosionForce(500f, chunk.Transform.Position + new Vector3(0.3f, -0.2f, -0.4f), 50f);
        }

        var released = blades.Select(b => b.Transform.Position).ToList();
        _host.Step(10, 0.02f);
        for (var i = 0; i < blades.Count; i++)
            Assert.True(Vector3.Distance(released[i], blades[i].Transform.Position) > 0.5f, $"blade {i} at {blades[i].Transform.Position}");
    }
}
