/*
 * Runs rigid bodies in a headless host and checks how they answer to forces, explosions, gravity,
 * sleep, kinematic motion, layers and collisions. A test builds its objects through PhysicsScene
 * or by hand, advances the simulation in steps of 0.02 s with _host.Step or _host.RunFor, then
 * reads transforms, velocities, sleep state or recorded collisions. Forces and property changes
 * made between steps show their effect on motion after the next step, so the order of set-up,
 * stepping and assertion is part of what is tested.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

public sealed class RigidbodyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test case, so a case gets its own host and Dispose ends it.
    /// The initialiser runs before the test body, so the host exists when the scene helpers, which
    /// take no host argument, build objects.
    /// </summary>
    private readonly HeadlessHost _host = PhysicsScene.Host();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(4f)]
    public void Impulse_ChangesVelocityByImpulseOverMass(float mass)
    {
        var ball = PhysicsScene.Ball(new Vector3(0, 5, 0), mass: mass, gravity: false);
        // This step puts the body through the simulation once, so the impulse meets a body already
        // in motion tracking rather than a fresh one.
        _host.Step(0.02f);

        ball.AddForce(new Vector3(6, 0, 2), ForceMode.Impulse);
        _host.Step(0.02f);

        // For mass 4 this is (1.5, 0, 0.5). The check allows 0.02 of distance from it, not exact
        // equality.
        var expected = new Vector3(6, 0, 2) / mass;
        Assert.True(Vector3.Distance(expected, ball.Velocity) < 0.02f, $"velocity {ball.Velocity}, expected {expected}");
        // The ball starts at x = 0 and has had one step since the impulse, so a positive x means
        // velocity and position were both advanced in that step.
        Assert.True(ball.Transform.Position.X > 0f, "the body did not move with its new velocity");
    }

    [Theory]
    [InlineData(ForceMode.Force, 1.0f)]
    [InlineData(ForceMode.Acceleration, 2.0f)]
    [InlineData(ForceMode.VelocityChange, 100f)]
    public void ForceModes_ScaleByStepAndMassAsDocumented(ForceMode mode, float expectedSpeed)
    {
        // F = 100 over 0.02 s on mass 2: Δv = 1; as an acceleration Δv = 2; as a velocity change Δv = 100.
        var ball = PhysicsScene.Ball(new Vector3(0, 5, 0), mass: 2f, gravity: false);
        // No step has run yet, so the force must be kept until the first one.
        ball.AddForce(new Vector3(100, 0, 0), mode);
        _host.Step(0.02f);

        // The third argument rounds both values to two decimals before they are compared.
        Assert.Equal(expectedSpeed, ball.Velocity.X, 2);
    }

    /// <summary>
    /// The rows spin at 1, 0.2 and 12 rad/s. The first spins five times as fast as the second yet
    /// must also sleep, so a limit on spin alone would not fit the table; surface speed, 0.05 and
    /// 0.2 against 0.6, does.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.05f, true)]
    [InlineData(1f, 0.2f, true)]
    [InlineData(0.05f, 0.6f, false)]
    public void ABallRollingOnTheGround_SleepsOnceItsSurfaceMovesSlowerThanTheRestSpeed(float radius, float speed, bool sleeps)
    {
        // A small ball rolling a few centimetres a second spins fast for its size; it rests all the same.
        PhysicsScene.Ground();
        var ball = PhysicsScene.Ball(new Vector3(0, radius, 0), radius: radius);
        _host.Step(0.02f);
        ball.Velocity = new Vector3(speed, 0, 0);
        // Rolling without slipping: at the contact point below the centre, a spin of -speed /
        // radius about z gives a velocity of -speed along x, which cancels the ball's own.
        // Friction then has no sliding to brake.
        ball.AngularVelocity = new Vector3(0, 0, -speed / radius);

        _host.RunFor(2.0, 0.02f);

        Assert.Equal(sleeps, ball.IsSleeping);
    }

    [Fact]
    public void Explosion_PushesBodiesAwayFromItsCentre_HarderWhenStronger_AndNotBeyondItsRadius()
    {
        var left = PhysicsScene.Ball(new Vector3(-2, 5, 0), gravity: false, name: "Left");
        var right = PhysicsScene.Ball(new Vector3(2, 5, 0), gravity: false, name: "Right");
        var far = PhysicsScene.Ball(new Vector3(0, 5, 9), gravity: false, name: "Far");
        // This ball has an explosion of its own 20 units along z, at the same distance of 2, so
        // only the strength differs from the right ball's.
        var strongRight = PhysicsScene.Ball(new Vector3(2, 5, 20), gravity: false, name: "StrongRight");
        _host.Step(0.02f);

        var centre = new Vector3(0, 5, 0);
        foreach (var body in new[] { left, right, far })
            body.AddExplosionForce(500f, centre, 5f);
        strongRight.AddExplosionForce(1000f, new Vector3(0, 5, 20), 5f);
        _host.Step(0.02f);

        Assert.True(left.Velocity.X < 0f && right.Velocity.X > 0f, $"left {left.Velocity}, right {right.Velocity}");
        // Both balls are 2 units from the centre on opposite sides, so the pushes must mirror each
        // other.
        Assert.Equal(-left.Velocity.X, right.Velocity.X, 3);
        // Linear falloff: at 2 of 5 units the push is 0.6 of 500 N over one step.
        Assert.Equal(500f * 0.6f * 0.02f, right.Velocity.X, 2);
        // 500 * 0.6 * 0.02 is 6 units of speed for a body of mass 1, so double the force gives 12.
        Assert.Equal(2f * right.Velocity.X, strongRight.Velocity.X, 2);
        // The far ball is 9 units away with a radius of 5 and has no gravity, so exact zero is
        // expected rather than a small push.
        Assert.Equal(Vector3.Zero, far.Velocity);
    }

    [Fact]
    public void UpwardsModifier_TiltsTheExplosionPushUpwards()
    {
        // Both balls sit 2 units along x from their own explosion centre and level with it, so the
        // modifier is the one thing that can make their pushes differ.
        var flat = PhysicsScene.Ball(new Vector3(2, 5, 0), gravity: false, name: "Flat");
        var lifted = PhysicsScene.Ball(new Vector3(2, 5, 10), gravity: false, name: "Lifted");
        _host.Step(0.02f);

        flat.AddExplosionForce(500f, new Vector3(0, 5, 0), 5f);
        lifted.AddExplosionForce(500f, new Vector3(0, 5, 10), 5f, upwardsModifier: 2f);
        _host.Step(0.02f);

        Assert.Equal(0f, flat.Velocity.Y, 3);
        // The bound compares rise with sideways speed, a slope of more than one half, so it does
        // not depend on the strength or the falloff.
        Assert.True(lifted.Velocity.Y > 0.5f * lifted.Velocity.X, $"lifted {lifted.Velocity}");
    }

    [Fact]
    public void Gravity_PullsADynamicBodyOntoTheGround_WhereItRests_AndItsTransformFollows()
    {
        PhysicsScene.Ground();
        var ball = PhysicsScene.Ball(new Vector3(0, 3, 0), radius: 0.25f);

        _host.RunFor(3.0, 0.02f);

        // The ball rests with its centre one radius, 0.25, above the ground. The range allows 0.05
        // of sinking and 0.02 of hovering.
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.27f);
        Assert.True(ball.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void GravitySwitch_AndWorldGravity_DecideWhatABodyFeels()
    {
        var floating = PhysicsScene.Ball(new Vector3(0, 3, 0), gravity: false, name: "Floating");
        var sideways = PhysicsScene.Ball(new Vector3(5, 3, 0), name: "Sideways");
        // Set after both bodies exist, so the change has to reach bodies already built.
        Physics.Gravity = new Vector3(2, 0, 0);

        _host.RunFor(1.0, 0.02f);

        // Exact equality: a body without gravity must not drift at all in 50 steps.
        Assert.Equal(new Vector3(0, 3, 0), floating.Transform.Position);
        Assert.InRange(sideways.Velocity.X, 1.9f, 2.1f);
        // An unchanged height shows that the new vector replaces the downward pull instead of
        // adding to it.
        Assert.Equal(3f, sideways.Transform.Position.Y, 3);
    }

    [Fact]
    public void KinematicBody_FollowsItsTransform_IgnoresForces_AndPushesDynamicBodies()
    {
        PhysicsScene.Ground();
        var ball = PhysicsScene.Ball(new Vector3(0, 0.25f, 1f), name: "Ball");
        var pusher = PhysicsScene.Box(new Vector3(0, 0.5f, -1f), new Vector3(1, 1, 0.5f), name: "Pusher").GameObject.AddComponent<Rigidbody>();
        pusher.IsKinematic = true;
        _host.RunFor(0.5, 0.02f);

        // A dynamic body would be thrown upwards by this; the height check after the loop shows
        // that the pusher was not.
        pusher.AddForce(new Vector3(0, 1000, 0), ForceMode.Impulse);
        for (var i = 0; i < 100; i++)
        {
            // 100 steps of 0.03 carry the pusher from z = -1 to z = 2, past the ball's start at z
            // = 1, so the ball must have been pushed along.
            pusher.Transform.Position += new Vector3(0, 0, 0.03f);
            _host.Step(0.02f);
        }

        Assert.Equal(0.5f, pusher.Transform.Position.Y, 3);
        // Touching, the centres are 0.5 apart: half the box's depth plus the ball's radius. The
        // bound leaves 0.1 for overlap.
        Assert.True(ball.Transform.Position.Z > pusher.Transform.Position.Z + 0.4f, $"ball at {ball.Transform.Position}, pusher at {pusher.Transform.Position}");
    }

    /// <summary>
    /// With a radius of 0.25 the first height just touches the ground and the second leaves a gap
    /// of 0.05.
    /// </summary>
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.3f)]
    public void KinematicBodyResting_MadeDynamic_LandsOnTheGroundBelowIt(float height)
    {
        // A kinematic body and a static one make no contact, so the broad phase keeps no pair of them; turned
        // dynamic where it stands (a cut grass blade) the body must meet the ground all the same.
        PhysicsScene.Ground();
        var obj = new GameObject("Blade") { Transform = { Position = new Vector3(0, height, 0) } };
        // Kept inactive while it is put together, so the body is already kinematic when the object
        // becomes active.
        obj.SetActive(false);
        obj.AddComponent<SphereCollider>().Radius = 0.25f;
        var ball = obj.AddComponent<Rigidbody>();
        ball.IsKinematic = true;
        obj.SetActive(true);
        // Moved along the ground, then at rest: the broad phase holds it in a box with room to spare.
        for (var i = 0; i < 10; i++)
        {
            obj.Transform.Position += new Vector3(0.05f, 0, 0);
            _host.Step(0.02f);
        }

        _host.RunFor(0.5, 0.02f);

        ball.IsKinematic = false;
        // The lowest point is followed step by step, because a ball that sank in and was pushed
        // out again would still pass the final height check.
        var lowest = float.MaxValue;
        for (var i = 0; i < 50; i++)
        {
            _host.Step(0.02f);
            lowest = MathF.Min(lowest, ball.Transform.Position.Y);
        }

        Assert.True(lowest > 0.2f, $"the ball sank to {lowest}");
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.27f);
    }

    [Fact]
    public void MotionTypeChanges_LeaveTheBroadPhaseOnlyThePairsWithADynamicBody()
    {
        PhysicsScene.Ground();
        var sleeper = PhysicsScene.Ball(new Vector3(-3, 0.25f, 0), name: "Sleeper");
        var blade = PhysicsScene.Ball(new Vector3(3, 0.25f, 0), name: "Blade");
        // A function rather than a value, so each call reads the tree's current number of pairs.
        var pairs = () => PhysicsWorld.For(_host.World).Jitter.DynamicTree.HashSetInfo.Count;
        _host.RunFor(0.5, 0.02f);
        // One pair per ball with the ground; the balls are 6 units apart and make none with each
        // other.
        Assert.Equal(2, pairs());

        // Made kinematic, the blade's pair with the ground is one the filter rejects: it goes at once.
        blade.IsKinematic = true;
        _host.Step(0.02f);
        Assert.Equal(1, pairs());

        // Once the sleeper sleeps and the broad phase has swept its pair with the static ground away, cutting the
        // blade loose brings back its own pair only, not every pair the boxes would allow.
        _host.RunFor(4.0, 0.02f);
        // Checked before the count, so that an empty pair set is known to come with a sleeping
        // ball.
        Assert.True(sleeper.IsSleeping);
        Assert.Equal(0, pairs());
        blade.IsKinematic = false;
        _host.Step(0.02f);
        Assert.Equal(1, pairs());
        _host.RunFor(1.0, 0.02f);
        Assert.InRange(blade.Transform.Position.Y, 0.2f, 0.27f);
    }

    [Fact]
    public void BodyStartingAsleep_RestsWhereItWasBuilt_UntilAForceOrAnAwakeBodyWakesIt()
    {
        PhysicsScene.Ground();
        // The control: nothing touches or pushes this one, so it must hang in the air to the end.
        var hanging = StartingAsleep(new Vector3(0, 2, 0), "Hanging");
        var struck = StartingAsleep(new Vector3(3, 2, 0), "Struck");
        var below = StartingAsleep(new Vector3(6, 1, 0), "Below");
        // Own gravity set after the body joined wakes a sleeping body; the body still starts asleep.
        below.OwnGravity = new Vector3(0, -2, 0);
        var falling = PhysicsScene.Ball(new Vector3(6, 3, 0), name: "Falling");

        _host.RunFor(0.5, 0.02f);
        Assert.True(hanging.IsSleeping && struck.IsSleeping, $"{hanging.IsSleeping} {struck.IsSleeping} {below.IsSleeping} {hanging.Transform.Position}");
        // Exact equality, since a sleeping body must not have moved even slightly.
        Assert.Equal(2f, hanging.Transform.Position.Y);
        Assert.Equal(2f, struck.Transform.Position.Y);

        // The impulse points upwards, so landing afterwards shows that gravity acts on the body
        // once it is awake.
        struck.AddForce(new Vector3(0, 1, 0), ForceMode.Impulse);
        _host.RunFor(2.0, 0.02f);

        Assert.True(hanging.IsSleeping);
        Assert.Equal(2f, hanging.Transform.Position.Y);
        Assert.InRange(struck.Transform.Position.Y, 0.2f, 0.27f);
        Assert.True(below.Transform.Position.Y < 0.8f, $"the ball landed on is still at {below.Transform.Position}");
        // Had the lower ball stayed at 1, the falling one would rest on it near 1.5, the sum of
        // both radii higher. Below 1 means both went down.
        Assert.True(falling.Transform.Position.Y < 1f, $"the falling ball is at {falling.Transform.Position}");
    }

    private static Rigidbody StartingAsleep(Vector3 position, string name)
    {
        var obj = new GameObject(name) { Transform = { Position = position } };
        obj.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = obj.AddComponent<Rigidbody>();
        // The object is already active when this is set, but no step has run, and the body still
        // starts asleep.
        body.StartsAsleep = true;
        return body;
    }

    [Fact]
    public void SettingTheTransformOfADynamicBody_PlacesTheBodyThere()
    {
        var ball = PhysicsScene.Ball(new Vector3(0, 3, 0), gravity: false);
        _host.Step(0.02f);

        // The body has been stepped at its old place, so the new position must reach the
        // simulation before results are copied back, or the next step would undo it.
        ball.Transform.Position = new Vector3(4, 1, 2);
        _host.Step(0.02f);

        // The ray asks the physics world where the shape is, which the transform alone would not
        // prove.
        Assert.True(Physics.Raycast(new Vector3(4, 5, 2), -Vector3.UnitY, out var hit, 10f, Physics.AllLayers));
        Assert.Same(ball.GameObject, hit.GameObject);
        Assert.Equal(new Vector3(4, 1, 2), ball.Transform.Position);
    }

    [Fact]
    public void ColliderAddedBeforeItsRigidbody_MovesWithTheBody_AndBecomesStaticWhenTheBodyGoes()
    {
        var obj = new GameObject("Late") { Transform = { Position = new Vector3(0, 5, 0) } };
        var sphere = obj.AddComponent<SphereCollider>();
        // A collider alone has no body; adding the body to the same object attaches it at once,
        // without a step.
        Assert.Null(sphere.AttachedRigidbody);
        var body = obj.AddComponent<Rigidbody>();
        Assert.Same(body, sphere.AttachedRigidbody);

        _host.RunFor(0.5, 0.02f);
        var fallen = obj.Transform.Position.Y;
        Assert.True(fallen < 4f);

        body.Enabled = false;
        Assert.Null(sphere.AttachedRigidbody);
        _host.RunFor(0.5, 0.02f);
        Assert.Equal(fallen, obj.Transform.Position.Y);
        // The unchanged height would also hold for a collider that had vanished. The hit shows it
        // is still in the world, now without a body.
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f, Physics.AllLayers));
        Assert.Same(sphere, hit.Collider);
    }

    [Fact]
    public void IgnoredLayerPair_FallsThroughTheGround()
    {
        PhysicsScene.Ground();
        var leaf = PhysicsScene.Ball(new Vector3(0, 1, 0), layer: "Leaf");
        // Applied after both colliders exist but before the first step.
        Physics.IgnoreLayerCollision(LayerMask.NameToLayer("Leaf"), LayerMask.NameToLayer("Ground"));

        _host.RunFor(1.0, 0.02f);

        Assert.True(leaf.Transform.Position.Y < -1f);
    }

    [Fact]
    public void LayerPairIgnoredThenCollidingAgain_LandsOnTheGround()
    {
        PhysicsScene.Ground();
        var leaf = PhysicsScene.Ball(new Vector3(0, 1, 0), layer: "Leaf");
        var leafLayer = LayerMask.NameToLayer("Leaf");
        var groundLayer = LayerMask.NameToLayer("Ground");
        Physics.IgnoreLayerCollision(leafLayer, groundLayer);
        // Passing false lifts the rule again; if it stayed in force, the ball would fall through.
        Physics.IgnoreLayerCollision(leafLayer, groundLayer, false);

        _host.RunFor(1.5, 0.02f);

        Assert.InRange(leaf.Transform.Position.Y, 0.2f, 0.3f);
    }

    /// <summary>
    /// Leaf and Ground ignore each other, so a row lands when its final layers are any other pair.
    /// The last row puts Ground on the ball and Leaf on the ground, which checks that the rule
    /// works in either order.
    /// </summary>
    [Theory]
    [InlineData("Default", "Leaf", "Ground", 0.25f, false)]
    [InlineData("Leaf", "Default", "Ground", 3f, true)]
    [InlineData("Leaf", "Leaf", "Default", 3f, true)]
    [InlineData("Leaf", "Leaf", "Ground", 0.25f, false)]
    [InlineData("Ground", "Ground", "Leaf", 0.25f, false)]
    public void LayerChangedAfterTheColliderExists_DecidesWhetherTheBallLands(string ballLayer, string ballLayerLater, string groundLayerLater, float startY, bool lands)
    {
        // The ball starts either resting on the ground or high above it, so the change meets a pair that is already
        // touching and one that is found only after the change.
        var ground = PhysicsScene.Ground();
        var leaf = PhysicsScene.Ball(new Vector3(0, startY, 0), layer: ballLayer);
        Physics.IgnoreLayerCollision(LayerMask.NameToLayer("Leaf"), LayerMask.NameToLayer("Ground"));
        // Five steps let the low ball touch the ground while the high one is still far above it,
        // so the change meets both situations.
        _host.RunFor(0.1, 0.02f);

        leaf.GameObject.Layer = LayerMask.NameToLayer(ballLayerLater);
        ground.GameObject.Layer = LayerMask.NameToLayer(groundLayerLater);
        _host.RunFor(1.5, 0.02f);

        if (lands)
            Assert.InRange(leaf.Transform.Position.Y, 0.2f, 0.3f);
        else
            Assert.True(leaf.Transform.Position.Y < -1f, $"the ball stayed at {leaf.Transform.Position.Y}");
    }

    [Fact]
    public void LandingOnTheGround_TellsBothObjectsOnceAboutTheCollision()
    {
        var ground = PhysicsScene.Ground();
        // Both recorders are attached before the first step, so the landing cannot be missed.
        var groundRecorder = ground.GameObject.AddComponent<CollisionRecorder>();
        var ball = PhysicsScene.Ball(new Vector3(0, 2, 0));
        var ballRecorder = ball.GameObject.AddComponent<CollisionRecorder>();

        _host.RunFor(2.0, 0.02f);

        // Exactly one entry after two seconds: lasting contact must not report again.
        var onBall = Assert.Single(ballRecorder.Collisions);
        Assert.Same(ground, onBall.Collider);
        // The normal points towards the object being told: up for the ball, down for the ground.
        Assert.True(onBall.Normal.Y > 0.9f, $"normal on the ball {onBall.Normal}");
        var onGround = Assert.Single(groundRecorder.Collisions);
        Assert.Same(ball.GameObject, onGround.GameObject);
        Assert.True(onGround.Normal.Y < -0.9f);
        // Seen from the ground, the other object comes downwards. The bound of 1 rules out a speed
        // read after the contact has stopped the ball.
        Assert.True(onGround.RelativeVelocity.Y < -1f, $"relative velocity {onGround.RelativeVelocity}");
    }
}
