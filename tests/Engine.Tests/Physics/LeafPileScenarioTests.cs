/*
 * Plays one scene from start to end: a racer is stopped by a row of boxes, a ray and an overlap
 * query clear a way, and the racer runs on. The same racer and driver are used throughout, so the
 * second run starts from where the first one ended. Each stage depends on the geometry left by the
 * one before it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

/// <summary>The physics calls of a race, together: a racer runs into a leaf pile, a blower clears it, the racer passes.</summary>
public sealed class LeafPileScenarioTests : IDisposable
{
    private readonly HeadlessHost _host = PhysicsScene.Host();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void RacerIsStoppedByThePilesBoxes_UntilBlowerHitsClearThem_ThenRunsThroughTheLeaves()
    {
        PhysicsScene.Ground();
        var boxes = new List<BoxCollider>();
        for (var i = 0; i < 3; i++)
        {
            // Three boxes, each 1 wide, form a closed wall from x = -1.5 to 1.5 with its face at z
            // = 2.7. The racer therefore stops near 2.7 - 0.3 - 0.02 = 2.38.
            var box = PhysicsScene.Box(new Vector3(i - 1f, 0.5f, 3f), new Vector3(1f, 1f, 0.6f), "Ground", name: "PileBox");
            box.GameObject.Tag = "Obstacle";
            boxes.Add(box);
        }

        var leaves = Enumerable.Range(0, 12)
            .Select(i => PhysicsScene.Ball(new Vector3(i % 4 * 0.3f - 0.45f, 1.1f + i / 4 * 0.1f, 3f), radius: 0.05f, layer: "Leaf", name: "Leaf"))
            .ToList();
        var racer = PhysicsScene.Mover(Vector3.Zero, "Racer");
        var obstacleHits = racer.GameObject.AddComponent<ObstacleCounter>();
        racer.GameObject.AddComponent<MoverDriver>().RunVelocity = new Vector3(0, 0, 1.5f);

        _host.RunFor(2.5, 0.02f);
        Assert.InRange(racer.Transform.Position.Z, 2.3f, 2.41f);
        Assert.True(obstacleHits.Count > 0);

        // The blower's ray sees only "Ground"; each hit clears the boxes and pushes the leaves near it.
        var origin = racer.Transform.Position + new Vector3(0, 0.5f, 0);
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out var hit, 200f, LayerMask.GetMask("Ground")));
        Assert.Equal("PileBox", hit.Collider.Name);
        var blowOrigin = hit.Point + new Vector3(0, -0.5f, 0.5f);
        // The hit is in the middle box's face, about 0.5 from either neighbour and from the
        // ground. A radius of 0.45 reaches none of these, so one box goes and two stay. The gap of
        // 1 lets the capsule, 0.6 wide, through.
        foreach (var found in Physics.OverlapSphere(hit.Point, 0.45f, LayerMask.GetMask("Leaf", "Ground")))
        {
            if (found.AttachedRigidbody is { } leaf && found.GameObject.Layer == LayerMask.NameToLayer("Leaf"))
                leaf.AddForce(found.Transform.Position - blowOrigin, ForceMode.Impulse);
            else if (found.CompareTag("Obstacle") && found is BoxCollider box && boxes.Remove(box))
                EngineObject.Destroy(box.GameObject);
        }

        Assert.Equal(2, boxes.Count);
        _host.RunFor(2.0, 0.02f);
        // Two more seconds at 1.5 would bring the racer from 2.38 to about 5.4, so 4.5 leaves room
        // for some delay among the leaves.
        Assert.True(racer.Transform.Position.Z > 4.5f, $"the racer is stuck at {racer.Transform.Position}");
        Assert.All(leaves, l => Assert.True(l.Transform.Position.Y > -0.1f, "a leaf fell through the ground"));
    }

    private sealed class ObstacleCounter : Behaviour, IMoverHitHandler
    {
        public int Count { get; private set; }

        public void OnControllerColliderHit(ControllerColliderHit hit)
        {
            // Counts reported contacts, not separate obstacles: pressing on one box raises it
            // again and again.
            if (hit.Collider.CompareTag("Obstacle"))
                Count++;
        }
    }
}
