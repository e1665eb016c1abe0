using System.Collections.Concurrent;

namespace TrackerServer.Storage.PostgreSql;

/// <summary>
/// The players that the writers of this process have seen committed, with their game: a unit checks a player id
/// here before it asks the database. Players are never deleted and never change game, so an entry stays right
/// whichever process stored the player; only committed players are added, so a rollback leaves nothing wrong here.
/// Bounded: when full it starts over.
/// </summary>
internal sealed class PostgreSqlKnownPlayers
{
    private const int MaxPlayers = 500_000;
    private readonly ConcurrentDictionary<long, int> _gameOfPlayer = new();

    public bool TryGetGame(long playerId, out int gameId) => _gameOfPlayer.TryGetValue(playerId, out gameId);

    public void AddCommitted(Dictionary<long, int> players)
    {
        if (_gameOfPlayer.Count + players.Count > MaxPlayers) _gameOfPlayer.Clear();
        foreach (var (player, game) in players) _gameOfPlayer[player] = game;
    }
}
