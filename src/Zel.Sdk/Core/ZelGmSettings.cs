using System.Text;
using Engine.Configuration;

namespace Zel.Sdk.Core;

/// <summary>
/// What the game hands the SDK from its settings (never from source): the game's identity at the tracker, the
/// tracker's base address and the game's own SDK settings. The composition root fills it.
/// </summary>
public sealed record ZelGmSettings
{
    /// <summary>The address of a tracker running beside the game on loopback; the default when nothing is set.</summary>
    public static readonly string LocalTrackerUrl = new TrackerSettings().BaseAddress;

    public int GameId { get; init; }

    /// <summary>Sent with every request; kept out of <see cref="ToString"/> so the record can be logged.</summary>
    public string SecretKey { get; init; } = "";

    /// <summary>Endpoint addresses are this, a slash and the endpoint name.</summary>
    public string TrackerUrl { get; init; } = LocalTrackerUrl;

    public GameSettings GameSettings { get; init; } = new();

    /// <summary>
    /// The SDK's settings from the game's: "sdk:gameId", "sdk:secretKey", "tracker:baseAddress" and the section
    /// "sdk:gameSettings" ("appStoreId", "persistentProgressEnabled").
    /// </summary>
    public static ZelGmSettings From(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new ZelGmSettings
        {
            GameId = settings.Sdk.GameId,
            SecretKey = settings.Sdk.SecretKey,
            TrackerUrl = string.IsNullOrWhiteSpace(settings.Tracker.BaseAddress) ? LocalTrackerUrl : settings.Tracker.BaseAddress.Trim(),
            GameSettings = settings.Bind<GameSettings>(SdkSettings.GameSettingsSection),
        };
    }

    /// <summary>The game settings record the SDK starts from, before the tracker's are merged in.</summary>
    public ZelGmGameSettings CreateGameSettings(string storeId) =>
        new(storeId, GameSettings.LegacyMarketingEnabled, GameSettings.SubscriptionEnabled, GameSettings.PersistentProgressEnabled);

    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append("GameId = ").Append(GameId)
            .Append(", SecretKey = ").Append(SecretKey.Length == 0 ? "(none)" : "(set)")
            .Append(", TrackerUrl = ").Append(TrackerUrl)
            .Append(", GameSettings = ").Append(GameSettings);
        return true;
    }
}
