using System.Globalization;
using Zel.Foundation.Json;
using Zel.Foundation.Log;

namespace Zel.Sdk.Core;

/// <summary>Judges tracker answers the same way for every endpoint.</summary>
public static class ZelGmHelper
{
    public const string ServerReturnCodeKey = "ServerReturnCode";

    private static readonly ZelLog Log = new(nameof(ZelGmHelper), DebugLevels.Info);

    /// <summary>
    /// True when the text is a JSON object whose "ServerReturnCode" reads as 0. <paramref name="result"/> gets the
    /// object whenever the text is one, also when the answer is a failure, so callers can look at its members.
    /// </summary>
    public static bool GetServerResult(string? text, out Dictionary<string, object?>? result)
    {
        object? parsed;
        try
        {
            parsed = Json.Deserialize(text);
        }
        catch (JsonReadException)
        {
            Log.Error("Response CAN NOT be parsed: " + text);
            result = null;
            return false;
        }

        result = parsed as Dictionary<string, object?>;
        var code = -1;
        string? codeText = null;
        if (result is not null && result.TryGetValue(ServerReturnCodeKey, out var member))
        {
            codeText = Convert.ToString(member, CultureInfo.InvariantCulture) ?? "";
            // The code is read as text, so "0" written as a JSON string counts as well. JSON numbers never depend
            // on the device's culture, so neither does this reading.
            if (!int.TryParse(codeText, NumberStyles.Integer, CultureInfo.InvariantCulture, out code))
                code = 0;
            else if (code == 0)
                return true;
        }

        var message = "Server Error! ServerReturnCode: " + code.ToString(CultureInfo.InvariantCulture);
        if (codeText is not null)
            message += " result[\"ServerReturnCode\"] = " + codeText;
        Log.Error(message);
        return false;
    }
}
