namespace Engine.Configuration;

/// <summary>The platform's per-user folders: XDG data and config homes, AppData, Application Support.</summary>
public static class UserFolders
{
    /// <summary>The per-user data folder of the app (stored preferences, secrets, event logs).</summary>
    public static string DefaultDataFolder(string appName) =>
        Path.Combine(BaseOr(Environment.SpecialFolder.LocalApplicationData), appName);

    /// <summary>The per-user folder of the app's settings file.</summary>
    public static string DefaultConfigFolder(string appName) =>
        Path.Combine(BaseOr(Environment.SpecialFolder.ApplicationData), appName);

    // Without a home folder (a bare service account) the data stays beside the executable.
    private static string BaseOr(Environment.SpecialFolder folder)
    {
        var path = Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(path) ? Path.Combine(AppContext.BaseDirectory, "UserData") : path;
    }
}
