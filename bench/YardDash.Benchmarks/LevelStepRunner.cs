using System.Globalization;

namespace YardDash.Benchmarks;

/// <summary>
/// The level step compared fairly: each round makes both worlds of a <see cref="LevelStepScene"/> afresh at the
/// moment, then runs a window of steps in one world and the same window in the other, the order alternating from round to
/// round so machine load hits both alike. It reports each round's ratio and their median, the parts of a step in
/// each world (the engine's own work beside the library's time), and the worlds' awake bodies and contacts at each
/// window's end, which show whether they stayed alike. Arguments: rounds, steps per window, and
/// <see cref="DefaultPairs"/> for a bare world that keeps pairs without a dynamic body, as the library does unless told.
/// </summary>
public static class LevelStepRunner
{
    /// <summary>The third argument that gives the bare world the library's default pairs, not the engine's rule.</summary>
    public const string DefaultPairs = "default-pairs";

    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 40;
        var window = args.Length > 1 && int.TryParse(args[1], out var w) ? w : LevelStepBenchmarks.Window;
        var dynamicPairsOnly = args.Length < 3 || args[2] != DefaultPairs;
        var scene = LevelStepScene.AtTheMoment(dynamicPairsOnly);
        var pairs = dynamicPairsOnly ? "only pairs with a dynamic body, as the engine's" : "the library's default pairs";
        Console.WriteLine($"Level {LevelStepScene.Level}: {scene.BodyCount} bodies, {rounds} rounds of {window} steps per world from the moment (after {LevelStepScene.LeadInSteps} untimed lead-in steps), order alternating; the bare world keeps {pairs}.");
        var results = new List<Round>();
        // One untimed round first: the code paths are compiled and the caches warm before the first measured one.
        for (var round = -1; round < rounds; round++)
        {
            scene = scene.Renew();
            var result = Measure(scene, window, engineFirst: round % 2 == 0);
            if (round >= 0)
                results.Add(result);
        }

        scene.Dispose();

        Report(results, Console.Out);
        return 0;
    }

    private static Round Measure(LevelStepScene scene, int window, bool engineFirst)
    {
        for (var side = 0; side < 2; side++)
        {
            var engine = engineFirst == (side == 0);
            for (var i = 0; i < window; i++)
            {
                if (engine)
                    scene.EngineStep();
                else
                    scene.BareStep();
            }
        }

        return new Round(Parts.Of(scene.EngineClock), Parts.Of(scene.BareClock), scene.AwakeCounts, scene.ContactCounts);
    }

    private static void Report(List<Round> rounds, TextWriter output)
    {
        var ci = CultureInfo.InvariantCulture;
        output.WriteLine("round  engine µs/step  bare µs/step  ratio  library engine/bare  awake engine/bare  contacts engine/bare");
        for (var i = 0; i < rounds.Count; i++)
        {
            var (engine, bare, awake, contacts) = rounds[i];
            output.WriteLine(string.Create(ci, $"{i,5}  {engine.Total,14:0.0}  {bare.Total,12:0.0}  {engine.Total / bare.Total,5:0.000}  {engine.Library / bare.Library,19:0.000}  {awake.Engine,8}/{awake.Bare,-8}  {contacts.Engine,9}/{contacts.Bare}"));
        }

        double Median(Func<Round, double> of) => MedianOf(rounds.Select(of));
        output.WriteLine();
        output.WriteLine(string.Create(ci, $"Median µs per step       engine  bare"));
        output.WriteLine(string.Create(ci, $"  movers              {Median(x => x.Engine.Movers),9:0.0}  {Median(x => x.Bare.Movers),5:0.0}"));
        output.WriteLine(string.Create(ci, $"  blow                {Median(x => x.Engine.Blow),9:0.0}  {Median(x => x.Bare.Blow),5:0.0}"));
        output.WriteLine(string.Create(ci, $"  sync in             {Median(x => x.Engine.SyncIn),9:0.0}  {Median(x => x.Bare.SyncIn),5:0.0}"));
        output.WriteLine(string.Create(ci, $"  library step        {Median(x => x.Engine.Library),9:0.0}  {Median(x => x.Bare.Library),5:0.0}"));
        output.WriteLine(string.Create(ci, $"  sync out, triggers  {Median(x => x.Engine.After),9:0.0}  {Median(x => x.Bare.After),5:0.0}"));
        output.WriteLine(string.Create(ci, $"  total               {Median(x => x.Engine.Total),9:0.0}  {Median(x => x.Bare.Total),5:0.0}"));
        var ratios = rounds.Select(x => x.Engine.Total / x.Bare.Total).ToList();
        output.WriteLine(string.Create(ci, $"Ratio engine / bare: median {MedianOf(ratios):0.000} (rounds {ratios.Min():0.000}-{ratios.Max():0.000}), of the sums {rounds.Sum(x => x.Engine.Total) / rounds.Sum(x => x.Bare.Total):0.000}."));
        output.WriteLine(string.Create(ci, $"Library time engine / bare: median {Median(x => x.Engine.Library / x.Bare.Library):0.000}; (bare + engine's own work) / bare: median {Median(x => (x.Bare.Total + x.Engine.Own - x.Bare.Own) / x.Bare.Total):0.000}."));
    }

    private static double MedianOf(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        var middle = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }

    private readonly record struct Round(Parts Engine, Parts Bare, (int Engine, int Bare) Awake, (int Engine, int Bare) Contacts);

    /// <summary>A side's parts of a step in microseconds, read off its clock after a window.</summary>
    private readonly record struct Parts(double Movers, double Blow, double SyncIn, double Library, double After, double Total, double Own)
    {
        public static Parts Of(StepClock clock) => new(
            clock.PerStep(clock.Movers), clock.PerStep(clock.Blow), clock.PerStep(clock.SyncIn), clock.PerStep(clock.Library),
            clock.PerStep(clock.After), clock.PerStep(clock.Total), clock.PerStep(clock.Own));
    }
}
