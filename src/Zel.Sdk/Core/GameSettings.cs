namespace Zel.Sdk.Core;

/// <summary>The game's own SDK settings, filled in by its developers; the controller turns them into a <see cref="ZelGmGameSettings"/>.</summary>
public sealed record GameSettings
{
    /// <summary>The app's id in the App Store (used on iOS).</summary>
    public string AppStoreId { get; init; } = "";

    /// <summary>Progress steps survive app restarts.</summary>
    public bool PersistentProgressEnabled { get; init; }

    /// <summary>Not a developer setting: copied into the game settings as it stands.</summary>
    public bool SubscriptionEnabled { get; } = false;

    /// <summary>Not a developer setting: copied into the game settings as it stands.</summary>
    public bool LegacyMarketingEnabled { get; } = true;
}
