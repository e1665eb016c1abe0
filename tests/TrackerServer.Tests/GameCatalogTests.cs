/*
 * Builds a small catalog in memory, with one game and one A/B test of four groups, and checks it
 * without starting a server. A call to Authenticate that returns null means the pair of game id
 * and key was refused.
 */
using TrackerServer.Configuration;

namespace TrackerServer.Tests;

public sealed class GameCatalogTests
{
    private static GameCatalog Catalog() => new(new TrackerOptions
    {
        Games = new(StringComparer.Ordinal)
        {
            ["7"] = new GameOptions { GameId = 7, SecretKey = "s3cret-käy", AbTest = new AbTestOptions { Id = 3, Groups = 4 } },
        },
    });

    [Theory]
    [InlineData(7, "s3cret-käy", true)]
    [InlineData(7, "s3cret-käx", false)] // same length, last character differs
    [InlineData(7, "s3cret-kä", false)] // a prefix
    [InlineData(7, "s3cret-käyy", false)] // the key and more
    [InlineData(7, "S3CRET-KÄY", false)]
    [InlineData(7, "", false)]
    [InlineData(8, "s3cret-käy", false)] // the key of another game id
    public void The_key_must_match_exactly(int gameId, string key, bool accepted) =>
        Assert.Equal(accepted, Catalog().Authenticate(gameId, key) is not null);

    [Fact]
    public void A_long_given_key_is_refused_without_failing() =>
        Assert.Null(Catalog().Authenticate(7, new string('k', 10_000)));

    [Fact]
    public void Groups_are_stable_and_cover_every_group_evenly()
    {
        var game = Catalog().Games.Single();
        // Groups are numbered from 1 to 4, so slot 0 has to stay empty and a group above 4 would
        // throw here.
        var counts = new int[5];
        for (var i = 0; i < 4000; i++) counts[game.AbTestGroupFor($"device-{i}")]++;

        Assert.Equal(0, counts[0]);
        // 4000 devices over 4 groups average 1000 each; the range allows 150 either way.
        Assert.All(counts[1..], c => Assert.InRange(c, 850, 1150));
        Assert.Equal(game.AbTestGroupFor("device-17"), Catalog().Games.Single().AbTestGroupFor("device-17"));
    }
}
