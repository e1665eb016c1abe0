using Engine.Core;
using Engine.Logging;

namespace Engine.Configuration;

/// <summary>
/// The game's settings as one flat map of "section:key" (case-insensitive) to text, layered from its
/// <see cref="SettingsSources"/>, with typed records bound per section. Unreadable sources are logged and skipped.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private const string AppNameKey = "app:name";
    private readonly Dictionary<string, string?> _values;
    private readonly EngineLog _log;

    public SettingsStore(IEnumerable<KeyValuePair<string, string?>>? values = null, EngineLog? log = null)
    {
        _log = log ?? EngineLog.Current;
        _values = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (var (key, value) in values ?? [])
            _values[key] = value;
        App = Bind<AppSettings>("app");
        Storage = Bind<StorageSettings>("storage");
        Tracker = Bind<TrackerSettings>("tracker");
        Sdk = Bind<SdkSettings>("sdk");
        Window = Bind<WindowSettings>("window");
        Network = Bind<NetworkSettings>("network");
    }

    public AppSettings App { get; }

    public StorageSettings Storage { get; }

    public TrackerSettings Tracker { get; }

    public SdkSettings Sdk { get; }

    public WindowSettings Window { get; }

    public NetworkSettings Network { get; }

    /// <summary>The data folder in force: the setting, or the platform's per-user default.</summary>
    public string DataFolder => string.IsNullOrWhiteSpace(Storage.DataFolder) ? UserFolders.DefaultDataFolder(App.Name) : Storage.DataFolder;

    /// <summary>The settings of a world: those registered on it, else this process's sources.</summary>
    public static SettingsStore For(World world) =>
        world.GetOrAddService(static world => Load(SettingsSources.ForProcess(Environment.GetCommandLineArgs()[1..]), world.Log));

    public static SettingsStore Load(SettingsSources sources, EngineLog? log = null)
    {
        log ??= EngineLog.Current;
        var values = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase) { [AppNameKey] = sources.AppName };
        foreach (var (key, value) in sources.Defaults)
            values[key] = value;
        SettingsReader.ReadFile(sources.ExecutableSettingsFile, values, log);
        SettingsReader.ReadFile(sources.UserSettingsFile, values, log);
        SettingsReader.ReadEnvironment(sources.Environment, sources.EnvironmentPrefix, values);
        SettingsReader.ReadArguments(sources.Arguments, values);
        return new SettingsStore(values, log);
    }

    /// <summary>The raw text of a key such as "tracker:baseAddress", or null.</summary>
    public string? Get(string key) => _values.GetValueOrDefault(key);

    /// <summary>
    /// A record of type <typeparamref name="T"/> whose public properties and fields come from "section:member";
    /// members without a setting keep their defaults, and a value that does not convert is logged and skipped.
    /// </summary>
    public T Bind<T>(string section) where T : new() => (T)SettingsBinder.Bind(typeof(T), section, _values, _log);
}
