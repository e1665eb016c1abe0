using TrackerServer.Dashboard.Queries;

namespace TrackerServer.Dashboard.Views;

/// <summary>
/// The level funnel of a game, built from the merged progress steps: the game stops a level's step with 1 for a
/// win and 0 for a loss, so per level number the won and lost attempts are the summed counts of those statuses.
/// Steps that are not levels ("GameStart", anything else a client sent) are kept apart.
/// </summary>
internal sealed class LevelFunnel
{
    public const int Won = 1;
    public const int Lost = 0;

    private LevelFunnel(IReadOnlyList<LevelFunnelRow> levels, IReadOnlyList<StepOutcome> otherSteps)
    {
        Levels = levels;
        OtherSteps = otherSteps;
    }

    /// <summary>The levels in ascending order of their number.</summary>
    public IReadOnlyList<LevelFunnelRow> Levels { get; }

    /// <summary>Steps whose name is not a level, most players first.</summary>
    public IReadOnlyList<StepOutcome> OtherSteps { get; }

    public static LevelFunnel From(IEnumerable<StepOutcome> steps)
    {
        var levels = new SortedDictionary<int, LevelFunnelRow>();
        var others = new List<StepOutcome>();
        foreach (var step in steps)
        {
            if (!LevelStepName.TryParse(step.StepName, out var level))
            {
                others.Add(step);
                continue;
            }
            // L007 and L0007 name the same level; their counts add up.
            var row = levels.GetValueOrDefault(level) ?? new LevelFunnelRow(level, 0, 0, 0, 0, 0);
            row = row with { Started = row.Started + step.Attempts };
            if (step.Status == Won) row = row with { Won = row.Won + step.Attempts, PlayersWon = row.PlayersWon + step.Players };
            else if (step.Status == Lost) row = row with { Lost = row.Lost + step.Attempts, PlayersLost = row.PlayersLost + step.Players };
            levels[level] = row;
        }
        return new LevelFunnel([.. levels.Values],
            [.. others.OrderByDescending(s => s.Players).ThenBy(s => s.StepName, StringComparer.Ordinal).ThenBy(s => s.Status)]);
    }
}
