using System.Text;

namespace Engine.Configuration;

/// <summary>The SDK's identity at the tracker (section "sdk"); its game settings record is bound from "sdk:gameSettings".</summary>
public sealed record SdkSettings
{
    public const string GameSettingsSection = "sdk:gameSettings";

    public int GameId { get; init; }

    /// <summary>Kept out of the record's text form, so the settings can be logged.</summary>
    public string SecretKey { get; init; } = "";

    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append("GameId = ").Append(GameId).Append(", SecretKey = ").Append(SecretKey.Length == 0 ? "(none)" : "***");
        return true;
    }
}
