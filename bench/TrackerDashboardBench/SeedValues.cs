namespace TrackerDashboardBench;

/// <summary>The numbers both seeders put into their statements: the sizes, the games and the 30-day window ending now.</summary>
internal sealed record SeedValues(BenchOptions Options, DateTimeOffset Now)
{
    private const long MsPerDay = 86_400_000;

    public long NowMs => Now.ToUnixTimeMilliseconds();

    /// <summary>Midnight (UTC) 29 days before today.</summary>
    public long StartMs => (NowMs / MsPerDay - 29) * MsPerDay;

    public long SpanMs => NowMs - StartMs;

    public int StepsPerPlayer => Options.ProgressRows / Options.Players;

    public int SessionsPerPlayer => Math.Max(1, Options.Sessions / Options.Players);

    /// <summary>The named values shared by the seeders' statements (each binds those its statement uses).</summary>
    public IEnumerable<(string Name, long Value)> Named() =>
    [
        ("game", DatabaseSeeder.Game), ("other", DatabaseSeeder.OtherGame), ("players", Options.Players), ("games", Options.Games),
        ("reports", Options.PerformanceReports), ("now", NowMs), ("start", StartMs), ("span", SpanMs),
        ("steps", StepsPerPlayer), ("sessions", SessionsPerPlayer),
    ];
}
