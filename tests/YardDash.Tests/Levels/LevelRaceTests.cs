using YardDash.Game.Levels;
using YardDash.Game.Race.Level;
using Xunit.Abstractions;

namespace YardDash.Tests.Levels;

/// <summary>
/// Every shipped level raced headless through the real templates, physics, tools and obstacles: after the tap, a
/// scripted player clicks the counter tool of each obstacle on the tool bar as soon as it is on that segment, and
/// the race must reach the finish and complete.
/// </summary>
public sealed class LevelRaceTests(ITestOutputHelper output)
{
    public static TheoryData<string> Names => new(LevelCatalog.Load().Levels);

    [Theory]
    [MemberData(nameof(Names))]
    public void PickingTheCounterToolOnEverySegment_ThePlayerReachesTheFinish_AndTheLevelCompletes(string name)
    {
        using var scene = new RaceScene();
        bool? result = null;
        LevelBehaviour.Completed += won => result = won;
        var level = scene.Load(name);
        var player = level.Player!;
        var bot = level.Bot!;
        scene.Tap();

        var frames = scene.World.Time.FrameCount;
        scene.PlayUntil(() => result is not null);
        frames = scene.World.Time.FrameCount - frames;

        output.WriteLine($"{name}: {frames * RaceScene.Frame:F1} s, player at z {player.Transform.Position.Z:F2} segment {player.CurrentSegmentIndex}/{level.PlayerSegments.Length}, bot at z {bot.Transform.Position.Z:F2}, result {result}");
        Assert.True(player.HasReachedFinishLine, $"the player stopped at z {player.Transform.Position.Z:F2} on segment {player.CurrentSegmentIndex}");
        Assert.NotNull(result);
    }
}
