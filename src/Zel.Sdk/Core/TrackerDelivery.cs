using System.Globalization;
using Engine.Net;

namespace Zel.Sdk.Core;

/// <summary>
/// Judges the answer to a report that must reach the tracker once (progress and sessions): anything that says the
/// report was not stored is retried, anything that says it was taken ends it.
/// </summary>
public static class TrackerDelivery
{
    /// <summary>The tracker asks for the report again later.</summary>
    public const int RetryLaterCode = -1;

    /// <summary>The tracker did not recognise the game; a report refused this way was not looked at.</summary>
    public const int AuthenticationFailedCode = 2;

    /// <summary>
    /// Retry without an answer object (no answer, time-out, a body that is not JSON), on the return codes -1 and 2,
    /// and on a server error status (5xx), which means the request was not stored. Delivered on return code 0 with
    /// status 200; every other answer is a refusal.
    /// </summary>
    public static DeliveryOutcome Judge(HttpFormRequest request, out Dictionary<string, object?>? answer)
    {
        ArgumentNullException.ThrowIfNull(request);
        var accepted = ZelGmHelper.GetServerResult(request.Text, out answer);
        if (answer is null || request.StatusCode >= 500 || ReturnCode(answer) is RetryLaterCode or AuthenticationFailedCode)
            return DeliveryOutcome.Retry;
        return accepted && request.StatusCode == 200 ? DeliveryOutcome.Delivered : DeliveryOutcome.Refused;
    }

    private static int? ReturnCode(Dictionary<string, object?> answer) =>
        answer.TryGetValue(ZelGmHelper.ServerReturnCodeKey, out var member) &&
        int.TryParse(Convert.ToString(member, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out var code)
            ? code
            : null;
}
