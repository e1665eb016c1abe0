/*
 * Sends three player attributes to the tracker, each as its own POST from a coroutine: the push
 * token, A/B membership and the advertising id. The push token and the advertising id wait for
 * initialization, are retried after a failed request and leave a flag in the config that stops
 * later sends. The A/B report is tried once and answers through its callback. The advertising id
 * has no public entry: the two event handlers subscribed in the constructor start it. A retry
 * starts a new routine, so the checks run again on the state of that moment.
 */
using System.Collections;
using System.Globalization;
using Zel.Foundation.Routines;
using Zel.Sdk.Core;

namespace Zel.Sdk.Reporting;

public sealed partial class ZelGmReporting
{
    /// <summary>Reports the push token once, retrying every 10 s of real time until the tracker takes it.</summary>
    public void UpdatePushToken(string? pushToken, string? oneSignalId = null)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Token: {0}, OneSignalId: {1}", pushToken, oneSignalId), nameof(UpdatePushToken));
        ZelGm.DoAfterInitialized(() => CoroutineController.StartCoroutine(UpdatePushTokenRoutine(pushToken, oneSignalId)));
    }

    /// <summary>Reports A/B membership; the callback hears whether the tracker answered with status 200.</summary>
    public void UpdateAbTestAttributes(int abTestId, int abTestGroup, Action<bool>? callback = null) =>
        CoroutineController.StartCoroutine(UpdateAbTestAttributesCoroutine(abTestId, abTestGroup, callback));

    private IEnumerator UpdatePushTokenRoutine(string? pushToken, string? oneSignalId)
    {
        const string context = nameof(UpdatePushTokenRoutine);
        if (string.IsNullOrEmpty(pushToken))
        {
            Log.Error("Push token can NOT be empty");
            yield break;
        }

        var config = ZelGm.Config!;
        // The flag does not hold the token itself, so once one token is accepted a different one
        // stops here too. Retries come back through UpdatePushToken and also end here if another
        // call has succeeded meanwhile.
        if (config.IsPushTokenSent)
        {
            Log.Error("PushToken is ALREADY updated!", context);
            yield break;
        }

        if (!ZelGm.IsInitialized)
        {
            Log.Error("Zelko GM is NOT initialized yet!", context);
            yield break;
        }

        var form = ZelGm.CreateRequest();
        form.AddField("playerId", ZelGm.PlayerId);
        form.AddField("pushToken", pushToken);
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Token: {0}", pushToken), context);
        var request = _services.Transport.Post(ZelGm.EndpointUrl(TrackerEndpoints.UpdatePlayerPushAttributes), form, 10);
        yield return request;

        // Status 200 alone is not enough here: an answer that GetServerResult turns down is
        // retried like a failed request, whereas the A/B and advertising id reports look at the
        // status only.
        if (request.StatusCode != 200 || !ZelGmHelper.GetServerResult(request.Text, out _))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Push Attributes Update FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
                request.StatusCode, request.Error, request.Text));
            CoroutineController.DoAfterGivenTime(_retryInterval, () => UpdatePushToken(pushToken, oneSignalId));
            yield break;
        }

        Log.Debug("Push Token is updated successfully");
        // Set only after acceptance; setting it before the request would make the retry stop at
        // the check above.
        config.IsPushTokenSent = true;
    }

    /// <summary>
    /// Ends without calling the callback when the SDK is not initialized; past that check the
    /// callback runs once, after the answer.
    /// </summary>
    private IEnumerator UpdateAbTestAttributesCoroutine(int abTestId, int abTestGroup, Action<bool>? callback)
    {
        if (!ZelGm.IsInitialized)
        {
            Log.Error("Zelko GM is NOT initialized yet!", nameof(UpdateAbTestAttributesCoroutine));
            yield break;
        }

        var form = ZelGm.CreateRequest();
        form.AddField("playerId", ZelGm.PlayerId);
        form.AddField("abTestId", abTestId);
        form.AddField("abTestGroup", abTestGroup);
        var request = _services.Transport.Post(ZelGm.EndpointUrl(TrackerEndpoints.UpdatePlayerAbTestAttributes), form, 10);
        Log.Debug("Sending updatePlayerAbTestAttributes request");
        yield return request;

        var succeeded = request.StatusCode == 200;
        if (succeeded)
            Log.Debug("AB Test Attributes is updated successfully");
        else
            Log.Error("AB Test update FAILED!");
        callback?.Invoke(succeeded);
    }

    /// <summary>
    /// A usable advertising id arrived: on the first launch it is reported once the SDK is ready; later launches
    /// send it only with "initialize".
    /// </summary>
    private void OnAdvertisingIdReceived()
    {
        // The controller's readiness follows initialization (or its offline fallback, after which the routine
        // waits for initialization itself), so waiting for initialization reports the id at the same moment.
        ZelGm.DoAfterInitialized(() =>
        {
            // The pattern is also false for a null config, which then takes the skip branch.
            if (ZelGm.Config is { IsFirstSession: true })
                StartAdvertisingIdRoutine();
            else
                Log.Debug("Not First Session, Skip Advertiser Id Update");
        });
    }

    private void OnAuthorizationStatusChanged(bool authorized)
    {
        // Unsubscribing first means that only the first status change counts, even when it is a
        // refusal. Authorization starts the report without the first-session test that
        // OnAdvertisingIdReceived makes.
        _services.AdTracking.StatusChanged -= OnAuthorizationStatusChanged;
        if (authorized)
            StartAdvertisingIdRoutine();
    }

    private void StartAdvertisingIdRoutine() => CoroutineController.StartCoroutine(ReportAdvertisingIdCoroutine());

    private IEnumerator ReportAdvertisingIdCoroutine()
    {
        const string context = nameof(ReportAdvertisingIdCoroutine);
        var config = ZelGm.Config;
        var advertisingId = config?.AdvertisingId;
        // A missing config, an empty id or the limited id ends the routine silently, with no retry
        // queued.
        if (config is null || string.IsNullOrEmpty(advertisingId) || advertisingId == ZelGmConfig.LimitedAdvertisingId)
            yield break;

        if (!ZelGm.IsInitialized)
        {
            Log.Error("Zelko GM is NOT initialized yet!", context);
            // Queues a new routine instead of waiting in this one, so the config and the id are
            // read again after initialization.
            ZelGm.DoAfterInitialized(StartAdvertisingIdRoutine);
            yield break;
        }

        // Both event handlers can start this routine; the flag stops one that begins after another
        // has succeeded.
        if (config.IsAdvertisingIdUpdated)
        {
            Log.Info("Advertising Id is ALREADY Sent!");
            yield break;
        }

        var form = ZelGm.CreateRequest();
        form.AddField("playerId", ZelGm.PlayerId);
        form.AddField("advertiserId", advertisingId);
        var request = _services.Transport.Post(ZelGm.EndpointUrl(TrackerEndpoints.UpdatePlayerAdvertiserId), form, 10);
        Log.Debug("Sending updatePlayerAdvertiserId request");
        yield return request;

        if (request.StatusCode != 200)
        {
            Log.Error("Player Advertising Id could NOT be updated! Retrying...");
            CoroutineController.DoAfterGivenTime(_retryInterval, StartAdvertisingIdRoutine);
            yield break;
        }

        Log.Debug("Player Advertising Id is updated successfully");
        config.IsAdvertisingIdUpdated = true;
    }
}
