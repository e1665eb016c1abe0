using System.Diagnostics;
using System.Globalization;
using Engine.Configuration;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using YardDash.Autoplay;
using YardDash.Composition;
using YardDash.Composition.Levels;
using YardDash.Composition.Scene;
using YardDash.Game.Flow;
using YardDash.Game.Race.Level;

namespace YardDash.AutoplayBench;

/// <summary>
/// The headless autoplay of the real game, measured: game seconds simulated per wall second over a run of levels
/// with the physics phase's share of the frame, then the managed heap and the live objects after level 1 against
/// after the last, and at the start of level 2 against a later level of the same template (full collects first).
/// </summary>
public static class AutoplayBenchRunner
{
    public static int Run(string[] args)
    {
        var speedLevels = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        var heapLevels = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100;
        if (speedLevels > 0)
            Speed(speedLevels);
        if (heapLevels > 0)
            Heap(heapLevels);
        return 0;
    }

    private static void Speed(int levels)
    {
        using var run = new Session(seed: 11);
        var timer = new PhysicsPhaseTimer(run.World);
        var frames = 0;
        var wall = Stopwatch.StartNew();
        SpeedMark? levelOne = null;
        void OnStarted() => levelOne ??= new SpeedMark(frames, wall.Elapsed, run.World.Time.Time, timer.Elapsed);
        InGameController.GameStarted += OnStarted;
        while (run.Player.Tally.Levels < levels)
        {
            run.Step();
            frames++;
        }

        wall.Stop();
        InGameController.GameStarted -= OnStarted;
        var end = new SpeedMark(frames, wall.Elapsed, run.World.Time.Time, timer.Elapsed);
        Console.WriteLine($"speed: {levels} levels ({run.Player.Tally.Won} won), {end.Since(SpeedMark.Zero)}");
        if (levelOne is { } first)
            Console.WriteLine($"  from the start of level 1: {end.Since(first)}");
        foreach (var template in run.Templates.GroupBy(t => t))
            Console.WriteLine($"  {template.Key}: {template.Count()} level(s)");
    }

    /// <summary>How far past the given count the heap part looks for level 2's template again (22 templates ship).</summary>
    private const int MaxExtraLevels = 66;

    /// <summary>
    /// Two comparisons. After level 1 against after level 100: read in the frame after the one that destroyed the
    /// level, when no level is loaded and the physics has stepped once without it. And level 2 against the first
    /// level after the given count that plays the same template, read in the frame in which each starts: levels of
    /// different templates differ in size, so only the same template compares with a level loaded.
    /// </summary>
    private static void Heap(int levels)
    {
        using var run = new Session(seed: 12);
        var atStart = new List<HeapReading>();
        HeapReading? afterFirst = null;
        HeapReading? afterLast = null;
        var started = 0;
        var ended = 0;
        var readBetween = false;
        var levelLoadedBetween = false;
        InGameController.GameStarted += () => started++;
        InGameController.GameEnded += _ => ended++;
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        var wall = Stopwatch.StartNew();
        int? match = null;
        while ((match is null || afterLast is null) && started <= levels + MaxExtraLevels)
        {
            var (startedBefore, endedBefore) = (started, ended);
            run.Step();
            if (started != startedBefore)
                atStart.Add(HeapReading.Take(run.World));
            if (readBetween)
            {
                readBetween = false;
                levelLoadedBetween |= run.World.FindFirstObjectByType<LevelBehaviour>() is not null;
                var reading = HeapReading.Take(run.World);
                if (ended == 1)
                    afterFirst = reading;
                if (ended == levels)
                    afterLast = reading;
            }

            readBetween = ended != endedBefore && (ended == 1 || ended == levels);
            match = SameTemplateAfter(run.Templates, levels);
        }

        wall.Stop();
        allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;
        var played = run.Player.Tally.Levels;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"heap: {played} levels ({run.Player.Tally.Won} won) in {wall.Elapsed.TotalSeconds:0} wall s with the readings, {allocated / 1048576.0 / played:0.0} MiB allocated per level"));
        if (afterFirst is { } first && afterLast is { } last)
            Console.WriteLine($"heap after level 1 ({run.Templates[0]}) and after level {levels} ({run.Templates[levels - 1]}), no level loaded: {first.Then(last)}");
        else
            Console.WriteLine($"heap: the run ended before level {levels} did");
        if (levelLoadedBetween)
            Console.WriteLine("  (a level was already loaded at a reading between levels: the cover's fade is too short to read between them)");
        PrintSameTemplate(run.Templates, atStart, match);
    }

    private static void PrintSameTemplate(List<string> templates, List<HeapReading> atStart, int? match)
    {
        if (match is { } index && atStart.Count > index)
            Console.WriteLine($"heap ({templates[1]} at level 2 and at level {index + 1}, at their start): {atStart[1].Then(atStart[index])}");
        else
            Console.WriteLine("heap: no level after the given count played the template of level 2");
        foreach (var template in templates.GroupBy(t => t))
            Console.WriteLine($"  {template.Key}: {template.Count()} level(s)");
    }

    /// <summary>The 0-based index of the first finished level past <paramref name="levels"/> that played level 2's template.</summary>
    private static int? SameTemplateAfter(List<string> templates, int levels)
    {
        for (var i = levels; i < templates.Count; i++)
        {
            if (templates[i] == templates[1])
                return i;
        }

        return null;
    }

    /// <summary>The game composed as the autoplay composes it, with the real levels, on a fresh data folder.</summary>
    private sealed class Session : IDisposable
    {
        private readonly string _folder = Directory.CreateTempSubdirectory("yarddash-bench-").FullName;
        private readonly HeadlessHost _host;

        public Session(int seed)
        {
            // Warnings and errors only, as the autoplay prints them: the game's info lines would cost more than the game.
            _host = new HeadlessHost(seed, log: new EngineLog(new ErrorCountingSink(Console.Error)));
            var settings = SettingsStore.Load(GameApp.Sources([$"--storage.dataFolder={_folder}"]) with
            {
                ExecutableSettingsFile = null, UserSettingsFile = null, Environment = new Dictionary<string, string?>(),
            });
            var content = new GameSceneContent(LevelContent.Register, LevelContent.ToolData, static camera => RaceCameraRig.Attach(camera.GameObject));
            Player = AutoplayRun.Compose(_host.World, settings, content, seed, AutoplayOptions.DefaultSkill);
            Player.LevelFinished += line => Templates.Add(line.Split(' ').First(p => p.StartsWith("template=", StringComparison.Ordinal))[9..]);
        }

        public World World => _host.World;

        public ScriptedPlayer Player { get; }

        public List<string> Templates { get; } = [];

        public void Step() => _host.Step(AutoplayRun.FrameSeconds);

        public void Dispose()
        {
            _host.Dispose();
            Directory.Delete(_folder, recursive: true);
        }
    }
}
