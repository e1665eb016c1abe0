/*
 * Checks that a body carrying IndividualGravity is pulled by that component and no longer by the
 * world's gravity. Each test builds a body, adds the component, sets its values and then advances
 * frames of 0.02 s, so the expected speeds and heights follow from the number of frames. Several
 * bodies are built with gravity on, so staying weightless shows that the component turned it off.
 */
using System.Numerics;
using Engine.Physics;
using YardDash.Game.Race.Obstacles;

namespace YardDash.Game.Tests.Race.Obstacles;

public sealed class IndividualGravityTests : RaceWorld
{
    /// <summary>After one physics step the velocity is GravityValue × mass × step: a force of GravityValue × mass².</summary>
    [Theory]
    [InlineData(true, 1f, -2f, -0.04f)]
    [InlineData(true, 2f, -2f, -0.08f)]
    [InlineData(true, 0.5f, -4f, -0.04f)]
    [InlineData(false, 1f, -2f, 0f)]
    public void OneStep_AcceleratesByGravityValueTimesMass_AndTheWorldsGravityIsOff(bool useGravity, float mass, float gravityY, float expectedVelocityY)
    {
        var body = Body("Leaf", new Vector3(0, 5, 0), gravity: true, mass: mass);
        var gravity = body.GameObject.AddComponent<IndividualGravity>();
        gravity.UseGravity = useGravity;
        gravity.GravityValue = new Vector3(0, gravityY, 0);

        Step();

        Assert.False(body.UseGravity);
        // For mass 2 and GravityValue −2 this is −2 × 2 × 0.02 = −0.08, twice what mass 1 gains;
        // ordinary gravity would give both the same speed.
        Assert.Equal(expectedVelocityY, body.Velocity.Y, 4);
        Assert.Equal(0f, body.Velocity.X, 4);
    }

    [Fact]
    public void WithoutOwnGravity_TheBodyStaysWeightless()
    {
        var body = Body("Leaf", new Vector3(0, 5, 0), gravity: true);
        body.GameObject.AddComponent<IndividualGravity>().UseGravity = false;

        Step(50);

        Assert.Equal(5f, body.Transform.Position.Y, 4);
    }

    [Fact]
    public void ALeafAtRestUnderItsOwnGravity_FallsAsleep_ABlowWakesIt_AndItFlies()
    {
        Ground();
        var leaf = Body("Leaf", new Vector3(0, 0.05f, 10), layer: LeafLayer);
        leaf.GameObject.AddComponent<IndividualGravity>().GravityValue = new Vector3(0, -4f, 0);

        Step(150);
        Assert.True(leaf.IsSleeping, $"the leaf is still awake at {leaf.Transform.Position}, velocity {leaf.Velocity}");

        // At mass 1 the blow gives 3 up and 1 forward. Over ten steps (0.2 s) against −4 the leaf
        // rises about 0.5 and travels about 0.2, which clears both limits below.
        leaf.AddForce(new Vector3(0, 3f, 1f), ForceMode.Impulse);
        Step(10);

        Assert.False(leaf.IsSleeping);
        Assert.True(leaf.Transform.Position.Y > 0.3f, $"the blown leaf did not fly: {leaf.Transform.Position}");
        Assert.True(leaf.Transform.Position.Z > 10.1f);
    }

    [Fact]
    public void Disabled_LeavesTheBodyWeightless_EnabledAgain_ItFallsOnceMore()
    {
        var body = Body("Leaf", new Vector3(0, 5, 0), gravity: true);
        var gravity = body.GameObject.AddComponent<IndividualGravity>();
        gravity.GravityValue = new Vector3(0, -2f, 0);
        gravity.Enabled = false;

        Step(25);
        Assert.Equal(5f, body.Transform.Position.Y, 4);

        gravity.Enabled = true;
        Step(25);
        // 25 steps × 0.02 s × −2 = −1: the half second spent disabled added no speed.
        Assert.Equal(-1f, body.Velocity.Y, 2);
    }
}
