/*
 * Exercises a leaf pile: how a hit pushes leaves and removes boxes, and how the pile collects and
 * drops its contents. The constructor builds a root with one parent for leaves and one for boxes,
 * and the tests put bodies under them before the first Step, which is when the pile gathers them.
 * They then call OnHit directly and read velocities at once, or step again where an object has to
 * be gone.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using YardDash.Game.Race.Obstacles;

namespace YardDash.Game.Tests.Race.Obstacles;

public sealed class LeafyObstacleTests : RaceWorld
{
    private readonly LeafyObstacle _pile;
    private readonly Transform _leaves;
    private readonly Transform _boxes;

    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts with its own world and
    /// an empty pile. The two parents are assigned before any Step, because the pile reads them
    /// when it gathers its contents.
    /// </summary>
    public LeafyObstacleTests()
    {
        var root = Object("LeafPile", new Vector3(0, 0, 10));
        _leaves = Object("Leaves", new Vector3(0, 0, 10), root.Transform).Transform;
        _boxes = Object("Boxes", new Vector3(0, 0, 10), root.Transform).Transform;
        _pile = root.AddComponent<LeafyObstacle>();
        _pile.LeafesParent = _leaves;
        _pile.ObstaclesParent = _boxes;
    }

    private Rigidbody Leaf(Vector3 position, int layer = LeafLayer) => Body("Leaf", position, _leaves, layer);

    /// <summary>
    /// Without a parent the box goes under the pile's own box parent; passing another one gives a
    /// box with the same tag that the pile does not own.
    /// </summary>
    private BoxCollider SolidBox(Vector3 position, Transform? parent = null) =>
        Box("ObstacleBox", position, new Vector3(0.1f, 0.1f, 0.1f), parent ?? _boxes, tag: LeafyObstacle.ObstacleTag);

    [Fact]
    public void ALeafInTheSphere_IsPushedAwayFromHalfAUnitBelowAndAheadOfTheHit_NotNormalised()
    {
        var hit = new Vector3(0, 0.2f, 10);
        var near = Leaf(hit + new Vector3(0.2f, 0.1f, 0));
        var far = Leaf(hit + new Vector3(0, 0, 1.5f));
        Step();

        _pile.OnHit(hit);

        // The push is the offset from this origin, used as it is. The near leaf lies (0.2, 0.6,
        // −0.5) from it and, at mass 1, gets exactly that velocity; the far leaf, 1.5 from the
        // hit, gets none.
        var origin = hit + new Vector3(0, -0.5f, 0.5f);
        AssertClose(near.Transform.Position - origin, near.Velocity);
        Assert.Equal(Vector3.Zero, far.Velocity);
        Assert.Equal(hit, _pile.HitPosition);
    }

    [Fact]
    public void ABodyInTheSphere_OffTheLeafLayer_IsNotPushed()
    {
        var hit = new Vector3(0, 0.2f, 10);
        var onDefault = Leaf(hit + new Vector3(0.1f, 0, 0), layer: 0);
        Step();

        _pile.OnHit(hit);

        Assert.Equal(Vector3.Zero, onDefault.Velocity);
    }

    [Fact]
    public void BoxesOfThePileInTheSphere_AreDestroyed_AnObstacleBoxNotInThePileIsLeftAlone()
    {
        var hit = new Vector3(0, 0.2f, 10);
        var inPile = SolidBox(hit + new Vector3(0.1f, 0, 0));
        var farInPile = SolidBox(hit + new Vector3(0, 0, 2f));
        // It has the same tag and is just as near the hit as the first box, so only its parent
        // sets it apart.
        var stranger = SolidBox(hit + new Vector3(-0.1f, 0, 0), parent: Object("Elsewhere", Vector3.Zero).Transform);
        Step();
        Assert.Equal(2, _pile.Obstacles.Count);

        _pile.OnHit(hit);
        Step();

        Assert.False(inPile.IsLive());
        Assert.True(farInPile.IsLive());
        Assert.True(stranger.IsLive());
        Assert.Equal([farInPile], _pile.Obstacles);
    }

    [Fact]
    public void ASecondHitAtTheSamePlace_FindsNoMoreBoxes_AndPushesTheLeavesAgain()
    {
        var hit = new Vector3(0, 0.2f, 10);
        SolidBox(hit);
        var leaf = Leaf(hit + new Vector3(0, 0.1f, 0));
        Step();
        _pile.OnHit(hit);
        Step();
        var afterFirst = leaf.Velocity;
        Assert.Empty(_pile.Obstacles);

        leaf.Velocity = Vector3.Zero;
        // The leaf drifted during the step after the first hit, so the second hit is aimed at
        // where it is now to keep it in reach.
        _pile.OnHit(leaf.Transform.Position);

        Assert.NotEqual(Vector3.Zero, afterFirst);
        Assert.NotEqual(Vector3.Zero, leaf.Velocity);
    }

    /// <summary>
    /// The two heights lie on either side of −3. The leaf has no gravity, so it stays at the height
    /// it is given while the frames run.
    /// </summary>
    [Theory]
    [InlineData(-3.01f, false)]
    [InlineData(-2.99f, true)]
    public void ALeafBelowTheDestroyHeight_IsDestroyedByTheNextFrame(float height, bool survives)
    {
        var leaf = Leaf(new Vector3(0, 1, 10));
        Step();
        Assert.Single(_pile.FlyingLeafs);

        leaf.Transform.Position = new Vector3(0, height, 10);
        Step(2);

        Assert.Equal(survives, leaf.IsLive());
        Assert.Equal(survives ? 1 : 0, _pile.FlyingLeafs.Count);
    }

    [Fact]
    public void ThePile_TakesInactiveLeavesAndBoxes_AndItsParentsOwnComponents()
    {
        var hidden = Leaf(new Vector3(0, 1, 10));
        hidden.GameObject.SetActive(false);
        // A body on the leaf parent itself counts as a leaf, so together with the inactive one the
        // pile holds two.
        _leaves.GameObject.AddComponent<Rigidbody>();
        var hiddenBox = SolidBox(new Vector3(0, 1, 10));
        hiddenBox.GameObject.SetActive(false);

        Step();

        Assert.Equal(2, _pile.FlyingLeafs.Count);
        Assert.Single(_pile.Obstacles);
        Assert.False(_pile.HasRemoved);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
