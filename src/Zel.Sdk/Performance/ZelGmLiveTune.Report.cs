/*
 * Sends the outcome of tuning to the tracker as one form post and logs how it was answered. The
 * routine ends early, with an error logged, when the SDK is not initialized, because the player,
 * the configuration and the request all come from it.
 */
using System.Collections;
using System.Globalization;
using Zel.Sdk.Core;

namespace Zel.Sdk.Performance;

public partial class ZelGmLiveTune
{
    private IEnumerator PerformanceReportRoutine(int qualitySetting, int initialFps, int finalFps)
    {
        if (!ZelGm.IsInitialized)
        {
            Log.Error("ZelGm is NOT Initialized yet!");
            yield break;
        }

        var config = ZelGm.Config!;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "PerformanceReport:\nplayerId:{0}\ngameId: {1}\nqualitySetting: {2}\ninitialFps: {3}\nfinalFps: {4}",
            ZelGm.PlayerId, config.GameId, qualitySetting, initialFps, finalFps));
        var form = ZelGm.CreateRequest();
        form.AddField("deviceModel", config.DeviceModel);
        form.AddField("deviceOs", config.DeviceOs);
        form.AddField("qualitySetting", qualitySetting);
        form.AddField("initialFps", initialFps);
        form.AddField("finalFps", finalFps);
        var request = ZelGmState.Current.RequireServices().Transport.Post(ZelGm.EndpointUrl(TrackerEndpoints.Performance), form, 0);
        // The routine resumes here once the request is done; status and text are read only after
        // that.
        yield return request;
        // Status 200 alone is not success: the body's return code must be 0 too, and
        // GetServerResult logs the error itself when it is not.
        if (request.StatusCode != 200)
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Performance report REJECTED! responseCode: {0} errorCode: {1}", request.StatusCode, request.Text));
        else if (ZelGmHelper.GetServerResult(request.Text, out _))
            Log.Info("Performance report is sent!");
    }
}
