namespace TrackerServer.Dashboard.Views;

/// <summary>
/// One level of the funnel: attempts finished (won, lost, or with another status), and the players who won it
/// and who lost it at least once.
/// </summary>
internal sealed record LevelFunnelRow(int Level, long Started, long Won, long Lost, long PlayersWon, long PlayersLost)
{
    /// <summary>Share of the started attempts that were won, 0 to 1.</summary>
    public double WinRate => Started == 0 ? 0 : (double)Won / Started;
}
