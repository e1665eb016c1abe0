using Zel.Sdk.Core;

namespace Zel.Sdk.Consent;

/// <summary>
/// The SDK's entry point for the operating system's ad-tracking authorization. No platform the engine runs on
/// has one: the status stays <see cref="IDFAAuthorizationStatus.NotNecessary"/>, a try runs its callback at once,
/// and a request only records that it was made. The remote settings that govern requests live here.
/// </summary>
public static class ZelGmIDFAController
{
    private const string _idfaAuthorizationRequestedKey = ZelGmPreferenceKeys.IdfaAuthorizationRequested;
    private const string _idfaAuthorizationTotalTryCountKey = ZelGmPreferenceKeys.IdfaAuthorizationTotalTryCount;
    private const string _idfaAuthorizationInGameInitialShownKey = ZelGmPreferenceKeys.IdfaAuthorizationInGameInitialShown;

    /// <summary>The status changed (only where an authorization exists).</summary>
    public static event Action<IDFAAuthorizationStatus>? AuthorizationStatusChanged
    {
        add => State.AuthorizationStatusChanged += value;
        remove => State.AuthorizationStatusChanged -= value;
    }

    /// <summary>The game's own consent overlay should be shown, with (at start, is initial).</summary>
    public static event Action<bool, bool>? IDFACustomUiAuthorizationInitiated
    {
        add => State.CustomUiAuthorizationInitiated += value;
        remove => State.CustomUiAuthorizationInitiated -= value;
    }

    /// <summary>The system's request was shown (only where an authorization exists).</summary>
    public static event Action<bool, bool, int>? IDFANativeUiAuthorizationInitiated
    {
        add => State.NativeUiAuthorizationInitiated += value;
        remove => State.NativeUiAuthorizationInitiated -= value;
    }

    public static IDFAAuthorizationStatus IDFAAuthorizationStatus => State.Status;

    public static bool IDFAAuthorizationRequested
    {
        get => Preferences.GetInt(_idfaAuthorizationRequestedKey) == 1;
        private set => Preferences.SetInt(_idfaAuthorizationRequestedKey, value ? 1 : 0);
    }

    public static bool IDFAAuthorizationInGameInitialShown => Preferences.GetInt(_idfaAuthorizationInGameInitialShownKey) == 1;

    internal static int IDFAAuthorizationTotalTryCount => Preferences.GetInt(_idfaAuthorizationTotalTryCountKey);

    private static IdfaState State => IdfaState.Current;

    private static Engine.Storage.IPreferences Preferences => ZelGmState.Current.RequireServices().Preferences;

    private static IdfaRemoteVariables Variables
    {
        get
        {
            var state = State;
            return state.Variables ??= new IdfaRemoteVariables();
        }
    }

    /// <summary>Once at app start-up: creates the remote variables with their defaults.</summary>
    public static void Initialize() => _ = Variables;

    /// <summary>Whether the platform asks the user; none the engine runs on does.</summary>
    public static bool IsAuthorizationNeeded()
    {
        State.Log.Debug("Request Authorization is ONLY avaliable in iOS");
        return false;
    }

    /// <summary>Keeps the callback as pending and, since no authorization is needed, runs it at once.</summary>
    public static void TryToInitiateAuthorization(bool overrideInterval = false, bool atStart = false, Action? callback = null)
    {
        State.Callback = callback;
        if (IsAuthorizationNeeded())
        {
            TriggerRequestAuthorization(atStart, !IDFAAuthorizationInGameInitialShown);
            return;
        }

        ExecuteCallback();
    }

    /// <summary>Records the first allowed request; later ones, or any while the remote switch is off, do nothing.</summary>
    public static void RequestAuthorization(bool atStart = false, bool isInitial = false)
    {
        if (!Variables.Enabled || IDFAAuthorizationRequested)
            return;
        IDFAAuthorizationRequested = true;
        Preferences.Save();
        IsAuthorizationNeeded();
    }

    /// <summary>Runs the pending callback, if any, and clears it first so it runs once.</summary>
    public static void ExecuteCallback()
    {
        var state = State;
        var callback = state.Callback;
        state.Callback = null;
        callback?.Invoke();
    }

    /// <summary>Where authorization exists: the game's overlay first when the remote setting asks for it.</summary>
    private static void TriggerRequestAuthorization(bool atStart, bool isInitial)
    {
        if (!Variables.WithCustomUi)
        {
            RequestAuthorization(false, false);
            return;
        }

        State.CustomUiAuthorizationInitiated?.Invoke(atStart, isInitial);
    }
}
