/*
 * Covers the tools that channel, the leaf blower and the water tank: Cast starts a routine that
 * sends a ray each physics step, places the impact effect where it lands and hits the obstacle of
 * that segment. Helpers build a tool one unit above the ground with its effects and nozzle, and
 * Lane supplies segments whose obstacle records hits or is a real pile or mud heap. Tests step
 * once after building, cast, step again and compare hit positions, effects and the routine
 * registered under the tool's key.
 */
using System.Numerics;
using Engine.Core;
using Engine.Particles;
using YardDash.Game.Model;
using YardDash.Game.Race.Level;
using YardDash.Game.Race.Obstacles;
using YardDash.Game.Race.Tools;
using Zel.Foundation.Routines;

namespace YardDash.Game.Tests.Race.Tools;

public sealed class ChannelToolTests : RaceWorld
{
    /// <summary>
    /// Down and forward in equal parts, so from a height of 1 the ray lands 1 further along: a tool
    /// at z = 2 hits z = 3.
    /// </summary>
    private static readonly Quaternion LookingDownAhead = RotationMath.LookRotation(Vector3.Normalize(new Vector3(0, -1, 1)), Vector3.UnitY);

    /// <summary>
    /// The effect loops so that it cannot run out by itself; when a test finds it no longer
    /// emitting, the tool has stopped it.
    /// </summary>
    private static ParticleEffect Effect(string name, Transform parent)
    {
        var effect = Object(name, parent.Position, parent).AddComponent<ParticleEffect>();
        effect.Looping = true;
        return effect;
    }

    /// <summary>A blower one unit above the ground at z, aimed down and ahead, so its ray lands one unit further along +z.</summary>
    private LeafBlowerTool Blower(float z, Quaternion? aim = null)
    {
        var obj = Object("LeafBlower", new Vector3(0, 1, z));
        obj.Transform.Rotation = aim ?? LookingDownAhead;
        var blower = obj.AddComponent<LeafBlowerTool>();
        blower.BlowerParticle = Effect("Stream", obj.Transform);
        blower.BlowerHitParticle = Effect("Impact", obj.Transform);
        blower.RaycastStartPoint = Object("Nozzle", obj.Transform.Position, obj.Transform);
        return blower;
    }

    /// <summary>
    /// Unlike the blower, the tank itself is not turned: its ray follows WaterGun, so a test that
    /// wants another landing point rotates the gun.
    /// </summary>
    private WaterTankTool Tank(float z)
    {
        var obj = Object("WaterTank", new Vector3(0, 1, z));
        var tank = obj.AddComponent<WaterTankTool>();
        tank.WaterParticle = Effect("Jet", obj.Transform);
        tank.WaterHitParticle = Effect("Splash", obj.Transform);
        tank.RaycastStartPoint = Object("Nozzle", obj.Transform.Position, obj.Transform);
        var gun = Object("Gun", obj.Transform.Position, obj.Transform).Transform;
        gun.Rotation = LookingDownAhead;
        tank.WaterGun = gun;
        return tank;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void ABlowerFacingAwayFromTheGround_PlaysItsStream_ShowsNoImpact_AndHitsNothingUntilTheRayFindsGround()
    {
        var segment = Lane.Obstacle<RecordingObstacle>(0, 10);
        var obstacle = (RecordingObstacle)segment.TargetObstacle!;
        // Looking straight up needs another up vector, since UnitY would be parallel to the view
        // direction and leave the roll undefined.
        var blower = Blower(2, aim: RotationMath.LookRotation(Vector3.UnitY, Vector3.UnitZ));
        Step();

        blower.Cast(null);
        Assert.True(blower.BlowerParticle!.IsPlaying);
        // Cast starts the stream at once, but the channelling flag is raised only when the routine
        // runs in a later frame.
        Assert.False(blower.IsChanneling);
        Step(3);

        Assert.True(blower.IsChanneling);
        Assert.False(blower.BlowerHitParticle!.IsPlaying);
        Assert.Empty(obstacle.Hits);

        blower.Transform.Rotation = LookingDownAhead;
        Step();

        Assert.True(blower.BlowerHitParticle.IsPlaying);
        Assert.NotEmpty(obstacle.Hits);
        // The last hit is checked because a frame can add more than one. From z = 2 the ray lands
        // at z = 3.
        AssertClose(new Vector3(0, 0, 3), obstacle.Hits[^1]);
        // Lifted off the ground along the normal and set back 0.68 towards the blower, facing up.
        AssertClose(new Vector3(0, 0.05f, 3 - 0.68f), blower.BlowerHitParticle.Transform.Position);
        AssertClose(Vector3.UnitY, blower.BlowerHitParticle.Transform.Forward);
        Assert.Same(obstacle, blower.TargetObstacle);
    }

    [Fact]
    public void TheRoutine_HitsOncePerPhysicsStep_UnderItsKey()
    {
        var obstacle = (RecordingObstacle)Lane.Obstacle<RecordingObstacle>(0, 10).TargetObstacle!;
        var blower = Blower(2);
        Step();

        blower.Cast(null);
        Step(1);
        // The count after the first frame is the baseline, so whatever the start of the routine
        // adds does not disturb the rate: ten more steps must give exactly ten more hits.
        var afterFirstFrame = obstacle.Hits.Count;
        Step(10);

        Assert.Equal($"channelRoutineKey{blower.GameObject.InstanceId}", blower.ChannelRoutineKey);
        Assert.True(CoroutineController.IsCoroutineRunning(blower.ChannelRoutineKey));
        Assert.Equal(afterFirstFrame + 10, obstacle.Hits.Count);
    }

    [Fact]
    public void ABlowerHoldingALeafPile_KeepsHittingItWhenTheRayLandsInAnotherLeafSegment()
    {
        // The segments cover z = 0 to 4 and 4 to 8. The blower at 2 lands at 3 in the first; moved
        // to 6 it lands at 7 in the second, yet the hit still goes to the first pile.
        var first = Lane.Obstacle<LeafyObstacle>(0, 4);
        var second = Lane.Obstacle<LeafyObstacle>(4, 4);
        var blower = Blower(2);
        Step();
        blower.Cast(null);
        Step(2);
        Assert.Same(first.TargetObstacle, blower.TargetObstacle);

        blower.Transform.Position = new Vector3(0, 1, 6);
        Step(2);

        Assert.Same(first.TargetObstacle, blower.TargetObstacle);
        AssertClose(new Vector3(0, 0, 7), ((LeafyObstacle)first.TargetObstacle!).HitPosition);
        // A pile that was never hit keeps a zero HitPosition, so this shows that the second pile
        // received nothing.
        Assert.Equal(Vector3.Zero, ((LeafyObstacle)second.TargetObstacle!).HitPosition);
    }

    [Fact]
    public void ARayOutsideEveryObstacleSegment_PlacesTheImpactAndHitsNothing_AndTheRoutineGoesOn()
    {
        Lane.Plain(0, 4);
        var obstacle = (RecordingObstacle)Lane.Obstacle<RecordingObstacle>(4, 4).TargetObstacle!;
        // At z = 1 the ray lands at 2, on the plain segment. Moving the blower to 5 puts it at 6,
        // inside the obstacle segment, without a new Cast, so the hit there proves the routine
        // survived the misses.
        var blower = Blower(1);
        Step();
        blower.Cast(null);
        Step(3);

        Assert.True(blower.BlowerHitParticle!.IsPlaying);
        Assert.Null(blower.TargetObstacle);
        Assert.Empty(obstacle.Hits);

        blower.Transform.Position = new Vector3(0, 1, 5);
        Step();
        Assert.NotEmpty(obstacle.Hits);
    }

    [Fact]
    public void TheFirstWaterImpact_HitsHalfAUnitAndAUnitAhead_ThenTheImpactPoint_InThatOrder()
    {
        var obstacle = (RecordingObstacle)Lane.Obstacle<RecordingObstacle>(0, 10, setUp: o => o.Counter = ToolTypes.WaterTank).TargetObstacle!;
        var tank = Tank(2);
        Step();

        tank.Cast(null);
        Step();

        // One step gives all three hits: the impact is at z = 3, and the two ahead of it, at 3.5
        // and 4, arrive first. The order matters because the obstacle sees the impact point last.
        Assert.Equal(3, obstacle.Hits.Count);
        AssertClose(new Vector3(0, 0, 3.5f), obstacle.Hits[0]);
        AssertClose(new Vector3(0, 0, 4f), obstacle.Hits[1]);
        AssertClose(new Vector3(0, 0, 3f), obstacle.Hits[2]);
        // No offset beyond the lift off the surface.
        AssertClose(new Vector3(0, 0.05f, 3), tank.WaterHitParticle!.Transform.Position);
    }

    [Fact]
    public void OnceItHoldsAMudHeap_TheTankPressesOnlyWhereTheWaterLands()
    {
        var segment = Lane.Obstacle<DirtObstacle>(0, 10);
        var dirt = (DirtObstacle)segment.TargetObstacle!;
        // A long, low strip of mud from z = 2 to z = 8, on "Ground" so the ray lands on it.
        var zs = Enumerable.Range(0, 25).Select(i => 2f + i * 0.25f).ToArray();
        var strip = Object("Mud", Vector3.Zero, segment.Transform, layer: GroundLayer);
        var renderer = strip.AddComponent<Engine.Rendering.MeshRenderer>();
        // Vertex rows lie every 0.25 along z, all at height 0.1, so a row found below zero has
        // been pressed.
        renderer.Mesh = Grid([-0.5f, 0f, 0.5f], zs, static (_, _) => 0.1f);
        var collider = strip.AddComponent<Engine.Physics.MeshCollider>();
        collider.Mesh = renderer.Mesh;
        var piece = new MudDeformation(renderer, collider);
        // The piece is added by hand before the first Step, so the heap already holds it when the
        // water first lands.
        dirt.MudDeformations.Add(piece);
        var tank = Tank(2);
        Step();

        tank.Cast(null);
        Step();
        var firstStep = PressedZ(piece);
        // The gun now points three units forward for each unit down. The ray drops 0.9 to the top
        // of the mud and so travels 2.7, from z = 2 to about 4.7.
        tank.WaterGun!.Rotation = RotationMath.LookRotation(Vector3.Normalize(new Vector3(0, -1, 3)), Vector3.UnitY);
        Step();
        // Pressed vertices stay down, so the rows of the first step are taken out to leave only
        // what the second one added.
        var secondStep = PressedZ(piece).Except(firstStep).ToArray();

        // First impact near z = 3.1 (the mud is 0.1 high): pressed there and at 3.6 and 4.1.
        Assert.Contains(3f, firstStep);
        Assert.Contains(3.5f, firstStep);
        Assert.Contains(4f, firstStep);
        Assert.DoesNotContain(4.5f, firstStep);
        // Next step, aimed at about z = 4.7: pressed there only, nothing a half or whole unit further.
        Assert.NotEmpty(secondStep);
        Assert.All(secondStep, z => Assert.InRange(z, 4.25f, 5.25f));
    }

    /// <summary>
    /// Gives the z of each row with a vertex below ground level. Rounding to quarters puts values
    /// on the grid spacing, so Contains can compare floats exactly, and Distinct merges the three
    /// vertices of a row.
    /// </summary>
    private static float[] PressedZ(MudDeformation piece) =>
        [.. piece.Vertices.ToArray().Where(v => v.Y < 0f).Select(v => MathF.Round(v.Z * 4) / 4).Distinct()];

    [Fact]
    public void CompleteChanneling_StopsTheRoutineAndTheEffects_AndClearsIsChanneling()
    {
        var obstacle = (RecordingObstacle)Lane.Obstacle<RecordingObstacle>(0, 10).TargetObstacle!;
        var blower = Blower(2);
        Step();
        blower.Cast(null);
        Step(3);

        blower.CompleteChanneling(withInterrupt: true);
        // One frame passes before the count is taken, so a hit made in the frame of the
        // interruption is not mistaken for a routine that is still running.
        Step();
        var hits = obstacle.Hits.Count;
        Step(5);

        Assert.False(blower.IsChanneling);
        Assert.False(blower.BlowerParticle!.IsEmitting);
        Assert.False(blower.BlowerHitParticle!.IsEmitting);
        Assert.False(CoroutineController.Coroutines.ContainsKey(blower.ChannelRoutineKey));
        Assert.Equal(hits, obstacle.Hits.Count);
    }

    [Fact]
    public void CompleteChanneling_OnAToolThatIsNotChannelling_OnlyStopsItsEffectsAndClearsIsChanneling()
    {
        var blower = Blower(2);
        Step();
        // The effects and the flag are set by hand without a Cast, so there is something to clear
        // but no routine to stop. The unchanged routine count and the absence of error lines show
        // that the missing routine is tolerated.
        blower.BlowerParticle!.Play();
        blower.BlowerHitParticle!.Play();
        blower.IsChanneling = true;
        var registered = CoroutineController.Coroutines.Count;

        blower.CompleteChanneling(withInterrupt: false);

        Assert.False(blower.IsChanneling);
        Assert.False(blower.BlowerParticle.IsEmitting);
        Assert.False(blower.BlowerHitParticle.IsEmitting);
        Assert.Equal(registered, CoroutineController.Coroutines.Count);
        Assert.DoesNotContain(Lines(Engine.Logging.LogLevel.Error), _ => true);
    }

    [Fact]
    public void AToolDestroyedWhileChannelling_StopsItsRoutine()
    {
        var obstacle = (RecordingObstacle)Lane.Obstacle<RecordingObstacle>(0, 10).TargetObstacle!;
        var blower = Blower(2);
        Step();
        blower.Cast(null);
        Step(3);

        Engine.Core.EngineObject.Destroy(blower.GameObject);
        // Destruction is given a frame to take effect before hits are counted; five more frames
        // must then add none.
        Step();
        var hits = obstacle.Hits.Count;
        Step(5);

        Assert.False(CoroutineController.Coroutines.ContainsKey(blower.ChannelRoutineKey));
        Assert.Equal(hits, obstacle.Hits.Count);
    }

    [Fact]
    public void ASecondCastWhileTheRoutineIsRegistered_IsRefusedByTheRoutineService()
    {
        var blower = Blower(2);
        Step();
        blower.Cast(null);
        // The routine is registered as soon as Cast returns, without a Step. The key is built from
        // the object's InstanceId, so a second Cast asks for the same key, and finding the same
        // instance there shows that the first was not replaced.
        var first = CoroutineController.Coroutines[blower.ChannelRoutineKey];

        blower.Cast(null);

        Assert.Same(first, CoroutineController.Coroutines[blower.ChannelRoutineKey]);
    }
}
