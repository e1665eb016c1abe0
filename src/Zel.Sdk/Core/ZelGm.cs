using System.Globalization;
using Engine.Core;
using Engine.Logging;
using Engine.Net;
using Zel.Foundation.Log;
using Zel.Sdk.Platform;
using Zel.Sdk.Progress;
using Zel.Sdk.Reporting;

namespace Zel.Sdk.Core;

/// <summary>
/// The SDK's facade: registers the device with the tracker, then owns what the tracker issued (player id, A/B
/// values, game settings, server time) and tells the SDK and the game through <see cref="Initialized"/> and
/// <see cref="DoAfterInitialized(Action)"/>. The SDK controller creates it when it wakes and initializes it on
/// its first frame.
/// </summary>
public static partial class ZelGm
{
    /// <summary>Seconds of real time between a failed initialization and the next attempt.</summary>
    public const int RetryIntervalInSeconds = 10;

    public const string GameSettingsKey = "gameSettings";
    public const string ServerTimeKey = "serverTime";

    private const double _clientApiVersion = 1.1;
    private static readonly string ClientApiVersionText = _clientApiVersion.ToString(CultureInfo.InvariantCulture);

    /// <summary>Raised once, when an initialization succeeds, with the whole answer and the merged game settings.</summary>
    public static event Action<Dictionary<string, object?>, ZelGmGameSettings>? Initialized
    {
        add => State.Initialized += value;
        remove => State.Initialized -= value;
    }

    /// <summary>Raised whenever <see cref="Status"/> changes value.</summary>
    public static event Action<InitializationStatus>? StatusChanged
    {
        add => State.StatusChanged += value;
        remove => State.StatusChanged -= value;
    }

    /// <summary>0 until the tracker issues an id.</summary>
    public static long PlayerId
    {
        get => State.PlayerId;
        private set => State.PlayerId = value;
    }

    public static InitializationStatus Status
    {
        get => State.Status;
        set
        {
            var state = State;
            if (state.Status == value)
                return;
            state.Status = value;
            if (state.StatusChanged is not { } changed)
                return;
            // A failing subscriber must not end the initialization routine that sets the status.
            foreach (var subscriber in changed.GetInvocationList())
            {
                try
                {
                    ((Action<InitializationStatus>)subscriber)(value);
                }
                catch (Exception e)
                {
                    EngineLog.Current.Exception(e, "ZelGm.StatusChanged handler");
                }
            }
        }
    }

    /// <summary>Session, ad, payment, push and advertising id reports; made when the SDK is created.</summary>
    public static ZelGmReporting Reporting =>
        State.Reporting ?? throw new InvalidOperationException("The SDK has not been created yet; call ZelGm.Create first.");

    /// <summary>Progress tracking; made when the SDK is created.</summary>
    public static ZelGmPlayerProgress PlayerProgress =>
        State.PlayerProgress ?? throw new InvalidOperationException("The SDK has not been created yet; call ZelGm.Create first.");

    /// <summary>Set when the SDK is created; merged with the tracker's settings at initialization.</summary>
    public static ZelGmGameSettings GameSettings =>
        State.GameSettings ?? throw new InvalidOperationException("The SDK has not been created yet; call ZelGm.Create first.");

    /// <summary>The tracker's base address, from the game's settings.</summary>
    public static string ZelGmTrackerUrl => State.TrackerUrl;

    /// <summary>The platform id sent on platforms other than iOS and Android.</summary>
    public static int SimulatePlatform
    {
        get => State.SimulatePlatform;
        set => State.SimulatePlatform = value;
    }

    public static ZelLog Log => State.Log;

    /// <summary>The configuration given to <see cref="Initialize"/>; absent before.</summary>
    public static ZelGmConfig? Config => State.Config;

    /// <summary>Whether the tracker has issued a player id (whatever <see cref="Status"/> says).</summary>
    public static bool IsInitialized => PlayerId != 0;

    /// <summary>
    /// The tracker's clock once initialized (device time shifted by the offset measured then), else device UTC now.
    /// A shift past either end of the calendar holds at that end.
    /// </summary>
    public static DateTime ServerTimeNow
    {
        get
        {
            var state = State;
            var now = state.RequireServices().UtcNow;
            return IsInitialized ? ShiftWithinCalendar(now, -state.ServerClientTimeDiff) : now;
        }
    }

    private static ZelGmState State => ZelGmState.Current;

    private static DateTime ShiftWithinCalendar(DateTime utc, TimeSpan shift)
    {
        // Both lie within the calendar's ±10,000 years, so the sum cannot overflow a long.
        var ticks = utc.Ticks + shift.Ticks;
        return new DateTime(Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
    }

    /// <summary>
    /// Creates the SDK's state with the game settings made by the controller, the tracker's base address and the
    /// platform services, then reporting and progress tracking. A base address
    /// that would send the secret key in plain text to another machine is refused here, with one error line on
    /// the engine's log; the SDK then stays offline.
    /// </summary>
    public static void Create(ZelGmGameSettings gameSettings, string trackerUrl, ZelGmServices? services = null)
    {
        ArgumentNullException.ThrowIfNull(gameSettings);
        ArgumentException.ThrowIfNullOrWhiteSpace(trackerUrl);
        var state = State;
        state.GameSettings = gameSettings;
        state.TrackerUrl = trackerUrl;
        state.Services = TrackRequests(state, services ?? ZelGmServices.ForWorld(World.Current!));
        state.IsTrackerRefused = !TrackerAddress.IsAllowed(trackerUrl, out var refusal);
        if (refusal is not null)
            EngineLog.Current.Error(refusal);
        // In the constructor's order: reporting, live tuning, progress tracking.
        state.Reporting = new ZelGmReporting(state.Services);
        state.LiveTune ??= new Performance.ZelGmLiveTune();
        state.PlayerProgress = new ZelGmPlayerProgress(gameSettings.PersistentProgressEnabled, state.Services);
    }

    /// <summary>Runs the callback now with the stored answer and game settings if initialized, otherwise once, at the success.</summary>
    public static void DoAfterInitialized(Action<Dictionary<string, object?>, ZelGmGameSettings> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsInitialized)
        {
            action(State.Parameters, GameSettings);
            return;
        }

        void OnInitialized(Dictionary<string, object?> parameters, ZelGmGameSettings settings)
        {
            Initialized -= OnInitialized;
            action(parameters, settings);
        }

        Initialized += OnInitialized;
    }

    public static void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        DoAfterInitialized((_, _) => action());
    }

    /// <summary>A new form holding the fields every request starts with: "clientApiVersion", "secretKey", "gameId".</summary>
    public static HttpForm CreateRequest()
    {
        var config = Config;
        if (config is null)
            Log.Error("A request is built before Initialize; it carries no game id or secret key.", nameof(CreateRequest));
        var form = new HttpForm();
        form.AddField("clientApiVersion", ClientApiVersionText);
        form.AddField("secretKey", config?.SecretKey ?? "");
        form.AddField("gameId", config?.GameId ?? 0);
        return form;
    }

    /// <summary>The address of an endpoint: the base address, a slash and the name.</summary>
    public static string EndpointUrl(string endpoint) => ZelGmTrackerUrl + "/" + endpoint;

    /// <summary>Opens the app's page in the Play store on Android, in the App Store everywhere else.</summary>
    public static void OpenStorePage()
    {
        var services = State.RequireServices();
        var storeId = GameSettings.AppStoreId ?? "";
        var url = services.Device.Platform == DevicePlatform.Android
            ? "https://play.google.com/store/apps/details?id=" + Uri.EscapeDataString(storeId)
            : "https://apps.apple.com/app/id" + Uri.EscapeDataString(storeId);
        services.Device.OpenUrl(url);
    }
}
