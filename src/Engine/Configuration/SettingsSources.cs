namespace Engine.Configuration;

/// <summary>
/// Where settings are read from, weakest first: the settings file beside the executable, the per-user
/// settings file, environment variables with <see cref="SettingsStore.EnvironmentPrefix"/>, command-line flags.
/// </summary>
public sealed record SettingsSources
{
    public string? ExecutableSettingsFile { get; init; }

    public string? UserSettingsFile { get; init; }

    public IReadOnlyDictionary<string, string?> Environment { get; init; } = new Dictionary<string, string?>();

    public IReadOnlyList<string> Arguments { get; init; } = [];

    /// <summary>The sources of this process: its files, its environment and the given command-line arguments.</summary>
    public static SettingsSources ForProcess(IReadOnlyList<string> arguments, string appName = "YardDash")
    {
        var environment = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (System.Collections.DictionaryEntry entry in System.Environment.GetEnvironmentVariables())
            environment[(string)entry.Key] = entry.Value as string;
        return new SettingsSources
        {
            ExecutableSettingsFile = Path.Combine(AppContext.BaseDirectory, SettingsStore.FileName),
            UserSettingsFile = Path.Combine(UserFolders.DefaultConfigFolder(appName), SettingsStore.FileName),
            Environment = environment,
            Arguments = arguments,
        };
    }
}
