/*
 * Casts rays, mostly straight down, at small scenes of boxes and checks which collider answers and
 * at what distance. The tests cover the layer mask, the distance limit, triggers, an origin inside
 * a collider, and colliders that are disabled, moved or destroyed. A new box can be hit without a
 * step, but a moved one answers from its old pose until the host steps or SyncTransforms is
 * called.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

public sealed class RaycastTests : IDisposable
{
    private readonly HeadlessHost _host = PhysicsScene.Host();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Evaluated at each use, so the name is looked up after the host has named its layers; a
    /// static field could be filled before that.
    /// </summary>
    private static int Ground => LayerMask.GetMask("Ground");

    [Theory]
    [InlineData(20f, true)]
    [InlineData(9.01f, true)]
    [InlineData(8.99f, false)]
    public void RayFromAbove_HitsTheGroundBoxThroughADefaultBoxInFront_WithinMaxDistance(float maxDistance, bool expectHit)
    {
        // The top face is at y = 0, exactly 9 below the ray's origin, so limits of 9.01 and 8.99
        // fall just either side of it.
        var ground = PhysicsScene.Box(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), "Ground", name: "Ground");
        var inFront = PhysicsScene.Box(new Vector3(0, 3, 0), Vector3.One, "Default", name: "InFront");

        var hit = Physics.Raycast(new Vector3(0, 9, 0), -Vector3.UnitY, out var result, maxDistance, Ground);

        Assert.Equal(expectHit, hit);
        if (expectHit)
        {
            Assert.Same(ground, result.Collider);
            Assert.Equal(9f, result.Distance, 3);
            Assert.Equal(0f, result.Point.Y, 3);
            Assert.Equal(1f, result.Normal.Y, 3);
        }

        // Without the mask the box in front is what the ray meets first.
        Assert.True(Physics.Raycast(new Vector3(0, 9, 0), -Vector3.UnitY, out var any, maxDistance, Physics.AllLayers));
        // The front box's top is at 3.5, so the ray meets it after 9 - 3.5 = 5.5, within the limit
        // of all three rows.
        Assert.Same(inFront, any.Collider);
        Assert.Equal(5.5f, any.Distance, 3);
    }

    [Fact]
    public void RayDirection_NeedNotBeUnitLength_DistanceIsInWorldUnits()
    {
        PhysicsScene.Ground();
        // The direction is 10 long, yet the limit of 5 and the result of 4 count world units;
        // measured in direction lengths the hit would be at 0.4.
        Assert.True(Physics.Raycast(new Vector3(1, 4, 1), new Vector3(0, -10, 0), out var hit, 5f, Ground));
        Assert.Equal(4f, hit.Distance, 3);
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, "Volume")]
    [InlineData(QueryTriggerInteraction.Ignore, "Ground")]
    public void Triggers_AreHitOnlyWhenTheQueryAsks(QueryTriggerInteraction triggers, string expected)
    {
        PhysicsScene.Ground();
        // It shares the ground's layer and its top at 2.5 is nearer to the ray, so only the
        // trigger setting decides which of the two is hit.
        PhysicsScene.Box(new Vector3(0, 2, 0), Vector3.One, "Ground", trigger: true, name: "Volume");

        Assert.True(Physics.Raycast(new Vector3(0, 9, 0), -Vector3.UnitY, out var hit, 100f, Ground, triggers));
        Assert.Equal(expected, hit.Collider.Name);
    }

    [Fact]
    public void ColliderContainingTheOrigin_IsNotHit()
    {
        PhysicsScene.Ground();
        // This box spans y = 1 to 3 around the origin at 2, so the ray starts inside it and must
        // pass on to the ground.
        PhysicsScene.Box(new Vector3(0, 2, 0), new Vector3(2, 2, 2), "Ground", name: "Around");

        Assert.True(Physics.Raycast(new Vector3(0, 2, 0), -Vector3.UnitY, out var hit, 100f, Ground));
        Assert.Equal("Ground", hit.Collider.Name);
    }

    [Fact]
    public void DisabledOrDestroyedCollider_IsNoLongerHit_AndMovedStaticColliderIsHitWhereItIsNow()
    {
        var ground = PhysicsScene.Ground();
        var shelf = PhysicsScene.Box(new Vector3(0, 2, 0), new Vector3(2, 0.2f, 2), "Ground", name: "Shelf");
        var down = -Vector3.UnitY;

        // Disabling takes effect without a step: the very next ray passes the shelf and reaches
        // the ground.
        shelf.Enabled = false;
        Assert.True(Physics.Raycast(new Vector3(0, 9, 0), down, out var hit, 100f, Ground));
        Assert.Same(ground, hit.Collider);

        shelf.Enabled = true;
        shelf.Transform.Position = new Vector3(0, 4, 0);
        // The new position reaches the queries through this step; the shelf's top is then at 4.1,
        // which gives the distance 9 - 4.1 = 4.9.
        _host.Step(0.02f);
        Assert.True(Physics.Raycast(new Vector3(0, 9, 0), down, out hit, 100f, Ground));
        Assert.Same(shelf, hit.Collider);
        Assert.Equal(4.9f, hit.Distance, 3);

        Engine.Core.EngineObject.Destroy(shelf.GameObject);
        _host.Step(0.02f);
        Assert.True(Physics.Raycast(new Vector3(0, 9, 0), down, out hit, 100f, Ground));
        Assert.Same(ground, hit.Collider);
    }

    [Fact]
    public void QueriesSeeAMovedStaticCollider_AfterTheNextStep_OrAtOnceAfterSyncTransforms()
    {
        // There is no ground in this scene, so a ray that misses the shelf hits nothing and the
        // boolean result alone tells where the shelf is.
        var shelf = PhysicsScene.Box(new Vector3(0, 2, 0), new Vector3(2, 0.2f, 2), "Ground", name: "Shelf");
        _host.Step(0.02f);

        // The shelf reaches only 1 unit to each side, so at x = 5 it no longer covers the ray at x
        // = 0.
        shelf.Transform.Position = new Vector3(5, 2, 0);
        Assert.True(Physics.Raycast(new Vector3(0, 9, 0), -Vector3.UnitY, 20f, Ground), "before the sync the old pose still answers");

        Physics.SyncTransforms();
        Assert.False(Physics.Raycast(new Vector3(0, 9, 0), -Vector3.UnitY, 20f, Ground));
        Assert.True(Physics.Raycast(new Vector3(5, 9, 0), -Vector3.UnitY, 20f, Ground));
    }
}
