using System.Reflection;

namespace Engine.Configuration;

/// <summary>
/// Where settings are read from, weakest first: the app's own defaults, the settings file beside the executable,
/// the per-user settings file, environment variables with <see cref="EnvironmentPrefix"/>, command-line flags.
/// </summary>
public sealed record SettingsSources
{
    /// <summary>
    /// The app's name: the default of "app:name" (which names the per-user data folder), the per-user settings
    /// folder and, upper-cased, the prefix of its environment variables. The composition root names it; without,
    /// the app is named after its entry assembly.
    /// </summary>
    public string AppName { get; init; } = DefaultAppName;

    /// <summary>Values the composition root sets before any file is read ("app:identifier", …); everything else overrides them.</summary>
    public IReadOnlyDictionary<string, string?> Defaults { get; init; } = new Dictionary<string, string?>();

    public string? ExecutableSettingsFile { get; init; }

    public string? UserSettingsFile { get; init; }

    public IReadOnlyDictionary<string, string?> Environment { get; init; } = new Dictionary<string, string?>();

    public IReadOnlyList<string> Arguments { get; init; } = [];

    /// <summary>The app name's letters and digits, upper-cased, and "_": "My Game" reads MYGAME_SECTION__KEY.</summary>
    public string EnvironmentPrefix => string.Concat(AppName.Where(char.IsAsciiLetterOrDigit)).ToUpperInvariant() + "_";

    /// <summary>The name of an app that does not name itself: its entry assembly's.</summary>
    public static string DefaultAppName => Assembly.GetEntryAssembly()?.GetName().Name ?? "App";

    /// <summary>The sources of this process: its files, its environment and the given command-line arguments.</summary>
    public static SettingsSources ForProcess(IReadOnlyList<string> arguments, string? appName = null)
    {
        var environment = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (System.Collections.DictionaryEntry entry in System.Environment.GetEnvironmentVariables())
            environment[(string)entry.Key] = entry.Value as string;
        appName ??= DefaultAppName;
        return new SettingsSources
        {
            AppName = appName,
            ExecutableSettingsFile = Path.Combine(AppContext.BaseDirectory, SettingsStore.FileName),
            UserSettingsFile = Path.Combine(UserFolders.DefaultConfigFolder(appName), SettingsStore.FileName),
            Environment = environment,
            Arguments = arguments,
        };
    }
}
