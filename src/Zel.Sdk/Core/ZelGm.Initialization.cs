/*
 * Runs the registration handshake with the tracker as a loop through Initialize, a coroutine and a
 * retry timer. Create must come first, since it sets the services, address and game settings used
 * here. Initialize stores the config and, once there is a connection, starts InitializeRoutine,
 * which posts one form and hands the answer to OnInitializeSucceeded or OnInitializeFailed; the
 * latter books another Initialize call. The steps share ZelGmState, where a non-zero PlayerId, not
 * Status, marks the work as done.
 */
using System.Collections;
using System.Globalization;
using Engine.Logging;
using Engine.Net;
using Engine.Routines;
using Zel.Foundation.Routines;
using Zel.Foundation.Utils;
using Zel.Sdk.Platform;

namespace Zel.Sdk.Core;

public static partial class ZelGm
{
    /// <summary>Time-out of the first "initialize" request, in seconds.</summary>
    public const int FirstAttemptTimeoutSeconds = 5;

    /// <summary>Time-out of every "initialize" request once an attempt has failed, in seconds.</summary>
    public const int RetryAttemptTimeoutSeconds = 10;

    /// <summary>Seconds of game time the first request waits for the advertising id on iOS.</summary>
    public const float AdvertisingIdWaitSeconds = 5f;

    /// <summary>
    /// Registers the device with the tracker once the internet is reachable, and repeats the attempt every
    /// <see cref="RetryIntervalInSeconds"/> seconds of real time until it succeeds.
    /// </summary>
    public static void Initialize(ZelGmConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (IsInitialized)
        {
            Log.Error("Already initialized!", nameof(Initialize));
            return;
        }

        var state = State;
        state.RequireServices();
        // Stored before the game id check, so Config is set even when the id is refused;
        // CreateRequest later reads the key and game id from it.
        state.Config = config;
        // A zero id ends here with no retry booked and Status unchanged.
        if (config.GameId == 0)
        {
            Log.Error("Please change default gameId to a valid value!");
            return;
        }

        if (state.IsTrackerRefused)
        {
            // Logged once, when the SDK was created; it waits as without a network and never sends the key.
            Status = InitializationStatus.WaitingToConnectInternet;
            return;
        }

        // Set before the callback is registered, so the waiting status cannot overwrite the
        // Initializing one the callback sets.
        if (!InternetConnectionController.HasConnection)
            Status = InitializationStatus.WaitingToConnectInternet;
        InternetConnectionController.DoAfterConnectionAvailable(() =>
        {
            Log.Debug("Initialization is started");
            Status = InitializationStatus.Initializing;
            // Without a key the routine runs under its generated one, so a second attempt cannot overlap it.
            CoroutineController.StartCoroutine(InitializeRoutine());
        });
    }

    private static IEnumerator InitializeRoutine()
    {
        // Checked again because the wait for a connection may be long, and another routine may
        // have obtained the player id meanwhile.
        if (IsInitialized)
        {
            Log.Error("Already initialized!", nameof(InitializeRoutine));
            yield break;
        }

        var state = State;
        var services = state.RequireServices();
        var config = state.Config!;
        if (services.Device.Platform == DevicePlatform.IPhone)
            yield return new WaitUntilWithTimeout(AdvertisingIdWaitSeconds, () => config.IsAdvertisingIdReceived);

        // Read once, after the wait, so the log, the form and the sent flag agree even if the
        // callback stores another id during the request.
        var advertisingId = config.AdvertisingId;
        Log.Debug(string.Join('\n',
            "GameId: " + config.GameId.ToString(CultureInfo.InvariantCulture),
            "PlatformId: " + config.PlatformId.ToString(CultureInfo.InvariantCulture),
            "DeviceId: " + config.DeviceId,
            "AdvertisingId: " + advertisingId,
            "UserAge: " + config.UserAge.ToString(CultureInfo.InvariantCulture),
            "Language: " + config.Language,
            "DeviceModel: " + config.DeviceModel,
            "DeviceOs: " + config.DeviceOs));

        var form = CreateInitializeRequest(config, advertisingId, out var sendsAdvertisingId);
        var timeout = state.FailedOnce ? RetryAttemptTimeoutSeconds : FirstAttemptTimeoutSeconds;
        var request = services.Transport.Post(EndpointUrl(TrackerEndpoints.Initialize), form, timeout);
        Log.Debug("Sending INITIALIZATION request");
        // The retrying status tells that a repeated attempt has sent its request, so it follows the send.
        if (state.FailedOnce)
            Status = InitializationStatus.RetryingToSolveConnectionProblems;
        yield return request;
        Log.Debug("Received initialization response.");

        string? problem = null;
        InitializeAnswer? accepted = null;
        // The tests run in this order and stop at the first failure. TryRead alone fills problem,
        // so a status of 500 leaves it null and only the general failure is logged.
        if (request.StatusCode == 200 && ZelGmHelper.GetServerResult(request.Text, out var answer) &&
            InitializeAnswer.TryRead(answer!, out accepted, out problem))
        {
            OnInitializeSucceeded(answer!, accepted, sendsAdvertisingId);
        }
        else
        {
            if (problem is not null)
                Log.Error("The initialize answer is not usable: " + problem, nameof(InitializeRoutine));
            OnInitializeFailed(request);
        }
    }

    private static HttpForm CreateInitializeRequest(ZelGmConfig config, string? advertisingId, out bool sendsAdvertisingId)
    {
        var form = CreateRequest();
        form.AddField("platform", config.PlatformId);
        form.AddField("environment", (int)config.Environment);
        form.AddField("deviceId", config.DeviceId);
        // The first launch is stored as a date without its time: launched on 23 December at 18:00
        // UTC, the age is already 1 at 01:00 on the 24th (25 hours since midnight).
        form.AddField("userAge", config.UserAge);
        form.AddField("lang", config.Language);
        form.AddField("deviceModel", config.DeviceModel);
        form.AddField("deviceOs", config.DeviceOs);
        // Version "2.10" goes out as "2.1"; "1.2.3" does not parse, so it logs an error and goes
        // out as "0".
        form.AddField("clientVersion", config.ClientVersion.ToString(CultureInfo.InvariantCulture));
        sendsAdvertisingId = !string.IsNullOrEmpty(advertisingId);
        if (sendsAdvertisingId)
            form.AddField("advertiserId", advertisingId!);
        form.AddField("refSource", config.GetNonEmptyRefSource());
        form.AddField("adjustId", ZelGmConfig.NotIntegrated);
        return form;
    }

    private static void OnInitializeSucceeded(Dictionary<string, object?> answer, InitializeAnswer accepted, bool sentAdvertisingId)
    {
        var state = State;
        var config = state.Config!;
        // Stored before PlayerId, because a non-zero id makes DoAfterInitialized hand out
        // Parameters at once.
        state.Parameters = answer;
        PlayerId = accepted.PlayerId;
        // A null AbTest does not match the pattern, so the config keeps its earlier values.
        if (accepted.AbTest is var (testId, group))
        {
            config.AbTestId = testId;
            config.AbTestGroup = group;
        }

        if (sentAdvertisingId)
            config.IsAdvertisingIdUpdated = true;
        // Copies into the object given to Create, so holders of that reference see the tracker's
        // values.
        GameSettings.CopyFrom(accepted.GameSettings);
        if (accepted.ServerTime is { } serverTime)
            SetServerTime(serverTime);

        // Handlers run after all values are in place but before the status changes: they see
        // IsInitialized true while Status is not yet Initialized.
        RaiseInitialized(state);
        Status = InitializationStatus.Initialized;
        Log.Debug("Initialization completed! PlayerId: " + PlayerId.ToString(CultureInfo.InvariantCulture), nameof(InitializeRoutine));
    }

    /// <summary>Calls every subscriber in order; one that throws is logged and the others still hear of the success.</summary>
    private static void RaiseInitialized(ZelGmState state)
    {
        if (state.Initialized is not { } initialized)
            return;
        // The list is a snapshot, so a DoAfterInitialized handler can unsubscribe itself during
        // the loop.
        foreach (var subscriber in initialized.GetInvocationList())
        {
            try
            {
                ((Action<Dictionary<string, object?>, ZelGmGameSettings>)subscriber)(state.Parameters, GameSettings);
            }
            catch (Exception e)
            {
                // Like a failing component call: on the engine's log, which is never switched off.
                EngineLog.Current.Exception(e, "ZelGm.Initialized handler");
            }
        }
    }

    private static void OnInitializeFailed(HttpFormRequest request)
    {
        var state = State;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Initialization FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
            request.StatusCode, request.Error, request.Text));
        state.FailedOnce = true;
        var config = state.Config!;
        // Goes back through Initialize, so the connection is awaited again. If the first request
        // times out after 5 seconds, the next attempt starts about 15 seconds after it was sent.
        CoroutineController.DoAfterGivenTime(RetryIntervalInSeconds, () => Initialize(config), ignoreTimeScale: true);
        Status = InitializationStatus.Failed;
    }

    private static void SetServerTime(DateTime serverTime)
    {
        var state = State;
        state.ServerTime = serverTime;
        // Device minus server: device 12:05 and server 12:00 give +5 minutes, which ServerTimeNow
        // subtracts, so device 12:30 reads as 12:25.
        state.ServerClientTimeDiff = state.RequireServices().UtcNow - serverTime;
        // ServerTimeNow applies the shift only once PlayerId is set, so this must run after that
        // assignment.
        Log.Info("Server Time is set to " + ServerTimeNow.ToString("G", CultureInfo.InvariantCulture) +
                 " Time Difference is " + state.ServerClientTimeDiff.TotalSeconds.ToString(CultureInfo.InvariantCulture));
    }
}
