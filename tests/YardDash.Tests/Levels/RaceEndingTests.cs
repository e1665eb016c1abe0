using System.Numerics;
using Engine.Core;
using Engine.Particles;
using YardDash.Art.Characters;
using YardDash.Game.Levels;
using YardDash.Game.Race.Characters;
using YardDash.Game.Race.Level;

namespace YardDash.Tests.Levels;

/// <summary>
/// The end of a race on the first shipped level, headless through the real templates: the winner climbs the
/// podium, the stage lights hold still on the stage until the level is over and then swing about it, and both
/// racers kick up dust while they run and not while they stand.
/// </summary>
public sealed class RaceEndingTests
{
    /// <summary>Where on the winner a stage light should land: the middle of a racer standing on the spot.</summary>
    private static readonly Vector3 WinnerMiddle = new(0f, 0.7f, 0f);

    /// <summary>A beam counts as on the stage when it passes this close to the winner's middle.</summary>
    private const float OnStage = 1.5f;

    private static string FirstLevel => LevelCatalog.Load().Levels[0];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheWinner_WalksUpOntoTheTopStep_ArrivesThere_AndDances(bool playerWins)
    {
        using var scene = new RaceScene();
        bool? result = null;
        LevelBehaviour.Completed += won => result = won;
        var level = scene.Load(FirstLevel);
        var winner = playerWins ? level.Player! : level.Bot!;
        var spot = ((FinalLevelSegmentBehaviour)level.PlayerSegments[^1]).WinnerTransform!;
        scene.Tap();

        // A player who never switches tools is held up at the first obstacle it cannot clear, so the bot wins.
        bool Danced() => winner.HasReachedFinishLine && winner.CurrentBody!.Animator.CurrentState == CharacterAnimation.DanceState;
        Assert.True(playerWins ? scene.PlayUntil(Danced) : scene.Host.StepUntil(Danced, 20_000, RaceScene.Frame), $"the winner stopped at {winner.Transform.Position}");

        var position = winner.Transform.Position;
        var flat = new Vector2(position.X - spot.Position.X, position.Z - spot.Position.Z);
        Assert.True(flat.Length() < CharacterBehaviour.ArrivalDistance, $"the winner stands {flat.Length():F2} from the spot");
        Assert.True(MathF.Abs(position.Y - spot.Position.Y) < 0.05f, $"the winner's feet are at {position.Y:F2}, the top step at {spot.Position.Y:F2}");
        if (playerWins)
        {
            Assert.True(scene.Host.StepUntil(() => result is not null, 200, RaceScene.Frame));
            Assert.True(result);
        }
        else
        {
            Assert.False(level.Player!.HasReachedFinishLine);
        }
    }

    [Fact]
    public void TheStageLights_RestOnTheStageUntilTheLevelEnds_ThenSwingAboutIt()
    {
        using var scene = new RaceScene();
        var completed = false;
        LevelBehaviour.Completed += _ => completed = true;
        var level = scene.Load(FirstLevel);
        var spot = ((FinalLevelSegmentBehaviour)level.PlayerSegments[^1]).WinnerTransform!;
        var lights = level.GameObject.GetComponentsInChildren<SpotBehaviour>().Select(s => (Pivot: s.Pivot!, Beam: Beam(s.Pivot!), Still: s.Pivot!.LocalRotation)).ToList();
        Assert.Equal(2, lights.Count);
        scene.Tap();

        Assert.True(scene.PlayUntil(() =>
        {
            foreach (var light in lights)
            {
                Assert.Equal(light.Still, light.Pivot.LocalRotation);
                AssertOnStage(light.Beam, spot, "before the end");
            }

            return completed;
        }), "the level did not end");

        var aims = new HashSet<Quaternion>();
        for (var frame = 0; frame < 400; frame++)
        {
            scene.Step();
            foreach (var light in lights)
            {
                AssertOnStage(light.Beam, spot, "while swinging");
                aims.Add(light.Pivot.LocalRotation);
            }
        }

        Assert.True(aims.Count > 300, "the lights did not swing after the end");
    }

    [Fact]
    public void BothRacers_KickUpDust_WhileTheyRun_AndNotBeforeTheStartOrOnceTheyStop()
    {
        using var scene = new RaceScene();
        var level = scene.Load(FirstLevel);
        var racers = new[] { level.Player!, level.Bot! };
        var dust = racers.Select(r => r.GetComponent<RunDust>()?.Dust ?? throw new Xunit.Sdk.XunitException($"{r.Name} carries no dust")).ToArray();
        scene.Step(30);
        Assert.All(dust, d => Assert.Equal(0, d.AliveCount));

        scene.Tap();
        scene.Step(50);
        Assert.All(dust, d => Assert.True(d.IsEmitting && d.AliveCount > 0, $"{d.Name} raises no dust while its racer runs"));
        Assert.All(dust, d => Assert.Equal(ParticleSpace.World, d.SimulationSpace));

        Assert.True(scene.PlayUntil(() => level.Player!.HasReachedFinishLine && racers.All(r => !r.State.MovementEnabled)), "the race did not end");
        scene.Step(100);
        Assert.All(dust, d => Assert.False(d.IsRunning(), $"{d.Name} still raises dust after its racer stopped"));
    }

    private static Transform Beam(Transform pivot) =>
        pivot.GameObject.GetComponentsInChildren<Engine.Rendering.MeshRenderer>().Single(r => r.Name == "Beam").Transform;

    private static void AssertOnStage(Transform beam, Transform spot, string when)
    {
        var direction = beam.Forward;
        var target = spot.Position + WinnerMiddle;
        var along = MathF.Max(0f, Vector3.Dot(target - beam.Position, direction));
        var miss = Vector3.Distance(beam.Position + direction * along, target);
        Assert.True(direction.Y < -0.3f, $"{when} a beam points along {direction}, not down");
        Assert.True(miss < OnStage, $"{when} a beam passes {miss:F2} from the winner's place");
    }
}
