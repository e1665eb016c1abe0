using System.Collections;
using System.Globalization;
using Engine.Net;
using Engine.Routines;
using Engine.Storage;
using Zel.Foundation.Log;
using Zel.Foundation.Routines;
using Zel.Sdk.Core;
using Zel.Sdk.Platform;

namespace Zel.Sdk.Reporting;

/// <summary>
/// Reports what the player does in and around the game: each foreground period with the ads seen in it
/// ("updateSession"), purchases, the push token, A/B membership and the advertising id. Created by the SDK; the
/// SDK controller forwards the app's pause changes, which end and begin the sessions.
/// </summary>
public sealed partial class ZelGmReporting
{
    private const int _retryInterval = 10;

    private readonly ZelGmServices _services;
    private readonly RealTimeStopwatch _stopwatch;
    private int _rewardedCountInCurrentSession;
    private int _interstitialCountInCurrentSession;
    private int _bannerCountInCurrentSession;
    private readonly Dictionary<string, ImpressionData> _impressionDataCollection = [];
    private bool _isSessionTracked;
    private int _sessionsOnTheirWay;

    public ZelGmReporting(ZelGmServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        _services = services;
        _stopwatch = new RealTimeStopwatch(services.Clock);
        ZelGmConfig.AdvertisingIdReceived += OnAdvertisingIdReceived;
        if (services.AdTracking.IsUndetermined)
            services.AdTracking.StatusChanged += OnAuthorizationStatusChanged;
        ZelGm.DoAfterInitialized(() =>
        {
            _isSessionTracked = true;
            Log.Debug("Initial session date set!");
            _stopwatch.Start();
        });
    }

    public ZelLog Log { get; } = new(nameof(ZelGm), DebugLevels.Debug);

    public int RewardedCountInCurrentSession => _rewardedCountInCurrentSession;

    public int InterstitialCountInCurrentSession => _interstitialCountInCurrentSession;

    public int BannerCountInCurrentSession => _bannerCountInCurrentSession;

    /// <summary>Impression entries since the last session report, keyed by network and format.</summary>
    public IReadOnlyDictionary<string, ImpressionData> ImpressionEntries => _impressionDataCollection;

    /// <summary>Session reports sent whose answer has not yet said they were stored or refused.</summary>
    public int SessionsOnTheirWay => _sessionsOnTheirWay;

    public void SaveAdWatched(AdFormat format)
    {
        string? formatText = null;
        switch (format)
        {
            case AdFormat.Banner:
                _bannerCountInCurrentSession++;
                formatText = "Banner";
                break;
            case AdFormat.RewardedVideo:
                _rewardedCountInCurrentSession++;
                formatText = "Rewarded Video";
                break;
            case AdFormat.Interstitial:
                _interstitialCountInCurrentSession++;
                formatText = "Fullscreen";
                break;
        }

        SaveAdWatched(new ImpressionData("NaN", null, formatText, 1, 0f, null));
        Log.Debug("Ad Watch is count");
    }

    public void SaveAdWatched(ImpressionData impression)
    {
        ArgumentNullException.ThrowIfNull(impression);
        var key = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", impression.AdNetwork, impression.AdUnitFormat);
        if (_impressionDataCollection.TryGetValue(key, out var stored))
        {
            stored.WatchCount += impression.WatchCount;
            stored.AdRevenue += impression.AdRevenue;
        }
        else
        {
            _impressionDataCollection.Add(key, impression);
        }
    }

    /// <summary>Does nothing: attribution is not integrated.</summary>
    public void UpdatePlayerAttribution()
    {
    }

    /// <summary>
    /// The app paused (true) or resumed (false); forwarded by the SDK controller. A pause ends the session that
    /// began at initialization or at the last resume and reports its length; pauses before initialization are not
    /// seen.
    /// </summary>
    public void OnPauseStateChanged(bool paused)
    {
        // A second pause without a resume between (a minimised window that is then closed) would report the same
        // period twice, and a resume without a pause would drop the running one.
        if (!_isSessionTracked || paused != _stopwatch.IsRunning)
            return;
        if (!paused)
        {
            _stopwatch.Restart();
            return;
        }

        _stopwatch.Stop();
        var duration = (int)Math.Round(_stopwatch.Elapsed.TotalSeconds, MidpointRounding.ToEven);
        ReportSession(duration);
        Log.Debug("Paused,\nTimeBeforePause: " + duration.ToString(CultureInfo.InvariantCulture));
    }

    private void ReportSession(int duration)
    {
        if (!ZelGm.IsInitialized)
        {
            Log.Error("Zelko GM is NOT initialized yet!");
            return;
        }

        if (duration <= 0)
        {
            Log.Error("Duration can NOT be lower than 1!");
            return;
        }

        var form = ZelGm.CreateRequest();
        form.AddField("playerId", ZelGm.PlayerId);
        form.AddField("duration", duration);
        if (ZelGm.GameSettings.LegacyMarketingEnabled)
        {
            form.AddField("rewardedWatched", _rewardedCountInCurrentSession);
            form.AddField("interstitialWatched", _interstitialCountInCurrentSession);
            form.AddField("bannerWatched", _bannerCountInCurrentSession);
        }
        else
        {
            var container = new ImpressionDataContainer();
            container.impressionDataList.AddRange(_impressionDataCollection.Values);
            form.AddField("impressionData", RecordSerializer.ToJson(container));
        }

        // The game never waits for the answer; a watcher sends the report again until the tracker has stored it.
        _sessionsOnTheirWay++;
        CoroutineWorker.Instance.StartRoutine(DeliverSession(form));
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Session report Duration: {0}\nBanner Count: {1}\nInterstitial Count: {2}\nRewarded Count: {3}",
            duration, _bannerCountInCurrentSession, _interstitialCountInCurrentSession, _rewardedCountInCurrentSession));
        _rewardedCountInCurrentSession = 0;
        _interstitialCountInCurrentSession = 0;
        _bannerCountInCurrentSession = 0;
        _impressionDataCollection.Clear();
    }

    private IEnumerator DeliverSession(HttpForm form)
    {
        while (true)
        {
            var request = _services.Transport.Post(ZelGm.EndpointUrl(TrackerEndpoints.UpdateSession), form, 0);
            yield return request;
            var outcome = TrackerDelivery.Judge(request, out _);
            if (outcome != DeliveryOutcome.Retry)
            {
                if (outcome == DeliveryOutcome.Refused)
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "Session report REFUSED! responseCode: {0} text: {1}", request.StatusCode, request.Text));
                _sessionsOnTheirWay--;
                yield break;
            }

            Log.Error(string.Format(CultureInfo.InvariantCulture, "Session report FAILED! Retrying in {0} s. responseCode: {1} error: {2}",
                _retryInterval, request.StatusCode, request.Error));
            yield return new WaitForSecondsRealtime(_retryInterval);
        }
    }
}
