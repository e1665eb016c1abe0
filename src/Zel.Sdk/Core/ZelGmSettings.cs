using System.Text;

namespace Zel.Sdk.Core;

/// <summary>
/// What the game hands the SDK from its settings (never from source): the game's identity at the tracker, the
/// tracker's base address and the game's own SDK settings. The composition root fills it.
/// </summary>
public sealed record ZelGmSettings
{
    /// <summary>The address of a tracker running beside the game on loopback; the default when nothing is set.</summary>
    public const string LocalTrackerUrl = "http://127.0.0.1:5080/tracker";

    public int GameId { get; init; }

    /// <summary>Sent with every request; kept out of <see cref="ToString"/> so the record can be logged.</summary>
    public string SecretKey { get; init; } = "";

    /// <summary>Endpoint addresses are this, a slash and the endpoint name.</summary>
    public string TrackerUrl { get; init; } = LocalTrackerUrl;

    public GameSettings GameSettings { get; init; } = new();

    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append("GameId = ").Append(GameId)
            .Append(", SecretKey = ").Append(SecretKey.Length == 0 ? "(none)" : "(set)")
            .Append(", TrackerUrl = ").Append(TrackerUrl)
            .Append(", GameSettings = ").Append(GameSettings);
        return true;
    }
}
