/*
 * Checks how physics steps line up with host frames and with the fixed-step callbacks of
 * behaviours. Within a fixed step, FixedUpdate runs first, then the physics, then routines waiting
 * on WaitForFixedUpdate. Two nested behaviours hook into that order: FixedStepProbe records the
 * ball's position on both sides of the physics step, and OwnGravity pushes its body before it.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Routines;

namespace Engine.Tests.Physics;

public sealed class PhysicsFrameTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]
    [InlineData(0.01f, 0)]
    public void ThePhysicsStepsOncePerFixedStepOfTheFrame(float frameTime, int expectedSteps)
    {
        var physics = PhysicsWorld.For(_host.World);
        _host.Step(0.02f);
        var before = physics.StepCount;

        // The expected counts follow from a fixed step of 0.02 s: a frame of 0.05 s holds two with
        // 0.01 left over, and one of 0.01 s is too short for any.
        _host.Step(frameTime);

        Assert.Equal(expectedSteps, physics.StepCount - before);
    }

    [Fact]
    public void FixedUpdatesSeeThePoseBeforeTheStep_AndRoutinesAfterThePhysicsStepSeeItsResult()
    {
        var ball = PhysicsScene.Ball(new Vector3(0, 10, 0));
        var probe = ball.GameObject.AddComponent<FixedStepProbe>();
        // These steps let Start run and the routine reach its wait, so the single step below
        // refreshes both recorded positions.
        _host.Step(5, 0.02f);
        var before = ball.Transform.Position;

        _host.Step(0.02f);

        Assert.Equal(before, probe.SeenInFixedUpdate);
        Assert.True(probe.SeenAfterPhysics.Y < before.Y, $"after the step {probe.SeenAfterPhysics}, before {before}");
        Assert.Equal(ball.Transform.Position, probe.SeenAfterPhysics);
    }

    [Fact]
    public void OwnGravity_ByAForceEveryFixedStep_AcceleratesABodyWithoutEngineGravity()
    {
        // Like a leaf with its own gravity: the engine's is off and the force scales with mass squared.
        var leaf = PhysicsScene.Ball(new Vector3(0, 50, 0), mass: 2f, gravity: false);
        leaf.GameObject.AddComponent<OwnGravity>().Value = new Vector3(0, -1.5f, 0);

        // The force is -1.5 * 2² = -6, which a mass of 2 turns into an acceleration of -3; 50
        // steps make one second, hence a speed of -3.
        _host.Step(50, 0.02f);

        Assert.Equal(-1.5f * 2f, leaf.Velocity.Y, 2);
    }

    private sealed class FixedStepProbe : Behaviour
    {
        public Vector3 SeenInFixedUpdate { get; private set; }

        public Vector3 SeenAfterPhysics { get; private set; }

        protected override void Start() => StartRoutine(AfterPhysics());

        protected override void FixedUpdate() => SeenInFixedUpdate = Transform.Position;

        private IEnumerator AfterPhysics()
        {
            while (true)
            {
                // Yielding hands control back until the next physics step is done; without it the
                // endless loop would never return.
                yield return WaitForFixedUpdate.Instance;
                SeenAfterPhysics = Transform.Position;
            }
        }
    }

    private sealed class OwnGravity : Behaviour
    {
        public Vector3 Value { get; set; }

        protected override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody>()!;
            // The force is added anew in each fixed step; the speed the test expects holds only if
            // one call acts for a single step.
            body.AddForce(Value * (body.Mass * body.Mass));
        }
    }
}
