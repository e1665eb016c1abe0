/*
 * Builds the dashboard's addresses from Root, which is also the session cookie's path.
 * DashboardRoutes spells out its own game route templates, so a change to Game, Levels or Tuning
 * must be made there too.
 */
namespace TrackerServer.Dashboard;

/// <summary>The dashboard's addresses (no token ever appears in one).</summary>
internal static class DashboardPaths
{
    public const string Root = "/dashboard";
    public const string Login = Root + "/login";
    public const string Logout = Root + "/logout";
    public const string Refusals = Root + "/refusals";

    public static string Game(int gameId) => $"{Root}/games/{gameId}";
    public static string Levels(int gameId) => Game(gameId) + "/levels";
    public static string Tuning(int gameId) => Game(gameId) + "/tuning";
}
