namespace Engine.Configuration;

/// <summary>The SDK's identity at the tracker (section "sdk"); its game settings record is bound from "sdk:gameSettings".</summary>
public sealed record SdkSettings
{
    public const string GameSettingsSection = "sdk:gameSettings";

    public int GameId { get; init; }

    public string SecretKey { get; init; } = "";
}
