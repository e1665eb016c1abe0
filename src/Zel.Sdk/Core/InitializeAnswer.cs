using Engine.Storage;
using Zel.Foundation.Utils;

namespace Zel.Sdk.Core;

/// <summary>
/// The members of an accepted "initialize" answer that the SDK takes over. An answer without a non-zero integer
/// "playerId" or a readable "gameSettings" text is not usable: it is treated as a failed attempt and retried,
/// rather than leaving the SDK half-initialized.
/// </summary>
internal sealed record InitializeAnswer(long PlayerId, (int TestId, int Group)? AbTest, ZelGmGameSettings GameSettings, DateTime? ServerTime)
{
    public static bool TryRead(Dictionary<string, object?> answer, out InitializeAnswer accepted, out string? problem)
    {
        accepted = null!;
        if (!answer.TryGetValue("playerId", out var idValue) || idValue is not long playerId)
            return Fail("\"playerId\" is missing or not an integer", out problem);
        if (playerId == 0)
            return Fail("\"playerId\" is 0", out problem);

        (int, int)? abTest = null;
        if (answer.TryGetValue("abTestId", out var testValue))
        {
            if (!TryInt32(testValue, out var testId) || !answer.TryGetValue("abTestGroup", out var groupValue) || !TryInt32(groupValue, out var group))
                return Fail("\"abTestId\" comes without integer \"abTestId\" and \"abTestGroup\"", out problem);
            abTest = (testId, group);
        }

        if (!answer.TryGetValue(ZelGm.GameSettingsKey, out var settingsValue) || settingsValue is not string settingsText)
            return Fail("\"gameSettings\" is missing or not a text", out problem);
        ZelGmGameSettings? settings;
        try
        {
            settings = RecordSerializer.FromJson<ZelGmGameSettings>(settingsText);
        }
        catch (ArgumentException e)
        {
            return Fail("\"gameSettings\" is not a game settings record: " + e.Message, out problem);
        }

        // "serverTime" is optional; a value that is no time after 1970 is left out like a missing one.
        DateTime? serverTime = null;
        if (answer.TryGetValue(ZelGm.ServerTimeKey, out var timeValue) && timeValue is long milliseconds && milliseconds > 0)
            serverTime = milliseconds.FromUnixTimestamp();

        accepted = new InitializeAnswer(playerId, abTest, settings ?? new ZelGmGameSettings(), serverTime);
        problem = null;
        return true;
    }

    private static bool TryInt32(object? value, out int result)
    {
        if (value is long number && number is >= int.MinValue and <= int.MaxValue)
        {
            result = (int)number;
            return true;
        }

        result = 0;
        return false;
    }

    private static bool Fail(string reason, out string? problem)
    {
        problem = reason;
        return false;
    }
}
