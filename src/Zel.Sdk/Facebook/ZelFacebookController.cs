using System.Globalization;
using Engine.Core;
using Engine.Services;
using Engine.Storage;
using Zel.Foundation.Log;
using Zel.Sdk.Core;
using Zel.Sdk.Platform;

namespace Zel.Sdk.Facebook;

/// <summary>
/// Connects the game to the Facebook client: initializes it at start-up, sets whether advertiser tracking is
/// allowed, activates the app and logs the app events: "FB_FirstOpen" on the very first launch,
/// "FB_FirstLevelCompleted", and whatever the game reports. Events reported before activation wait and leave in
/// call order once the app is activated. While the client's own screens cover the game, game time stands still.
/// </summary>
public static class ZelFacebookController
{
    public const string FirstOpenEvent = "FB_FirstOpen";
    public const string FirstLevelCompletedEvent = "FB_FirstLevelCompleted";

    private const string _isFirstSessionKey = ZelGmPreferenceKeys.FacebookIsFirstTime;

    /// <summary>Raised when the app has been activated with Facebook.</summary>
    public static event Action? Activated
    {
        add => State.Activated += value;
        remove => State.Activated -= value;
    }

    public static bool IsActivated => State.IsActivated;

    private static FacebookBridgeState State => FacebookBridgeState.Current;

    private static ZelLog Log => State.Log;

    /// <summary>
    /// Runs once at app start-up, from the composition root's start-up step: the client, preferences and
    /// authorization default to the current world's and the desktop's (none). A second call does nothing.
    /// </summary>
    public static void Initialize(FacebookClient? client = null, IPreferences? preferences = null, IAdTrackingAuthorization? authorization = null)
    {
        var state = State;
        if (state.IsInitializeCalled)
            return;
        var world = World.Current!;
        state.IsInitializeCalled = true;
        state.World = world;
        state.Client = client ?? FacebookClient.For(world);
        state.Preferences = preferences ?? StorageService.For(world).Preferences;
        state.Authorization = authorization ?? new NoAdTrackingAuthorization();

        state.IsFirstSession = !state.Preferences.HasKey(_isFirstSessionKey);
        if (state.IsFirstSession)
        {
            state.Preferences.SetInt(_isFirstSessionKey, 0);
            state.Preferences.Save();
            Report(FirstOpenEvent);
        }

        if (state.Client.IsInitialized)
        {
            OnInitialize();
            Log.Debug("Facebook SDK is already INITIALIZED!", nameof(Initialize));
            return;
        }

        state.Client.Init(OnInitComplete, OnHideGame);
        Log.Debug("Initializing Facebook SDK", nameof(Initialize));
    }

    /// <summary>Logs the event with Facebook once the app is activated (at once when it already is).</summary>
    public static void Report(string eventName, float? valueToSum = null, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        var state = State;
        if (state.IsActivated)
        {
            Send(state, eventName, valueToSum, parameters);
            return;
        }

        void OnActivated()
        {
            state.Activated -= OnActivated;
            Send(state, eventName, valueToSum, parameters);
        }

        state.Activated += OnActivated;
    }

    public static void ReportFirstLevelCompleted() => Report(FirstLevelCompletedEvent);

    private static void Send(FacebookBridgeState state, string eventName, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters)
    {
        state.Log.Debug(string.Format(CultureInfo.InvariantCulture, "{0} logged", eventName), nameof(Report));
        state.Client!.LogAppEvent(eventName, valueToSum, parameters);
    }

    private static void OnInitComplete()
    {
        var state = State;
        var initialized = state.Client!.IsInitialized;
        Log.Debug("Facebook initialize result: " + (initialized ? "True" : "False"));
        if (initialized)
            OnInitialize();
        else
            Log.Error("Failed to Initialize the Facebook SDK");
    }

    /// <summary>The client's screens cover (false) or uncover (true) the game: game time stops under them.</summary>
    private static void OnHideGame(bool isGameShown) => State.World!.Time.TimeScale = isGameShown ? 1f : 0f;

    private static void OnInitialize()
    {
        var state = State;
        var authorization = state.Authorization;
        if (authorization.IsAuthorizationNeeded())
        {
            if (authorization.IsUndetermined)
            {
                Log.Debug("Wait for authorization!");
                authorization.StatusChanged += OnAuthorizationStatusChanged;
                return;
            }

            Log.Debug("AdvertiserTrackingEnabled: " + (authorization.IsAuthorized ? "True" : "False"));
            state.Client!.AdvertiserTrackingEnabled = authorization.IsAuthorized;
        }
        else
        {
            state.Client!.AdvertiserTrackingEnabled = true;
        }

        ActivateApp();
    }

    private static void OnAuthorizationStatusChanged(bool authorized)
    {
        var state = State;
        state.Authorization.StatusChanged -= OnAuthorizationStatusChanged;
        Log.Debug("FacebookAdvertiserTrackingEnabled: " + (authorized ? "True" : "False"));
        state.Client!.AdvertiserTrackingEnabled = authorized;
        ActivateApp();
    }

    private static void ActivateApp()
    {
        var state = State;
        state.Client!.ActivateApp();
        Log.Info("Facebook activated");
        state.IsActivated = true;
        state.Activated?.Invoke();
    }
}
