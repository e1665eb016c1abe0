using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace TrackerServer.Configuration;

/// <summary>A configured game, resolved once at start: its answer texts are prepared, its key is hashed.</summary>
internal sealed class GameEntry
{
    public GameEntry(GameOptions options)
    {
        GameId = options.GameId;
        Name = options.Name ?? $"game {options.GameId}";
        SecretKeyHash = SHA256.HashData(Encoding.UTF8.GetBytes(options.SecretKey ?? ""));
        GameSettingsJson = options.GameSettingsJson ?? GameSettingsJsonWriter.Write(options.GameSettings);
        RemoteSettingsJson = string.IsNullOrEmpty(options.RemoteSettingsJson) ? "{}" : options.RemoteSettingsJson;
        AbTest = options.AbTest;
        QualitySetting = options.QualitySetting;
    }

    public int GameId { get; }
    public string Name { get; }
    public byte[] SecretKeyHash { get; }
    public string GameSettingsJson { get; }
    public string RemoteSettingsJson { get; }
    public AbTestOptions? AbTest { get; }
    public int? QualitySetting { get; }

    /// <summary>The stable group (1..Groups) of a device in this game's A/B test.</summary>
    public int AbTestGroupFor(string deviceId)
    {
        var test = AbTest ?? throw new InvalidOperationException("The game has no A/B test.");
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes($"{GameId}:{test.Id}:{deviceId}"), hash);
        var value = BitConverter.ToUInt32(hash[..4]);
        return (int)(value % (uint)test.Groups) + 1;
    }
}

/// <summary>The games the server accepts, and the check of a request's game id and secret key.</summary>
internal sealed class GameCatalog
{
    private static readonly byte[] UnknownGameHash = SHA256.HashData("\0unknown game\0"u8);
    private readonly Dictionary<int, GameEntry> _games;

    public GameCatalog(TrackerOptions options)
    {
        _games = options.Games.Values.Select(g => new GameEntry(g)).ToDictionary(g => g.GameId);
    }

    public IReadOnlyCollection<GameEntry> Games => _games.Values;

    /// <summary>
    /// The game when <paramref name="gameId"/> is configured and <paramref name="secretKey"/> is its key.
    /// The key is compared in constant time (as SHA-256 digests, so its length does not leak either), and an
    /// unknown game costs the same comparison.
    /// </summary>
    public GameEntry? Authenticate(int gameId, string secretKey)
    {
        var known = _games.TryGetValue(gameId, out var game);
        Span<byte> given = stackalloc byte[32];
        var byteCount = Encoding.UTF8.GetMaxByteCount(secretKey.Length);
        var rented = ArrayPool<byte>.Shared.Rent(byteCount);
        try
        {
            var length = Encoding.UTF8.GetBytes(secretKey, rented);
            SHA256.HashData(rented.AsSpan(0, length), given);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(rented);
            ArrayPool<byte>.Shared.Return(rented);
        }
        var matches = CryptographicOperations.FixedTimeEquals(given, known ? game!.SecretKeyHash : UnknownGameHash);
        return known && matches ? game : null;
    }
}

/// <summary>Writes the game settings record with its members in the protocol's order.</summary>
internal static class GameSettingsJsonWriter
{
    public static string Write(GameSettingsOptions s)
    {
        var buffer = new ArrayBufferWriter<byte>(512);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            WriteText(w, "adjustFirstOpenEvent", s.AdjustFirstOpenEvent);
            WriteText(w, "adjustFirstLevelCompletedEvent", s.AdjustFirstLevelCompletedEvent);
            WriteText(w, "adjustInterstitialAttemptEvent", s.AdjustInterstitialAttemptEvent);
            WriteText(w, "adjustInterstitialShowEvent", s.AdjustInterstitialShowEvent);
            WriteText(w, "adjustRewardedShowEvent", s.AdjustRewardedShowEvent);
            WriteText(w, "adjustPaymentInitEvent", s.AdjustPaymentInitEvent);
            WriteText(w, "adjustGiftEvent", s.AdjustGiftEvent);
            w.WriteNumber("minClientVersion", s.MinClientVersion);
            WriteText(w, "appStoreId", s.AppStoreId);
            w.WriteBoolean("trackProgress", s.TrackProgress);
            w.WriteBoolean("pushEnabled", s.PushEnabled);
            w.WriteBoolean("liveTuneEnabled", s.LiveTuneEnabled);
            w.WriteBoolean("subscriptionEnabled", s.SubscriptionEnabled);
            w.WriteBoolean("leaderboardEnabled", s.LeaderboardEnabled);
            w.WriteBoolean("legacyMarketingEnabled", s.LegacyMarketingEnabled);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteText(Utf8JsonWriter w, string name, string? value)
    {
        if (value is not null) w.WriteString(name, value);
    }
}
