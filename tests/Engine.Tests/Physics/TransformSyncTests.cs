/*
 * Checks the sync between transforms and physics bodies in both directions, reading the outcome
 * from raycasts, collider bounds and transform values. A typical test builds its scene through
 * PhysicsScene, steps the host once so the bodies stand at their first poses, then writes a
 * transform and steps or syncs before it looks. xUnit makes a new instance of the class for each
 * test case, so each gets its own host.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

/// <summary>Transforms into the physics and back: what moved reaches its body, whoever moved it.</summary>
public sealed class TransformSyncTests : IDisposable
{
    private readonly HeadlessHost _host = PhysicsScene.Host();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AKinematicBodyWhoseTransformStops_StopsWhereItsTransformIs()
    {
        var pusher = PhysicsScene.Box(new Vector3(0, 0.5f, 0), Vector3.One, name: "Pusher").GameObject.AddComponent<Rigidbody>();
        pusher.IsKinematic = true;
        _host.Step(0.02f);
        for (var i = 0; i < 5; i++)
        {
            // Five moves of 0.05 in steps of 0.02 s carry the body at 2.5 units per second to z
            // 0.25. Were that speed kept, the 20 resting steps would take it a further 1.0.
            pusher.Transform.Position += new Vector3(0, 0, 0.05f);
            _host.Step(0.02f);
        }

        // The transform rests now; the body must not keep the speed that carried it there.
        _host.Step(20, 0.02f);

        Assert.Equal(0.25f, pusher.Transform.Position.Z, 4);
        Assert.True(Physics.Raycast(new Vector3(0, 0.5f, 5f), -Vector3.UnitZ, out var hit, 10f, Physics.AllLayers));
        // The ray runs towards -Z, so it meets the unit box's front face at 0.25 + 0.5. This reads
        // the body's place, where the assert on Position reads the transform's.
        Assert.Equal(0.75f, hit.Point.Z, 3);
    }

    [Fact]
    public void MovingAnEmptyParent_CarriesTheStaticColliderAndThePlacedBodyBelowIt()
    {
        var parent = new GameObject("Patch");
        var wall = PhysicsScene.Box(new Vector3(0, 0.5f, 0), Vector3.One, name: "Wall");
        wall.Transform.SetParent(parent.Transform);
        var ball = PhysicsScene.Ball(new Vector3(3, 0.5f, 0), gravity: false);
        ball.Transform.SetParent(parent.Transform);
        _host.Step(0.02f);

        parent.Transform.Position = new Vector3(0, 0, 10);
        _host.Step(0.02f);

        Assert.True(Physics.Raycast(new Vector3(0, 5, 10), -Vector3.UnitY, out var wallHit, 10f, Physics.AllLayers));
        Assert.Same(wall, wallHit.Collider);
        Assert.True(Physics.Raycast(new Vector3(3, 5, 10), -Vector3.UnitY, out var ballHit, 10f, Physics.AllLayers));
        Assert.Same(ball.GameObject, ballHit.GameObject);
        Assert.Equal(new Vector3(3, 0.5f, 10), ball.Transform.Position);
    }

    [Fact]
    public void ABodyTakenOutAndBackWhileItsTransformMoves_IsPlacedWhereTheTransformEndsUp()
    {
        var ball = PhysicsScene.Ball(new Vector3(0, 1, 0), gravity: false);
        _host.Step(0.02f);

        // One position is set before the toggle and another after it, so a pose taken while the
        // body comes back, at x 5, would be stale by the time of the step.
        ball.Transform.Position = new Vector3(5, 1, 0);
        ball.Enabled = false;
        ball.Enabled = true;
        ball.Transform.Position = new Vector3(10, 1, 0);
        _host.Step(0.02f);

        Assert.True(Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out var hit, 10f, Physics.AllLayers));
        Assert.Same(ball.GameObject, hit.GameObject);
        Assert.Equal(new Vector3(10, 1, 0), ball.Transform.Position);
    }

    [Fact]
    public void AStaticMeshOnAFallingBodysObject_FollowsThePoseTheBodyWritesBack()
    {
        var ball = PhysicsScene.Ball(new Vector3(0, 5, 0), radius: 0.1f);
        // Off to the side, so the ball never rests on the tile it carries.
        var mesh = new Mesh("Tile") { Vertices = [new(3, 0, -1), new(3, 0, 1), new(5, 0, -1), new(5, 0, 1)] };
        mesh.Triangles = [0, 1, 2, 2, 1, 3];
        var tile = ball.GameObject.AddComponent<MeshCollider>();
        tile.Mesh = mesh;

        _host.Step(25, 0.02f);

        // The bounds are compared with the transform exactly, so the tile's static body has to be
        // brought up to the pose the last step wrote.
        Physics.SyncTransforms();

        var fallen = ball.Transform.Position.Y;
        Assert.True(fallen < 4.5f, $"ball at {fallen}");
        // The tile's bounds come from its static body's pose: it is where the ball's written pose put the transform.
        Assert.Equal(new Vector3(4, fallen, 0), tile.Bounds.Center);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAwakeBodyTurnedWhereItStands_IsFoundInItsNewOrientation(bool step)
    {
        var bar = PhysicsScene.Box(new Vector3(0, 2, 0), new Vector3(2f, 0.2f, 0.2f), name: "Bar");
        bar.GameObject.AddComponent<Rigidbody>().UseGravity = false;
        _host.Step(0.02f);

        // The bar spans x -1 to 1 and is 0.2 thick; the quarter turn about Y lays its length along
        // z. So the ray at z 0.9 must hit and the one at x 0.9 must pass, as only 0.1 is left on
        // that side.
        bar.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        if (step)
            _host.Step(0.02f);
        else
            Physics.SyncTransforms();

        Assert.True(Physics.Raycast(new Vector3(0, 5, 0.9f), -Vector3.UnitY, out var hit, 10f, Physics.AllLayers));
        Assert.Same(bar, hit.Collider);
        Assert.False(Physics.Raycast(new Vector3(0.9f, 5, 0), -Vector3.UnitY, out _, 10f, Physics.AllLayers));
        _host.Step(10, 0.02f);
        Assert.Equal(new Vector3(0, 2, 0), bar.Transform.Position);
        Assert.True(Quaternion.Dot(bar.Transform.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f)) > 0.9999f);
    }
}
