using System.Numerics;
using Engine.Configuration;
using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Particles;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using Engine.UI;
using YardDash.Art;
using YardDash.Autoplay;
using YardDash.Composition;
using YardDash.Composition.Levels;
using YardDash.Composition.Scene;
using YardDash.Game.Flow;
using YardDash.Game.Levels;
using YardDash.Game.Race.Characters;
using YardDash.Game.Race.Obstacles;

namespace YardDash.Benchmarks.Render;

/// <summary>
/// A mid-race frame of a shipped level in a real window (Xvfb when no display is set): the real game, composed as
/// the autoplay composes it with a catalog of that one level, is played by the scripted player (always the right
/// tool) until its racer has been blowing into a leaf pile of at least <see cref="LargePile"/> leaves (or the
/// number given) for <see cref="CastSeconds"/>, with the blower's particles live. The frame is then frozen and
/// compared as <see cref="FrameComparison"/> does. Without a level name the level with the most mesh renderers is
/// taken.
/// </summary>
public static class LevelFrameRunner
{
    /// <summary>The leaves of a large pile; a level without one needs a smaller number.</summary>
    public const int LargePile = 150;
    public const float CastSeconds = 0.5f;
    private const int Width = 1280;
    private const int Height = 720;
    private const float RaceTimeLimit = 120f;

    public static int Run(string[] args)
    {
        var level = args.Length > 0 && args[0] != "-" ? args[0] : null;
        var rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 12;
        var framesPerRound = args.Length > 2 && int.TryParse(args[2], out var f) ? f : 20;
        var leaves = args.Length > 3 && int.TryParse(args[3], out var l) ? l : LargePile;
        var catalog = LevelCatalog.Load();
        level ??= Busiest(catalog, Console.Out);
        var folder = Directory.CreateTempSubdirectory("yarddash-level-frame-").FullName;
        try
        {
            return Measure(OneLevelCatalog(catalog, level, Path.Combine(folder, "Levels")), level, Path.Combine(folder, "data"), rounds, framesPerRound, leaves);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Measure(LevelCatalog catalog, string level, string dataFolder, int rounds, int framesPerRound, int leaves)
    {
        using var display = VirtualDisplay.EnsureDisplay();
        using var headless = new HeadlessHost(seed: 11, log: new EngineLog(new ErrorCountingSink(Console.Error)));
        var world = headless.World;
        var input = Compose(world, catalog, dataFolder);
        using var host = new WindowHost(world, new WindowOptions { Width = Width, Height = Height, TargetFrameRate = 0, VSyncCount = 0, DataFolder = dataFolder });
        // The window takes the input over; the scripted player plays through its own source.
        InputState.For(world).Source = input;
        if (!PlayToTheMoment(headless, leaves, out var moment))
        {
            Console.Error.WriteLine($"Level {level}: the racer never blew into a pile of {leaves} leaves within {RaceTimeLimit} s of game time; a level without a large pile needs a smaller number.");
            return 1;
        }

        world.Time.TimeScale = 0f;
        host.RunFrame();
        using var comparison = new FrameComparison(world, host);
        comparison.Snapshot();
        for (var round = 0; round < rounds; round++)
            comparison.MeasureRound(framesPerRound);
        Console.WriteLine($"Level {level} at {moment}, in a {Width}x{Height} window, {rounds} rounds of {framesPerRound} frames per variant.");
        comparison.Report(Console.Out);
        return 0;
    }

    /// <summary>The game on the headless world's clock, drawn in the window, with the scripted player's own input.</summary>
    private static FakeInputSource Compose(World world, LevelCatalog catalog, string dataFolder)
    {
        var settings = SettingsStore.Load(GameApp.Sources([$"--storage.dataFolder={dataFolder}"]) with
        {
            ExecutableSettingsFile = null, UserSettingsFile = null, Environment = new Dictionary<string, string?>(),
        });
        DisplayService.UseHost(world, new HeadlessDisplay(Width, Height, 96f));
        UiScreen.For(world).SetSize(Width, Height);
        var input = new FakeInputSource();
        InputState.For(world).Source = input;
        var content = new GameSceneContent(LevelContent.Register, LevelContent.ToolData, static camera => RaceCameraRig.Attach(camera.GameObject));
        GameApp.ComposeGame(world, settings, content, catalog);
        var player = new GameObject(world, "ScriptedPlayer").AddComponent<ScriptedPlayer>();
        player.Input = input;
        player.Skill = 1.0;
        player.Seed = 11;
        player.TapPoint = new Vector2(Width / 2f, Height / 2f);
        return input;
    }

    /// <summary>Steps the game (each step drawn in the window) until the racer has blown into a big pile for a while.</summary>
    private static bool PlayToTheMoment(HeadlessHost headless, int leaves, out string moment)
    {
        var world = headless.World;
        float? castSince = null;
        while (world.Time.Time < RaceTimeLimit)
        {
            headless.Step(AutoplayRun.FrameSeconds);
            var racer = InGameController.Instance?.CurrentLevel?.Player;
            // The pile's size is judged when the blowing starts: blown leaves leave its list once they fall out of the yard.
            var blowing = racer is { IsCasting: true, CurrentObstacle: LeafyObstacle pile }
                && (castSince is not null || pile.FlyingLeafs.Count >= leaves);
            castSince = blowing ? castSince ?? world.Time.Time : null;
            if (castSince is { } since && world.Time.Time - since >= CastSeconds && LiveParticles(world) > 0)
            {
                var blown = (LeafyObstacle)racer!.CurrentObstacle!;
                moment = $"{world.Time.Time:0.00} s of game time (segment {racer.CurrentSegmentIndex}, a pile of {blown.FlyingLeafs.Count} leaves, {LiveParticles(world)} live particles)";
                return true;
            }
        }

        moment = "";
        return false;
    }

    private static int LiveParticles(World world)
    {
        var effects = new List<ParticleEffect>();
        ParticleSimulation.Of(world).CollectVisible(effects);
        return effects.Sum(e => e.Particles.Length);
    }

    /// <summary>The level whose scene holds the most mesh renderers, each built on a world of its own.</summary>
    private static string Busiest(LevelCatalog catalog, TextWriter output)
    {
        var counts = new List<(string Level, int Renderers)>();
        foreach (var name in catalog.Levels)
        {
            using var world = new World(seed: 1);
            GameLayers.Name(world.Layers);
            RaceLayers.Apply(world);
            var art = new ArtKit();
            var racer = new Template("Racer", static _ => { });
            new LevelBuilder(art, racer, racer).Build(new GameObject(world, "Level"), catalog.ReadLevel(name));
            counts.Add((name, RenderRegistry.For(world).Renderers.Length));
        }

        counts.Sort(static (a, b) => b.Renderers.CompareTo(a.Renderers));
        output.WriteLine("Mesh renderers per level: " + string.Join(", ", counts.Select(c => $"{c.Level} {c.Renderers}")));
        return counts[0].Level;
    }

    /// <summary>A catalog folder on disk that lists one shipped level, with that level's file beside it.</summary>
    private static LevelCatalog OneLevelCatalog(LevelCatalog shipped, string level, string folder)
    {
        Directory.CreateDirectory(folder);
        File.Copy(shipped.PathOf(level), Path.Combine(folder, Path.GetFileName(shipped.PathOf(level))));
        File.WriteAllText(Path.Combine(folder, LevelCatalog.ListFileName), $"{{ \"levels\": [\"{level}\"] }}\n");
        return LevelCatalog.Load(folder);
    }
}
