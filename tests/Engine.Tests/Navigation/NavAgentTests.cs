/*
 * Moves a NavAgent through simulated frames and checks where it ends up, which way it faces and
 * what velocity it asks for. xUnit builds a new instance of the class for each test and disposes
 * it afterwards, so no world is shared between tests. A test usually builds a walker with Agent,
 * sets a destination and steps the host with a fixed frame time, so expected distances are speed
 * times time. The last test adds a CharacterMover and a behaviour that pushes the same object
 * along with the agent.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Engine.Tests.Physics;

namespace Engine.Tests.Navigation;

public sealed class NavAgentTests : IDisposable
{
    private readonly HeadlessHost _host = PhysicsScene.Host();

    public void Dispose() => _host.Dispose();

    private static NavAgent Agent(Vector3 at, float speed = 2f, float stoppingDistance = 0.5f)
    {
        var obj = new GameObject("Walker");
        obj.Transform.Position = at;
        var agent = obj.AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.StoppingDistance = stoppingDistance;
        return agent;
    }

    [Fact]
    public void ReachesTheDestinationWithinItsStoppingDistance_WantingToGoTowardsItOnTheWay()
    {
        var agent = Agent(Vector3.Zero);
        var goal = new Vector3(3, 0, 4);
        agent.SetDestination(goal);

        // From the origin to (3, 0, 4) is a 3-4-5 triangle, so the distance is 5 and the unit
        // direction is (0.6, 0, 0.8).
        Assert.Equal(5f, agent.RemainingDistance, 3);
        var desired = agent.DesiredVelocity;
        Assert.Equal(2f, desired.Length(), 3);
        Assert.True(Vector3.Distance(Vector3.Normalize(desired), new Vector3(0.6f, 0, 0.8f)) < 1e-4f);

        // 50 steps of 0.02 s are one second, which at speed 2 leaves 3 of the 5 units.
        _host.Step(50, 0.02f);
        Assert.Equal(3f, agent.RemainingDistance, 2);

        // The remaining 2.5 units up to the stopping distance take 1.25 s, so three seconds also
        // show that the agent rests there and does not creep closer.
        _host.RunFor(3.0, 0.02f);
        Assert.InRange(agent.RemainingDistance, 0f, 0.5f + 1e-3f);
        Assert.True(agent.RemainingDistance > 0.45f, "it walks up to its stopping distance, not onto the spot");
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(Vector3.Dot(agent.Transform.Forward, new Vector3(0.6f, 0, 0.8f)) > 0.99f, $"facing {agent.Transform.Forward}");
    }

    [Fact]
    public void StoppedAgent_StaysAndWantsNothing_UntilReleased()
    {
        var agent = Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(0, 0, 10));
        agent.IsStopped = true;

        _host.RunFor(0.5, 0.02f);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);

        agent.IsStopped = false;
        // 25 steps of 0.02 s at speed 2 give exactly one unit, so the time spent stopped is not
        // caught up and the destination survived the stop.
        _host.Step(25, 0.02f);
        Assert.Equal(1f, agent.Transform.Position.Z, 3);
    }

    [Fact]
    public void WithoutPositionDriving_TheTransformStays_ButTheDesiredVelocityPointsTheWay()
    {
        var agent = Agent(new Vector3(1, 0, 1));
        agent.UpdatePosition = false;
        agent.SetDestination(new Vector3(1, 0, -5));

        _host.Step(100, 0.02f);

        Assert.Equal(new Vector3(1, 0, 1), agent.Transform.Position);
        // The goal lies straight along negative Z, so the wish is the full speed of 2 that way,
        // even after two seconds without any movement.
        Assert.True(Vector3.Distance(new Vector3(0, 0, -2), agent.DesiredVelocity) < 1e-5f, $"desired {agent.DesiredVelocity}");
        Assert.True(agent.Transform.Forward.Z < -0.99f, "it still turns while it drives the rotation");
    }

    [Fact]
    public void WithoutRotationDriving_TheFacingIsLeftAlone_AndHeightIsNotItsBusiness()
    {
        var agent = Agent(new Vector3(0, 2, 0));
        agent.UpdateRotation = false;
        agent.SetDestination(new Vector3(-4, 0, 0));

        _host.Step(50, 0.02f);

        Assert.Equal(Quaternion.Identity, agent.Transform.Rotation);
        // The goal is at height 0 but the agent keeps its own height of 2; only X has moved, by 2
        // units in one second.
        Assert.Equal(2f, agent.Transform.Position.Y);
        Assert.Equal(-2f, agent.Transform.Position.X, 3);
    }

    [Fact]
    public void TurningIsLimitedByTheAngularSpeed_AndKeepsTheObjectUpright()
    {
        // The tiny speed keeps the agent almost in place, so the direction to the goal stays along
        // X and only the turning is measured.
        var agent = Agent(Vector3.Zero, speed: 0.01f, stoppingDistance: 0f);
        agent.AngularSpeed = 90f;
        agent.Transform.EulerAngles = new Vector3(0, 0, 1);
        agent.SetDestination(new Vector3(10, 0, 0));

        // One step of 0.25 s at 90 degrees per second allows a turn of 22.5 degrees out of the 90
        // needed.
        _host.Step(0.25f);
        var yaw = agent.Transform.EulerAngles.Y;
        Assert.InRange(yaw, 22f, 23f);

        _host.RunFor(1.0, 0.02f);
        Assert.True(agent.Transform.Forward.X > 0.999f);
        Assert.True(agent.Transform.Up.Y > 0.9999f, "the roll is levelled while the up axis is driven");
    }

    [Fact]
    public void ADestinationAboveTheGround_IsReportedOnTheAgentsGround_SoArrivalIsWithinReach()
    {
        var agent = Agent(new Vector3(0, 0, 0), speed: 2f, stoppingDistance: 0f);
        agent.SetDestination(new Vector3(1, 0.3f, 2));

        // The height of 0.3 is replaced by the agent's own. With it kept, the distance checked
        // below could not drop under 0.3, however long the agent walked.
        Assert.Equal(new Vector3(1, 0, 2), agent.Destination);
        _host.RunFor(3.0, 0.02f);

        Assert.True(Vector3.Distance(agent.Transform.Position, agent.Destination) < 0.01f,
            $"at {agent.Transform.Position}, destination {agent.Destination}");
    }

    [Fact]
    public void WithoutAPath_ThereIsNothingToWalk()
    {
        var agent = Agent(new Vector3(2, 0, 2));

        _host.RunFor(0.2, 0.02f);

        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        // Without a path the destination reads as the agent's own position, so code that measures
        // the way to it gets zero.
        Assert.Equal(new Vector3(2, 0, 2), agent.Destination);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
    }

    [Fact]
    public void AWinnerWalkedByItsAgentAndItsMoverTogether_EndsOnTheSpot_OnTheGround()
    {
        PhysicsScene.Ground();
        var mover = PhysicsScene.Mover(new Vector3(0, 0, 0), "Winner");
        var agent = mover.GameObject.AddComponent<NavAgent>();
        agent.Speed = 1.5f;
        agent.StoppingDistance = 0f;
        var walker = mover.GameObject.AddComponent<WinnerWalk>();
        agent.SetDestination(new Vector3(2, 0, 5));

        // The way is about 5.4 units, which takes 3.6 s at 1.5 per second even with one of the two
        // walking, so six seconds leave time to overshoot if they disagreed.
        _host.RunFor(6.0, 0.02f);

        var spot = new Vector3(2, 0, 5);
        var position = mover.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(position.X, 0, position.Z), spot) < 0.1f, $"ended at {position}");
        // The mover may rest slightly above the ground, so a small positive height is accepted,
        // but sinking below it is not.
        Assert.InRange(position.Y, 0f, 0.03f);
        Assert.True(walker.Moves > 0);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
    }

    /// <summary>Walks on with the mover along the agent's wish while farther than 0.1 from the spot, as a racer does.</summary>
    private sealed class WinnerWalk : Behaviour
    {
        public int Moves { get; private set; }

        protected override void Update()
        {
            var agent = GetComponent<NavAgent>()!;
            var gravity = Engine.Physics.Physics.Gravity;
            var dt = World.Time.DeltaTime;
            var mover = GetComponent<CharacterMover>()!;
            var toSpot = agent.Destination - Transform.Position;
            // Height is left out because the mover may stand a little above the spot, which must
            // not count as distance.
            toSpot.Y = 0;
            if (toSpot.Length() <= 0.1f)
            {
                // Within reach, gravity alone still has to be applied to hold the object on the
                // ground; this call is not counted in Moves.
                mover.Move(gravity * dt);
                return;
            }

            var wish = agent.DesiredVelocity;
            // Normalizing a zero vector gives NaN, which would then spread into the position, so a
            // zero wish stays zero.
            var direction = wish == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(wish);
            mover.Move((gravity + direction * 1.5f) * dt);
            Moves++;
        }
    }
}
