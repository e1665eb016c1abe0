using TrackerServer.Protocol;

namespace TrackerServer.Storage.Repositories;

/// <summary>Players: one per game and device id, with the device facts of its latest "initialize".</summary>
internal sealed class PlayerRepository
{
    internal readonly record struct PlayerRow(long Id, int? AbTestId, int? AbTestGroup);

    // The caches of each data file are used only by whoever runs that file's batch (one thread at a time) and are bounded.
    // Players never change game or device and are never deleted, so a cached row stays right; a rolled-back
    // transaction may have undone cached inserts or an issued id, so any rollback drops the file's caches.
    // The device cache holds a hash of the device id, not the text: a cache of strings kept every new device's id
    // alive past its request, and under a stream of new devices the young collections copied them all and scanned
    // the cache for them, about half of the time the server stood in collections. The hash can be shared by two
    // devices, so the update of a cached player also checks the device id and, when it is another's, the device
    // goes the uncached way.
    private const int MaxCachedPlayers = 200_000;

    private sealed class FileState
    {
        public readonly Dictionary<long, int> GameOfPlayer = new();
        public readonly Dictionary<(int GameId, long DeviceHash), PlayerRow> PlayerOfDevice = new();
        public long SeenRollbacks;
        public long? LastIssuedId;
    }

    private readonly Func<string, long> _deviceHash;

    /// <param name="deviceHash">The hash of device ids in the cache (by default <see cref="HashDevice"/>).</param>
    public PlayerRepository(Func<string, long>? deviceHash = null) => _deviceHash = deviceHash ?? HashDevice;

    private readonly FileState?[] _files = new FileState?[TrackerStorage.MaxDataFiles];

    // Ids are issued per data file as the next number above every id stored in it (players are never deleted, so
    // ids are never reused and never 0) whose remainder modulo the number of files is the file's index: the id
    // names the file of its player. With one data file that is simply the next id. A new device costs one INSERT;
    // a device already registered (its insert is ignored) is looked up once and then served from the cache.
    private const string InsertSql = """
        INSERT INTO players (id, game_id, device_id, created_ms, last_seen_ms, init_count, client_api_version, platform, environment,
                             user_age, lang, device_model, device_os, client_version, ref_source, adjust_id, advertiser_id,
                             ab_test_id, ab_test_group)
        VALUES ($id, $game, $device, $now, $now, 1, $api, $platform, $env, $age, $lang, $model, $os, $version, $ref, $adjust, $adv,
                $abId, $abGroup)
        ON CONFLICT (game_id, device_id) DO NOTHING;
        """;

    private const string LastIdSql = "SELECT MAX(id) FROM players;";

    private const string FindSql = "SELECT id, ab_test_id, ab_test_group FROM players WHERE game_id = $game AND device_id = $device;";

    // The device facts are the latest received (every request, with its fields, is also in the request log).
    private const string UpdateSql = """
        UPDATE players SET
            last_seen_ms = $now, init_count = init_count + 1, client_api_version = $api, platform = $platform,
            environment = $env, user_age = $age, lang = $lang, device_model = $model, device_os = $os,
            client_version = $version, ref_source = $ref, adjust_id = $adjust,
            advertiser_id = COALESCE($adv, advertiser_id), ab_test_id = $abId, ab_test_group = $abGroup
        WHERE id = $id AND device_id = $device;
        """;

    private const string ExistsSql = "SELECT 1 FROM players WHERE id = $player AND game_id = $game;";

    /// <summary>
    /// Registers an "initialize": a new player for a new (game, device), otherwise the existing one with its facts
    /// updated. The A/B assignment of an existing player is kept while the game's test id stays the same; a new
    /// test id reassigns it to <paramref name="abTestGroup"/>. <paramref name="isNew"/> tells whether the player was created.
    /// </summary>
    public PlayerRow Register(WriteContext w, int gameId, long nowMs, string clientApiVersion, InitializeRequest r,
        int? abTestId, int? abTestGroup, out bool isNew)
    {
        isNew = false;
        var state = State(w);
        var key = (gameId, _deviceHash(r.DeviceId));
        if (state.PlayerOfDevice.TryGetValue(key, out var cached) && Update(w, cached, nowMs, clientApiVersion, r, abTestId,
                abTestGroup) is { } known)
        {
            Remember(state, key, known);
            return known;
        }

        var id = NextId(w, state);
        Bind(w.Command(InsertSql), nowMs, clientApiVersion, r, abTestId, abTestGroup).With("$game", gameId).With("$id", id)
            .ExecuteNonQuery();
        if (w.Changes == 1)
        {
            state.LastIssuedId = id;
            isNew = true;
            var created = new PlayerRow(id, abTestId, abTestGroup);
            Remember(state, key, created);
            return created;
        }
        var row = Update(w, Find(w, gameId, r.DeviceId), nowMs, clientApiVersion, r, abTestId, abTestGroup)
            ?? throw new InvalidOperationException("A player that blocked the insert did not take the update.");
        Remember(state, key, row);
        return row;
    }

    /// <summary>A 64-bit FNV-1a hash of the device id's characters.</summary>
    public static long HashDevice(string deviceId)
    {
        var hash = 14695981039346656037UL;
        foreach (var c in deviceId) hash = (hash ^ c) * 1099511628211UL;
        return (long)hash;
    }

    // Updates the player's facts when the row is this device's; null when it belongs to another device.
    private static PlayerRow? Update(WriteContext w, PlayerRow existing, long nowMs, string clientApiVersion, InitializeRequest r,
        int? abTestId, int? abTestGroup)
    {
        var row = existing.AbTestId == abTestId ? existing : existing with { AbTestId = abTestId, AbTestGroup = abTestGroup };
        Bind(w.Command(UpdateSql), nowMs, clientApiVersion, r, row.AbTestId, row.AbTestGroup).With("$id", row.Id).ExecuteNonQuery();
        return w.Changes == 1 ? row : null;
    }

    /// <summary>Whether <paramref name="playerId"/> was issued to <paramref name="gameId"/>.</summary>
    public bool Exists(WriteContext w, long playerId, int gameId)
    {
        var state = State(w);
        if (state.GameOfPlayer.TryGetValue(playerId, out var knownGame)) return knownGame == gameId;
        if (w.Command(ExistsSql).With("$player", playerId).With("$game", gameId).ExecuteScalarInt64() is null) return false;
        if (state.GameOfPlayer.Count >= MaxCachedPlayers) state.GameOfPlayer.Clear();
        state.GameOfPlayer[playerId] = gameId;
        return true;
    }

    private static long NextId(WriteContext w, FileState state)
    {
        var last = state.LastIssuedId ??= w.Command(LastIdSql).ExecuteScalarInt64() ?? 0;
        long count = w.DataFileCount;
        var next = last + 1;
        next += ((w.DataFile - next) % count + count) % count;
        return next;
    }

    private static PlayerRow Find(WriteContext w, int gameId, string deviceId)
    {
        var statement = w.Command(FindSql).With("$game", gameId).With("$device", deviceId);
        try
        {
            if (!statement.Read()) throw new InvalidOperationException("A player that blocked the insert is not there.");
            return new PlayerRow(statement.GetInt64(0), statement.GetNullableInt32(1), statement.GetNullableInt32(2));
        }
        finally
        {
            statement.Reset();
        }
    }

    private static Statement Bind(Statement s, long nowMs, string clientApiVersion, InitializeRequest r, int? abTestId,
        int? abTestGroup) =>
        s.With("$device", r.DeviceId).With("$now", nowMs).With("$api", clientApiVersion)
            .With("$platform", r.Platform).With("$env", r.Environment).With("$age", r.UserAge).With("$lang", r.Lang)
            .With("$model", r.DeviceModel).With("$os", r.DeviceOs).With("$version", r.ClientVersion).With("$ref", r.RefSource)
            .With("$adjust", r.AdjustId).With("$adv", r.AdvertiserId).With("$abId", abTestId).With("$abGroup", abTestGroup);

    private static void Remember(FileState state, (int, long) device, PlayerRow row)
    {
        if (state.PlayerOfDevice.Count >= MaxCachedPlayers) state.PlayerOfDevice.Clear();
        if (state.GameOfPlayer.Count >= MaxCachedPlayers) state.GameOfPlayer.Clear();
        state.PlayerOfDevice[device] = row;
        state.GameOfPlayer[row.Id] = device.Item1;
    }

    private FileState State(WriteContext w)
    {
        var state = _files[w.DataFile] ??= new FileState();
        if (w.Rollbacks == state.SeenRollbacks) return state;
        state.PlayerOfDevice.Clear();
        state.GameOfPlayer.Clear();
        state.LastIssuedId = null;
        state.SeenRollbacks = w.Rollbacks;
        return state;
    }
}
