using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Configuration;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Tweens;
using Xunit.Abstractions;
using YardDash.Autoplay;
using YardDash.Composition;
using YardDash.Composition.Levels;
using YardDash.Composition.Scene;
using YardDash.Game.Flow;
using YardDash.Game.Model;
using YardDash.Game.Race.Level;
using Zel.Foundation.Routines;

namespace YardDash.Tests.Autoplay;

/// <summary>
/// Twenty levels of the real game played headless by the scripted player at its default skill, all on the first
/// level of the list (the stored level is put back to 1 after each end), compared at the same moment of level 2
/// and level 21: the frame in which the level starts. Everything a level leaves behind adds up over the run. In the
/// frame after each level's end and at every level start each destroyed level's root must be gone after a full
/// collection: a tree kept by some stale reference counts as no live object, yet holds all its meshes and bodies.
/// </summary>
public sealed class AutoplayLeakTests(ITestOutputHelper output)
{
    private const int Levels = 20;

    [Fact]
    public void After20Levels_SceneObjectsRoutinesTweensAndSignalSubscribers_AreBackToTheirCountsAfterTheFirst_AndNoDestroyedLevelIsReachable()
    {
        var folder = Directory.CreateTempSubdirectory("yarddash-leak-").FullName;
        try
        {
            var sink = new MemoryLogSink();
            using var host = new HeadlessHost(seed: 5, log: new EngineLog(sink));
            var player = Compose(host.World, folder);
            var started = 0;
            var ended = false;
            InGameController.GameStarted += () => started++;
            InGameController.GameEnded += _ => ended = true;

            LeakSnapshot? afterFirst = null;
            LeakSnapshot? afterLast = null;
            var levels = new List<WeakReference>();
            var stillReachable = new List<string>();
            var frames = 0;
            var justEnded = false;
            while (afterLast is null && frames++ < 60_000)
            {
                var before = started;
                host.Step(AutoplayRun.FrameSeconds);
                // The frame that ended a level destroyed it; from the next one on, nothing may hold it.
                if (justEnded && ReachableCount(levels) is var held and > 0)
                    stillReachable.Add($"after level {started}: {held}");
                justEnded = ended;
                if (ended)
                {
                    ended = false;
                    // A win would move on to a longer template; every level stays on the first so the counts compare.
                    PlayerData.Instance.PlayerLevel = 1;
                }

                if (started == before)
                    continue;
                if (ReachableCount(levels) is var reachable and > 0)
                    stillReachable.Add($"level {started}: {reachable}");
                levels.Add(CurrentLevelRoot(host.World));
                if (started == 2)
                    afterFirst = LeakSnapshot.Take(host.World);
                else if (started == Levels + 1)
                    afterLast = LeakSnapshot.Take(host.World);
            }

            foreach (var line in LevelLines)
                output.WriteLine(line);
            output.WriteLine($"won {player.Tally.Won}, lost {player.Tally.Lost}, {host.World.Time.Time:0.0} game s");
            Assert.Empty(sink.At(LogLevel.Error).Select(e => e.Text));
            Assert.True(afterLast is not null, $"only {started} levels started");
            Assert.Equal(Levels, player.Tally.Levels);
            output.WriteLine(afterFirst!.ToString());
            var grown = afterFirst.Counts().Where(c => afterLast.Counts().GetValueOrDefault(c.Key) != c.Value)
                .Select(c => $"{c.Key}: {c.Value} -> {afterLast.Counts().GetValueOrDefault(c.Key)}");
            Assert.True(afterFirst == afterLast, "changed after level 1: " + string.Join("; ", grown));
            Assert.True(stillReachable.Count == 0,
                "destroyed levels still reachable (after a full collection): " + string.Join("; ", stillReachable));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private List<string> LevelLines { get; } = [];

    // Outside the test's frame, so no local of the long test method holds a level root or a found component.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference CurrentLevelRoot(World world) =>
        new(world.FindFirstObjectByType<LevelBehaviour>()?.GameObject ?? throw new InvalidOperationException("a level started without a LevelBehaviour"));

    /// <summary>How many of the destroyed levels a full collection leaves alive: each is a whole tree something still holds.</summary>
    private static int ReachableCount(List<WeakReference> levels)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return levels.Count(level => level.IsAlive);
    }

    private ScriptedPlayer Compose(World world, string folder)
    {
        var settings = SettingsStore.Load(GameApp.Sources([$"--storage.dataFolder={folder}"]) with
        {
            ExecutableSettingsFile = null, UserSettingsFile = null, Environment = new Dictionary<string, string?>(),
        });
        var content = new GameSceneContent(LevelContent.Register, LevelContent.ToolData, static camera => RaceCameraRig.Attach(camera.GameObject));
        var player = AutoplayRun.Compose(world, settings, content, seed: 5, AutoplayOptions.DefaultSkill);
        player.LevelFinished += LevelLines.Add;
        return player;
    }

    /// <summary>
    /// The counts at one moment: live objects and components, updating behaviours, engine routines, keyed routines,
    /// tweens, and the subscribers of every delegate the world's services hold (where the static events keep them).
    /// </summary>
    private sealed record LeakSnapshot(int GameObjects, int Components, int Updating, int EngineRoutines, int KeyedRoutines, int Tweens, string Subscribers)
    {
        private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

        public static LeakSnapshot Take(World world)
        {
            var transforms = world.FindObjectsByType<Transform>(includeInactive: true);
            var components = world.FindObjectsByType<Component>(includeInactive: true);
            var routines = typeof(World).GetProperty("Routines", Instance)!.GetValue(world)!;
            var waiting = (int)routines.GetType().GetProperty("WaitingCount")!.GetValue(routines)!;
            return new LeakSnapshot(transforms.Count, components.Count, world.UpdatingBehaviourCount, waiting,
                CoroutineController.Coroutines.Count, TweenRunner.Of(world).ActiveCount, Subscriptions(world));
        }

        private static string Subscriptions(World world)
        {
            var services = (Dictionary<Type, object>)typeof(World).GetField("_services", Instance)!.GetValue(world)!;
            var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
            foreach (var service in services.Values)
            {
                for (var type = service.GetType(); type is not null && type != typeof(object); type = type.BaseType)
                {
                    foreach (var field in type.GetFields(Instance | BindingFlags.DeclaredOnly))
                    {
                        if (typeof(Delegate).IsAssignableFrom(field.FieldType))
                            counts[$"{type.FullName}.{field.Name}"] = (field.GetValue(service) as Delegate)?.GetInvocationList().Length ?? 0;
                    }
                }
            }

            return string.Join(", ", counts.Select(c => $"{c.Key}={c.Value}"));
        }

        public Dictionary<string, int> Counts()
        {
            var counts = new Dictionary<string, int>(StringComparer.Ordinal)
            {
                [nameof(GameObjects)] = GameObjects, [nameof(Components)] = Components, [nameof(Updating)] = Updating,
                [nameof(EngineRoutines)] = EngineRoutines, [nameof(KeyedRoutines)] = KeyedRoutines, [nameof(Tweens)] = Tweens,
            };
            foreach (var pair in Subscribers.Split(", "))
                counts[pair[..pair.LastIndexOf('=')]] = int.Parse(pair[(pair.LastIndexOf('=') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            return counts;
        }
    }
}
