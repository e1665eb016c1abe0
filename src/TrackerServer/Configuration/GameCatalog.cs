using System.Buffers;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using TrackerServer.Protocol;

namespace TrackerServer.Configuration;

/// <summary>A configured game, resolved once at start: its answer texts and its key's bytes are prepared.</summary>
internal sealed class GameEntry
{
    public GameEntry(GameOptions options)
    {
        GameId = options.GameId;
        Name = options.Name ?? $"game {options.GameId}";
        SecretKey = Encoding.UTF8.GetBytes(options.SecretKey ?? "");
        // Every "initialize" answer carries both texts as JSON strings; escaped once here rather than per answer.
        GameSettingsJsonText = AnswerText(options.GameSettingsJson ?? GameSettingsJsonWriter.Write(options.GameSettings));
        RemoteSettingsJsonText = AnswerText(string.IsNullOrEmpty(options.RemoteSettingsJson) ? "{}" : options.RemoteSettingsJson);
        AbTest = options.AbTest;
        QualitySetting = options.QualitySetting;
    }

    public int GameId { get; }
    public string Name { get; }
    /// <summary>The secret key as UTF-8.</summary>
    public byte[] SecretKey { get; }
    /// <summary>The game's settings and its remote settings as JSON texts, escaped as the answers write JSON strings.</summary>
    public JsonEncodedText GameSettingsJsonText { get; }
    public JsonEncodedText RemoteSettingsJsonText { get; }
    public AbTestOptions? AbTest { get; }
    public int? QualitySetting { get; }

    private static JsonEncodedText AnswerText(string json) => JsonEncodedText.Encode(json, AnswerWriter.Options.Encoder);

    /// <summary>
    /// The stable group (1..Groups) of a device in this game's A/B test: a 64-bit FNV-1a hash of the game id, the
    /// test id and the device id's UTF-16 code units, finished with a strong bit mix so that the remainder spreads
    /// evenly. The same on every run and platform; cheap enough to compute for every "initialize".
    /// </summary>
    public int AbTestGroupFor(string deviceId)
    {
        var test = AbTest ?? throw new InvalidOperationException("The game has no A/B test.");
        const ulong prime = 1099511628211;
        var hash = 14695981039346656037;
        hash = (hash ^ (uint)GameId) * prime;
        hash = (hash ^ (uint)test.Id) * prime;
        foreach (var c in deviceId) hash = (hash ^ c) * prime;
        // The finaliser of SplitMix64: every input bit reaches every output bit.
        hash = (hash ^ (hash >> 30)) * 0xBF58476D1CE4E5B9;
        hash = (hash ^ (hash >> 27)) * 0x94D049BB133111EB;
        hash ^= hash >> 31;
        return (int)(hash % (ulong)test.Groups) + 1;
    }
}

/// <summary>The games the server accepts, and the check of a request's game id and secret key.</summary>
internal sealed class GameCatalog
{
    // What an unknown game's key is compared with, so that an unknown game costs a comparison too.
    private static readonly byte[] UnknownGameKey = new byte[32];

    private readonly Dictionary<int, GameEntry> _games;

    public GameCatalog(TrackerOptions options)
    {
        _games = options.Games.Values.Select(g => new GameEntry(g)).ToDictionary(g => g.GameId);
    }

    public IReadOnlyCollection<GameEntry> Games => _games.Values;

    /// <summary>
    /// The game when <paramref name="gameId"/> is configured and <paramref name="secretKey"/> is its key. Every
    /// byte of the configured key is compared whatever was given, so the time depends on neither key's content
    /// (nor on how much of it matches); an unknown game costs the same comparison.
    /// </summary>
    public GameEntry? Authenticate(int gameId, string secretKey)
    {
        var known = _games.TryGetValue(gameId, out var game);
        var expected = known ? game!.SecretKey : UnknownGameKey;
        var byteCount = Encoding.UTF8.GetMaxByteCount(secretKey.Length);
        byte[]? rented = null;
        var buffer = byteCount <= 512 ? stackalloc byte[512] : (rented = ArrayPool<byte>.Shared.Rent(byteCount));
        var length = Encoding.UTF8.GetBytes(secretKey, buffer);
        var matches = FixedTimeMatches(buffer[..length], expected);
        CryptographicOperations.ZeroMemory(buffer[..length]);
        if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        return known && matches ? game : null;
    }

    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.NoOptimization)]
    private static bool FixedTimeMatches(ReadOnlySpan<byte> given, ReadOnlySpan<byte> expected)
    {
        var difference = given.Length ^ expected.Length;
        for (var i = 0; i < expected.Length; i++) difference |= expected[i] ^ (i < given.Length ? given[i] : 0);
        return difference == 0;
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
