using System.Numerics;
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
}
