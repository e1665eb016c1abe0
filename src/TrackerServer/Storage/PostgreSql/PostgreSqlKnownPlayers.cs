using System.Collections.Concurrent;

namespace TrackerServer.Storage.PostgreSql;

/// <summary>
/// The players that the writers of this process have seen committed, with their game: a unit checks a player id
/// here before it asks the database. Players are never deleted and never change game, so an entry stays right
/// whichever process stored the player; only committed players are added, so a rollback leaves nothing wrong here.
/// Bounded: when full it starts over.
/// </summary>
internal sealed class PostgreSqlKnownPlayers(int maxPlayers = PostgreSqlKnownPlayers.DefaultMaxPlayers)
{
    public const int DefaultMaxPlayers = 500_000;

    private readonly ConcurrentDictionary<long, int> _gameOfPlayer = new();
    // Counted apart: the dictionary's own count takes every one of its locks, and each writer adds after each commit.
    private int _added;

    public bool TryGetGame(long playerId, out int gameId) => _gameOfPlayer.TryGetValue(playerId, out gameId);

    public void AddCommitted(Dictionary<long, int> players)
    {
        var added = 0;
        foreach (var (player, game) in players)
            if (_gameOfPlayer.TryAdd(player, game)) added++;
        if (added > 0 && Interlocked.Add(ref _added, added) > maxPlayers)
        {
            _gameOfPlayer.Clear();
            Interlocked.Exchange(ref _added, 0);
        }
    }
}
