/*
 * Steps a headless host in ticks of 0.02 s and checks a rigidbody's velocity, position and sleep
 * state while OwnGravity acts on it. Leaf builds a small ball and sets that pull; world gravity
 * stays off unless a test asks for it, so a fall comes from the own pull alone. The sleep tests
 * first let bodies come to rest on the ground box, then check what wakes them and what does not.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A body's own gravity: a pull like the world's, felt only while awake, so a body resting under it sleeps.</summary>
public sealed class OwnGravityTests : IDisposable
{
    private static readonly Vector3 Pull = new(0, -4f, 0);

    private readonly HeadlessHost _host = PhysicsScene.Host();

    public void Dispose() => _host.Dispose();

    private static Rigidbody Leaf(Vector3 position, bool worldGravity = false, string name = "Leaf")
    {
        var leaf = PhysicsScene.Ball(position, radius: 0.05f, gravity: worldGravity, name: name);
        leaf.OwnGravity = Pull;
        return leaf;
    }

    [Theory]
    [InlineData(false, -4f)]
    [InlineData(true, -4f - 9.81f)]
    public void AnAwakeBody_GainsItsOwnGravityEveryStep_OnTopOfTheWorldsWhenItUsesThat(bool worldGravity, float expectedAcceleration)
    {
        var leaf = Leaf(new Vector3(0, 50, 0), worldGravity);
        _host.Step(10, 0.02f);
        // Taking a difference drops the speed gained so far: the next 25 steps last 0.5 s, which
        // gives -2 for the own pull alone and -6.905 with the world's added.
        var before = leaf.Velocity.Y;

        _host.Step(25, 0.02f);

        Assert.Equal(expectedAcceleration * 0.5, leaf.Velocity.Y - before, 0.01);
    }

    [Fact]
    public void APileRestingUnderItsOwnGravity_FallsAsleep_AndStaysWhereItLies()
    {
        PhysicsScene.Ground();
        // Balls 0.1 wide stand 0.3 apart, their undersides alternately 0.01 and 0.21 above the
        // ground, so they land at different times.
        var pile = Enumerable.Range(0, 6).Select(i => Leaf(new Vector3(i * 0.3f - 0.75f, 0.06f + i % 2 * 0.2f, 0), name: $"Leaf{i}")).ToList();

        _host.RunFor(4.0, 0.02f);

        Assert.All(pile, leaf => Assert.True(leaf.IsSleeping, $"{leaf.Name} is awake at {leaf.Transform.Position}, velocity {leaf.Velocity}"));
        var resting = pile.Select(l => l.Transform.Position).ToList();
        _host.RunFor(2.0, 0.02f);
        // The comparison has no tolerance: sleeping bodies may not creep at all during these two
        // seconds.
        Assert.Equal(resting, pile.Select(l => l.Transform.Position));
    }

    [Fact]
    public void ASleepingBody_WokenByAnImpulse_FliesAndFallsUnderItsOwnGravity()
    {
        PhysicsScene.Ground();
        var leaf = Leaf(new Vector3(0, 0.05f, 0));
        _host.RunFor(3.0, 0.02f);
        Assert.True(leaf.IsSleeping);

        // At the default mass of 1 this impulse becomes a velocity of 2 up and 1 sideways.
        leaf.AddForce(new Vector3(0, 2f, 1f), ForceMode.Impulse);
        _host.RunFor(0.3, 0.02f);

        Assert.False(leaf.IsSleeping);
        Assert.True(leaf.Transform.Position.Y > 0.2f, $"the leaf did not fly: {leaf.Transform.Position}");
        // Up at 2 units/s, pulled by 4: after 0.3 s it rises at about 0.8 units/s (within a step's pull).
        Assert.Equal(2f - 4f * 0.3f, leaf.Velocity.Y, 0.1f);
        _host.RunFor(0.4, 0.02f);
        // 0.7 s after the impulse the speed is about 2 - 4 * 0.7 = -0.8, with the leaf still in
        // the air.
        Assert.True(leaf.Velocity.Y < -0.5f, $"the leaf should be falling again: {leaf.Velocity}");
    }

    [Fact]
    public void ANewOwnGravity_WakesASleepingBody_TheSameValueAgainDoesNot()
    {
        PhysicsScene.Ground();
        var leaf = Leaf(new Vector3(0, 0.05f, 0));
        _host.RunFor(3.0, 0.02f);
        Assert.True(leaf.IsSleeping);

        leaf.OwnGravity = Pull;
        _host.Step(0.02f);
        Assert.True(leaf.IsSleeping);

        // The pull now points up: half of 3 * 0.5² lifts the leaf about 0.375 from its 0.05, well
        // past 0.2.
        leaf.OwnGravity = new Vector3(0, 3f, 0);
        _host.RunFor(0.5, 0.02f);
        Assert.False(leaf.IsSleeping);
        Assert.True(leaf.Transform.Position.Y > 0.2f, $"the leaf should rise under its new pull: {leaf.Transform.Position}");
    }
}
