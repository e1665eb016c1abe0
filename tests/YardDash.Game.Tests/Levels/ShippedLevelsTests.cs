/*
 * Checks the shipped levels as a set: that they validate, that list and folder agree, and that the
 * levels grow and vary. The catalogue is loaded once and shared by the tests, while the level
 * files are read when a test asks for them. Most rules compare neighbours in play order, so moving
 * a level in the list can fail a test although no level file changed.
 */
using YardDash.Game.Levels;

namespace YardDash.Game.Tests.Levels;

/// <summary>The levels copied beside the build, read from the default folder as the game reads them.</summary>
public sealed class ShippedLevelsTests
{
    private static readonly LevelCatalog Catalog = LevelCatalog.Load();

    /// <summary>
    /// Reads and checks the files again on each use, so a test that needs the levels more than once
    /// keeps them in a local.
    /// </summary>
    private static IReadOnlyList<LevelFile> Levels => Catalog.Levels.Select(Catalog.ReadLevel).ToList();

    public static TheoryData<string> Names => new(LevelCatalog.Load().Levels);

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryListedLevel_Validates(string name)
    {
        var result = Catalog.TryReadLevel(name);

        Assert.True(result.Succeeded, result.Error);
        Assert.Equal(name, result.Value.Name);
    }

    [Fact]
    public void TheList_NamesAtLeastTwentyLevels_AndEveryLevelFileOfTheFolder()
    {
        Assert.Equal(LevelCatalog.DefaultFolder, Catalog.Folder);
        Assert.True(Catalog.Levels.Count >= 20, $"only {Catalog.Levels.Count} levels are listed");
        // Both sides are sorted the same way, because the list is in play order and the folder's
        // order is not guaranteed. An unlisted file fails here as much as a listed one that is
        // missing.
        var files = Directory.GetFiles(Catalog.Folder, "Level_*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(Catalog.Levels.Select(LevelFileReader.FileNameOf).Order(StringComparer.Ordinal), files);
    }

    [Fact]
    public void TheLevelsGrow_FromThreeObstaclesPerLaneToTwelveOrMore()
    {
        var counts = Levels.Select(level => level.PlayerLane.ObstacleCount).ToList();

        Assert.Equal(3, counts[0]);
        Assert.True(counts[^1] >= 12, $"the last level has {counts[^1]} obstacles per lane");
        for (var i = 1; i < counts.Count; i++)
        {
            // With the next check this allows a step of 0, 1 or 2: after 5 obstacles a level may
            // have 5, 6 or 7.
            Assert.True(counts[i] >= counts[i - 1], $"{Catalog.Levels[i]} has {counts[i]} obstacles, fewer than the {counts[i - 1]} of {Catalog.Levels[i - 1]}");
            Assert.True(counts[i] - counts[i - 1] <= 2, $"{Catalog.Levels[i]} jumps from {counts[i - 1]} to {counts[i]} obstacles");
        }
    }

    [Fact]
    public void EveryLevel_MixesAllThreeKinds_AndNoTwoNeighboursRepeatAnOrder()
    {
        var kinds = Levels.Select(level => level.PlayerLane.Obstacles.Select(obstacle => obstacle.Kind).ToList()).ToList();

        for (var i = 0; i < kinds.Count; i++)
        {
            Assert.True(kinds[i].Distinct().Count() == 3, $"{Catalog.Levels[i]} does not use all three obstacle kinds");
            if (i > 0)
                Assert.False(kinds[i].SequenceEqual(kinds[i - 1]), $"{Catalog.Levels[i]} repeats the obstacle order of {Catalog.Levels[i - 1]}");
        }

        // Sizes are gathered over all levels together, so a single level need not use all three.
        var sizes = Levels.SelectMany(level => level.PlayerLane.Obstacles.Select(obstacle => obstacle.Size)).Distinct();
        Assert.Equal(3, sizes.Count());
    }

    [Fact]
    public void EveryLevel_HasItsOwnSkyAndYard()
    {
        var levels = Levels;

        Assert.Equal(levels.Count, levels.Select(level => level.Sky).Distinct().Count());
        Assert.Equal(levels.Count, levels.Select(level => level.DecorationSeed).Distinct().Count());
    }
}
