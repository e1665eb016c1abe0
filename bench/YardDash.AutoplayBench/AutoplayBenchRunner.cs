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

namespace YardDash.AutoplayBench;

/// <summary>
/// The headless autoplay of the real game, measured: game seconds simulated per wall second over a run of levels
/// with the physics phase's share of the frame, then the managed heap and the live objects at the start of level 2
/// against the start of the level after the last (a full collect before each reading).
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

    private static void Heap(int levels)
    {
        using var run = new Session(seed: 12);
        // One reading at every level start; levels of different templates differ in size, so the comparison is
        // between level 2 and the first level after the given count that plays the same template.
        var readings = new List<(long Bytes, int Objects, int Components)>();
        var started = 0;
        InGameController.GameStarted += () => started++;
        var wall = Stopwatch.StartNew();
        int? match = null;
        while (match is null && started <= levels + MaxExtraLevels)
        {
            var before = started;
            run.Step();
            if (started != before)
                readings.Add(Reading(run.World));
            match = SameTemplateAfter(run.Templates, levels);
        }

        if (match is not { } index || readings.Count <= index)
        {
            Console.WriteLine("heap: no level after the given count played the template of level 2");
            return;
        }

        var (bytes, objects, components) = readings[1];
        var last = readings[index];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"heap ({run.Templates[1]} at level 2 and at level {index + 1}): {bytes / 1024.0:0.0} KiB, {objects} GameObjects, {components} components, then {last.Bytes / 1024.0:0.0} KiB, {last.Objects} GameObjects, {last.Components} components; growth {(last.Bytes - bytes) / 1024.0:0.0} KiB ({wall.Elapsed.TotalSeconds:0} wall s, {run.Player.Tally.Won} won)"));
        foreach (var template in run.Templates.GroupBy(t => t))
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

    private static (long Bytes, int Objects, int Components) Reading(World world)
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        var bytes = GC.GetTotalMemory(forceFullCollection: true);
        return (bytes, world.FindObjectsByType<Transform>(includeInactive: true).Count, world.FindObjectsByType<Component>(includeInactive: true).Count);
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
