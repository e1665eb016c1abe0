namespace TrackerServer.Tests.Dashboard.Browser;

/// <summary>
/// Finds the headless browser the dashboard tests drive: the file named by <c>YARDDASH_CHROMIUM</c>, else
/// <c>chromium</c> or <c>chromium-browser</c> on the PATH. A machine without one fails the tests with a message that
/// says how to get it, rather than letting them pass unseen.
/// </summary>
internal static class ChromiumLocator
{
    public const string Variable = "YARDDASH_CHROMIUM";

    private static readonly string[] Names = ["chromium", "chromium-browser"];

    public static string Find()
    {
        var configured = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrWhiteSpace(configured))
        {
            return File.Exists(configured)
                ? configured
                : throw new InvalidOperationException($"{Variable} names '{configured}', which does not exist.");
        }
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var name in Names)
            {
                var candidate = Path.Combine(folder, name);
                if (File.Exists(candidate)) return candidate;
            }
        }
        throw new InvalidOperationException(
            "No Chromium found for the dashboard's browser tests: install it (apt-get install -y chromium; .ci/run does) " +
            $"or set {Variable} to the browser's executable.");
    }
}
