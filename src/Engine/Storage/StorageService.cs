using Engine.Configuration;
using Engine.Core;
using Engine.Logging;

namespace Engine.Storage;

/// <summary>
/// The stores of one world, in its data folder: the plain preferences and the tamper-resistant ones.
/// Both are saved on request, when the app is paused, when it quits, and when the world is disposed; the saves on
/// pause, quit and close are durable, because a paused game may never be resumed.
/// </summary>
public sealed class StorageService : IDisposable
{
    public const string PreferencesFileName = "preferences.json";
    public const string SecurePreferencesFileName = "secure-preferences.json";
    public const string SecureKeyFileName = "secure-preferences.key";
    public const string SecureSaltFileName = "secure-preferences.salt";
    public const string SecureGenerationFileName = "secure-preferences.generation";

    private World? _world;

    /// <param name="secureKey">
    /// The "storage:secureKey" setting: "base64:" and a raw key, or a passphrase; empty means the per-install key file.
    /// </param>
    public StorageService(string dataFolder, EngineLog log, TimeProvider? clock = null, string? secureKey = null)
        : this(dataFolder, log, clock, secureKey, SecureKeyOptions.Default)
    {
    }

    internal StorageService(string dataFolder, EngineLog log, TimeProvider? clock, string? secureKey, SecureKeyOptions keyOptions)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        clock ??= TimeProvider.System;
        DataFolder = Path.GetFullPath(dataFolder);
        Preferences = new PreferenceStore(Path.Combine(DataFolder, PreferencesFileName), log, clock);
        using var key = SecureKeySource.Resolve(secureKey, Path.Combine(DataFolder, SecureKeyFileName), Path.Combine(DataFolder, SecureSaltFileName), log, clock, keyOptions);
        SecurePreferences = new SecurePreferenceStore(Path.Combine(DataFolder, SecurePreferencesFileName), key, log, clock);
    }

    public string DataFolder { get; }

    public PreferenceStore Preferences { get; }

    public SecurePreferenceStore SecurePreferences { get; }

    /// <summary>The storage of a world: the one installed on it, else one in the folder its settings name.</summary>
    public static StorageService For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetService<StorageService>() is { } existing)
            return existing;
        var settings = SettingsStore.For(world);
        return Install(world, settings.DataFolder, settings.Storage.SecureKey);
    }

    /// <summary>Puts storage in the given folder on a world (tests use a temporary folder) and saves it on pause and quit.</summary>
    public static StorageService Install(World world, string dataFolder, string? secureKey = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.GetService<StorageService>()?.Dispose();
        var storage = new StorageService(dataFolder, world.Log, world.Time.Clock, secureKey);
        storage.Attach(world);
        world.SetService(storage);
        return storage;
    }

    /// <summary>
    /// Saves both stores; false when either write failed (each failure is logged). A durable save (on pause, on quit
    /// and when the storage closes) also forces the data onto the disk; a quick one leaves that to the system.
    /// </summary>
    public bool SaveAll(bool durable = false)
    {
        var plain = Preferences.Save(durable);
        var secure = SecurePreferences.Save(durable);
        return plain && secure;
    }

    public void Dispose()
    {
        if (_world is not null)
        {
            _world.Quitting -= OnQuitting;
            _world.ApplicationPaused -= OnPaused;
            _world = null;
        }

        SaveAll(durable: true);
        SecurePreferences.Dispose();
    }

    private void Attach(World world)
    {
        _world = world;
        world.Quitting += OnQuitting;
        world.ApplicationPaused += OnPaused;
    }

    private void OnQuitting() => SaveAll(durable: true);

    private void OnPaused(bool paused)
    {
        if (paused)
            SaveAll(durable: true);
    }
}
