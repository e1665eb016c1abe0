using TrackerServer.Storage.PostgreSql;

namespace TrackerServer.Tests.PostgreSql;

public sealed class PostgreSqlKnownPlayersTests
{
    // Every initialize of a known device adds its player again: only new players may count toward the bound, and
    // the bound must still hold for new ones.
    [Fact]
    public void Players_seen_again_do_not_fill_the_cache_and_new_ones_past_the_bound_empty_it()
    {
        var known = new PostgreSqlKnownPlayers(maxPlayers: 4);
        known.AddCommitted(new Dictionary<long, int> { [1] = 10, [2] = 10, [3] = 20 });
        for (var i = 0; i < 5; i++) known.AddCommitted(new Dictionary<long, int> { [1] = 10, [3] = 20 });

        Assert.True(known.TryGetGame(3, out var game));
        Assert.Equal(20, game);
        known.AddCommitted(new Dictionary<long, int> { [4] = 10 });
        Assert.True(known.TryGetGame(1, out _));

        known.AddCommitted(new Dictionary<long, int> { [5] = 10 });
        Assert.False(known.TryGetGame(1, out _));
        Assert.False(known.TryGetGame(5, out _));
        known.AddCommitted(new Dictionary<long, int> { [6] = 30 });
        Assert.True(known.TryGetGame(6, out game));
        Assert.Equal(30, game);
    }
}
