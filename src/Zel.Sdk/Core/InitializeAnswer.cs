using System.Globalization;
using Engine.Storage;
using Zel.Foundation.Utils;

namespace Zel.Sdk.Core;

/// <summary>
/// The members of an accepted "initialize" answer that the SDK takes over. An answer without a non-zero integer
/// "playerId" or a readable "gameSettings" text, with A/B values that are no 32-bit integers, or with a server time
/// past the calendar is not usable: it is treated as a failed attempt and retried, rather than leaving the SDK
/// half-initialized.
/// </summary>
internal sealed record InitializeAnswer(long PlayerId, (int TestId, int Group)? AbTest, ZelGmGameSettings GameSettings, DateTime? ServerTime)
{
    private static readonly long LastServerTimeMilliseconds = (DateTime.MaxValue - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerMillisecond;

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
            if (!answer.TryGetValue("abTestGroup", out var groupValue))
                return Fail("\"abTestId\" comes without \"abTestGroup\"", out problem);
            if (!TryInt32(testValue, out var testId))
                return Fail("\"abTestId\" is not a 32-bit integer", out problem);
            if (!TryInt32(groupValue, out var group))
                return Fail("\"abTestGroup\" is not a 32-bit integer", out problem);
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

        // "serverTime" is optional; a value that is no time after 1970 is left out like a missing one. One past the
        // calendar is no clock reading: taking it would leave the SDK with a server time it cannot move forward.
        DateTime? serverTime = null;
        if (answer.TryGetValue(ZelGm.ServerTimeKey, out var timeValue) && timeValue is long milliseconds && milliseconds > 0)
        {
            if (milliseconds > LastServerTimeMilliseconds)
                return Fail("\"serverTime\" lies past the last date-time (9999-12-31)", out problem);
            serverTime = milliseconds.FromUnixTimestamp();
        }

        accepted = new InitializeAnswer(playerId, abTest, settings ?? new ZelGmGameSettings(), serverTime);
        problem = null;
        return true;
    }

    /// <summary>A 32-bit integer sent as a JSON integer, as an integral number (3.0) or as the text of one ("3", "3.0").</summary>
    private static bool TryInt32(object? value, out int result)
    {
        switch (value)
        {
            case long number when number is >= int.MinValue and <= int.MaxValue:
                result = (int)number;
                return true;
            case double number when number is >= int.MinValue and <= int.MaxValue && Math.Floor(number) == number:
                result = (int)number;
                return true;
            case string text:
                return TryParseInt32(text, out result);
            default:
                result = 0;
                return false;
        }
    }

    /// <summary>Digits with an optional sign, and a fraction only of zeros; read exactly, never rounded.</summary>
    private static bool TryParseInt32(string text, out int result)
    {
        var digits = text.AsSpan().Trim();
        var point = digits.IndexOf('.');
        if (point >= 0)
        {
            if (digits[(point + 1)..].ContainsAnyExcept('0'))
            {
                result = 0;
                return false;
            }

            digits = digits[..point];
        }

        return int.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result);
    }

    private static bool Fail(string reason, out string? problem)
    {
        problem = reason;
        return false;
    }
}
