/*
 * Writes a catalog of one valid and one broken level into a temporary folder and loads both
 * through a race scene. The broken one is registered like any other and fails only when its
 * template is requested.
 */
using Engine.Core;
using YardDash.Game.Levels;

namespace YardDash.Tests.Levels;

/// <summary>A level file that does not validate fails where its template is looked up, with the file's one line, each time.</summary>
public sealed class LevelLoadFailureTests : IDisposable
{
    /// <summary>
    /// The player lane must stay ahead of the bot lane, because the test breaks the first "leaves"
    /// it finds in this text.
    /// </summary>
    private const string Good = """
        {
          "requiredTools": ["LeafBlower", "WaterTank", "Scythe"],
          "sky": { "top": "#3A8EE6", "horizon": "#BFE6FF" },
          "decorationSeed": 5,
          "lanes": {
            "player": [ {"length": 3, "obstacle": "leaves", "size": "small"}, {"length": 3} ],
            "bot":    [ {"length": 3, "obstacle": "leaves", "size": "small"}, {"length": 3} ]
          }
        }
        """;

    private readonly string _folder = Directory.CreateTempSubdirectory("yarddash-levels-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void AMalformedLevel_FailsAtItsLoad_WithItsOneLineMessage_AndTheOthersStillBuild()
    {
        File.WriteAllText(Path.Combine(_folder, LevelCatalog.ListFileName), """{"levels": ["Good", "Pond"]}""");
        File.WriteAllText(Path.Combine(_folder, "Level_Good.json"), Good);
        // The player's first obstacle only: the bot's lane stays valid, so the error is the obstacle's own.
        var first = Good.IndexOf("leaves", StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(_folder, "Level_Pond.json"), Good[..first] + "snow" + Good[(first + "leaves".Length)..]);
        using var scene = new RaceScene(LevelCatalog.Load(_folder));

        // The name is known although the file is invalid, which shows that validation waits for
        // the load.
        Assert.True(scene.World.Resources.Contains("Levels/Level_Pond"));
        var failure = Assert.Throws<LevelFileException>(() => scene.World.Resources.Load("Levels/Level_Pond"));
        // A second request must fail in the same way, rather than return null or a half-built
        // template left by the first.
        var again = Assert.Throws<LevelFileException>(() => scene.World.Resources.Load("Levels/Level_Pond"));

        // The path counts segments from zero, so player[0] is the first entry of the player's
        // lane.
        Assert.Equal("Level_Pond.json: lanes.player[0].obstacle: 'snow' is not one of leaves, mud, grass", failure.Message);
        Assert.Equal(failure.Message, again.Message);
        Assert.DoesNotContain('\n', failure.Message);
        Assert.NotNull(scene.Load("Good").Player);
    }
}
