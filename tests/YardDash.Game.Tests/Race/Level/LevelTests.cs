/*
 * Plays a level from spawning to its end and checks the order of the events it raises. Level
 * assembles spawn points, prefabs, lanes, final segment and confetti, and logs the static events
 * into `_events`; a test then calls Initialize to spawn the racers, OnFirstTap to start them, and
 * steps until the expected event appears. The two spawn z values decide who wins.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using YardDash.Game.Model;
using YardDash.Game.Race.Characters;
using YardDash.Game.Race.Level;
using YardDash.Game.Race.Obstacles;

namespace YardDash.Game.Tests.Race.Level;

/// <summary>
/// A whole level: the player's lane at x = 0 and the bot's at x = 3, each a leaf pile segment and a plain one,
/// then a finish line at z = 13 across both and the winner's spot beyond it, off the lanes. Every piece of ground
/// belongs to a segment: a blower's ray that lands on ground outside every segment finds no obstacle.
/// </summary>
public sealed class LevelTests : RaceWorld
{
    private readonly List<string> _events = [];

    /// <summary>
    /// Only wires the level up: Player and Bot are spawned by Initialize, so a test must call that
    /// before reading them. A larger z is a head start, as both lanes run along +z.
    /// </summary>
    private LevelBehaviour Level(float playerZ, float botZ)
    {
        var level = Object("Level", Vector3.Zero).AddComponent<LevelBehaviour>();
        level.PlayerSpawnPoint = Object("PlayerSpawn", new Vector3(0, 0, playerZ), level.Transform).Transform;
        level.BotSpawnPoint = Object("BotSpawn", new Vector3(3, 0, botZ), level.Transform).Transform;
        level.PlayerPrefab = RacerTemplate.Of<Racer>("Player", racer => racer.Player = true);
        level.BotPrefab = RacerTemplate.Of<BotBehaviour>("Bot");
        level.RequiredTools = [ToolTypes.LeafBlower, ToolTypes.WaterTank, ToolTypes.Scythe];
        level.PlayerSegments = Lane(0f);
        level.BotSegments = Lane(3f);
        level.Skybox = Object("Sky", Vector3.Zero, level.Transform).AddComponent<SkySettings>();
        new Template("FinalSegment", root =>
        {
            Box("FinishLine", new Vector3(1.5f, 1, 13), new Vector3(8, 2, 0.2f), root.Transform, tag: CharacterBehaviour.FinishTag, trigger: true);
            // Takes over at z = 13, where the lanes' ground strips end, and reaches to z = 20. It
            // spans x from −3 to 5, so the winner can leave its lane for the spot at x = −1.5
            // without running out of ground.
            Box("FinishGround", new Vector3(1, -0.5f, 16.5f), new Vector3(8, 1, 7), root.Transform, layer: GroundLayer);
            root.AddComponent<FinalLevelSegmentBehaviour>().WinnerTransform = Object("WinnerSpot", new Vector3(-1.5f, 0.3f, 15), root.Transform).Transform;
        }).Instantiate();
        Object("Confetti", Vector3.Zero, level.Transform).AddComponent<ConfettiBehaviour>();
        LevelBehaviour.FirstTap += () => _events.Add("FirstTap");
        LevelBehaviour.Started += () => _events.Add("Started");
        LevelBehaviour.Completed += success => _events.Add($"Completed({success})");
        FinalLevelSegmentBehaviour.Result += (success, _) => _events.Add($"Result({success})");
        ConfettiBehaviour.LaunchBegin += () => _events.Add("Confetti");
        return level;
    }

    /// <summary>
    /// The gap of 1 takes half a unit off both ends of a volume: the first covers z = 0.5 to 5.5
    /// and the second 6.5 to 12.5. A racer is thus outside both between 5.5 and 6.5, and its next
    /// entry counts as a new segment. The leaves fill z = 3 to 4.5, well inside the first.
    /// </summary>
    private static LevelSegmentBehaviour[] Lane(float x) =>
    [
        Race.Lane.Obstacle<LeafyObstacle>(0, 6, x, pile => ObstacleContent.Leaves(pile, 3, 4.5f), gap: 1f),
        Race.Lane.Plain(6, 7, x, gap: 1f),
    ];

    [Fact]
    public void Initialize_SpawnsBothCharactersOnTheirLanes_AsChildrenOfTheLevel_ThenCallsBack()
    {
        var level = Level(playerZ: 1, botZ: 1);
        var sky = level.Skybox!;
        // A second sky in the same world, so the assertion on the registry can tell the level's
        // own sky from another one.
        Object("MenuSky", Vector3.Zero).AddComponent<SkySettings>();
        var calledBack = false;

        level.Initialize(() => calledBack = true);

        // No step has run since Initialize, so the callback must have come before it returned.
        Assert.True(calledBack);
        Assert.True(level.Player!.IsPlayer);
        Assert.False(level.Bot!.IsPlayer);
        Assert.Same(level.Transform, level.Player.Transform.Parent);
        Assert.Equal(new Vector3(3, 0, 1), level.Bot.Transform.Position);
        Assert.Same(level.PlayerSegments[0], level.Player.CurrentSegment);
        Assert.Same(level.BotSegments[0], level.Bot.CurrentSegment);
        Assert.Equal(ToolTypes.LeafBlower, level.Player.CurrentSpellType);
        Assert.Same(sky, RenderRegistry.For(World).Sky);
        // Derived from the leaf pile at the head of the player's lane.
        Assert.Equal(ToolTypes.LeafBlower, level.FirstToolToUse);
    }

    [Fact]
    public void ThePlayerWinning_EndsTheLevelHalfASecondOfRealTimeAfterTheResult_WithConfetti()
    {
        // Half a unit of lead is enough for the player to win, since both lanes hold the same
        // obstacle.
        var level = Level(playerZ: 1, botZ: 0.5f);
        level.Initialize(null);
        Step();

        level.OnFirstTap();
        Assert.Equal(["FirstTap", "Started"], _events);
        Assert.True(Host.StepUntil(() => _events.Contains("Result(True)"), 2000, Frame), $"the player is at {level.Player!.Transform.Position}");
        // Read in the very frame the result appears, so the difference below measures just the
        // delay between result and completion. The limit of 100 steps leaves ample room for it.
        var atResult = World.Time.RealtimeSinceStartup;
        Assert.True(Host.StepUntil(() => _events.Contains("Completed(True)"), 100, Frame));

        Assert.Equal(0.5f, World.Time.RealtimeSinceStartup - atResult, 3);
        Assert.Equal(["FirstTap", "Started", "Result(True)", "Confetti", "Completed(True)"], _events);
    }

    [Fact]
    public void TheBotWinning_EndsTheLevelWhenThePlayerCrosses_WithoutConfetti_AndThePlayerSulks()
    {
        // The bot leads by two units and wins, yet the level is lost only when the player crosses
        // too; that is why the wait is for Completed(False) and not for the bot.
        var level = Level(playerZ: 0.5f, botZ: 2.5f);
        level.Initialize(null);
        Step();

        level.OnFirstTap();
        Assert.True(Host.StepUntil(() => _events.Contains("Completed(False)"), 2000, Frame), $"the player is at {level.Player!.Transform.Position}");

        Assert.Equal(["FirstTap", "Started", "Result(False)", "Completed(False)"], _events);
        Assert.True(level.Player!.CurrentBody!.Animator.IsTriggerSet("Rejected"));
    }

    [Fact]
    public void Dispose_TearsDownThePlayerThenTheBot_SoNeitherRunsAfterTheStart()
    {
        var level = Level(playerZ: 1, botZ: 1);
        level.Initialize(null);
        Step();

        level.Dispose();
        // The tap comes after the teardown on purpose: a racer still listening for the start would
        // enable its movement here, and the steps that follow give it time to do so.
        level.OnFirstTap();
        Step(30);

        Assert.False(level.Player!.State.MovementEnabled);
        Assert.False(level.Bot!.State.MovementEnabled);
        Assert.False(level.Player.CurrentBody!.GameObject.ActiveSelf);
    }
}
