using Zel.Foundation.Log;
using Zel.Foundation.Routines;

namespace Zel.Sdk.RemoteSettings;

/// <summary>
/// A source of key-value settings. Delivery (settings available, or found missing) is announced at once through
/// <see cref="RemoteSettingsReceived"/>; one physics-step interval of game time later the provider counts as
/// initialized and raises <see cref="Initialized"/>, which is what makes the SDK controller ready.
/// </summary>
public abstract class ZelRemoteSettingsProvider
{
    /// <summary>Key of the delayed initialization, so a second delivery replaces a pending one.</summary>
    public const string InitializationRoutineKey = "gmRemoteSettingsInitialization";

    public event Action<bool>? Initialized;

    public event Action<bool>? RemoteSettingsReceived;

    protected ZelLog Log { get; } = new(nameof(ZelRemoteSettingsProvider), DebugLevels.Info);

    public bool IsInitialized { get; private set; }

    /// <summary>Whether a settings map is available.</summary>
    public bool IsRemoteSettingsReceived { get; private set; }

    public abstract bool HasKey(string key);

    public abstract int GetInt(string key, int defaultValue = 0);

    public abstract float GetFloat(string key, float defaultValue = 0f);

    public abstract bool GetBool(string key, bool defaultValue = false);

    public abstract string GetString(string key, string defaultValue = "");

    public abstract Dictionary<string, object?> GetObject(string key, Dictionary<string, object?> defaultValue);

    public abstract List<T> GetArray<T>(string key, List<T> defaultValue);

    /// <summary>Runs the action now when initialized, otherwise once, at the next <see cref="Initialized"/> whatever its outcome.</summary>
    public void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsInitialized)
        {
            action();
            return;
        }

        void OnInitialized(bool isSuccess)
        {
            Initialized -= OnInitialized;
            action();
        }

        Initialized += OnInitialized;
    }

    /// <summary>Announces a delivery now and the initialized moment one physics-step interval of game time later.</summary>
    protected void SetRemoteSettingsReceived(bool isSuccess)
    {
        IsRemoteSettingsReceived = isSuccess;
        RemoteSettingsReceived?.Invoke(isSuccess);
        // Game time on purpose: while the game is frozen (time scale 0) the provider does not become ready.
        CoroutineController.DoAfterFixedUpdate(() =>
        {
            IsInitialized = true;
            Initialized?.Invoke(isSuccess);
        }, InitializationRoutineKey, ignoreTimeScale: false);
    }
}
