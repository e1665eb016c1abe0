/*
 * Checks when PlayerStats writes changed stats to the preferences and what it loads back from
 * them. Each test initializes the store with a registry, sets values, then triggers a save by an
 * application signal, a direct call or enough fake time for the autosave. Results are read from
 * the preferences themselves as well as from the stats, so a value held only in memory does not
 * pass as saved.
 */
using Engine.Core;
using Engine.Logging;
using Zel.Foundation.Routines;
using Zel.Stats.Models;

namespace Zel.Stats.Tests;

/// <summary>When the store writes: asked by the application, by the autosave across scene loads, and after a reload.</summary>
public sealed class PlayerStatsLifecycleTests : StatsFixture
{
    /// <summary>
    /// Builds new stat objects on each call, so a second registry shares no values with the first
    /// and can get them only from storage.
    /// </summary>
    private static Dictionary<string, BaseStat> Registry() => new()
    {
        ["Coins"] = new IntStat(0, 1000, 0),
        ["Volume"] = new FloatStat(0.1f, 0.9f, 0.5f),
        ["Best"] = new LongStat(-5, 5_000_000_000L, 0),
    };

    public static TheoryData<string, bool> AppSignals => new()
    {
        // signal the application passes on, whether the change is written
        { "quit", true },
        { "pause", true },
        { "resume", false },
    };

    [Theory]
    [MemberData(nameof(AppSignals))]
    public void AppSignals_SaveOnQuitAndPause_NotOnResume(string signal, bool saves)
    {
        var registry = Registry();
        PlayerStats.Initialize(registry);
        PlayerStats.Set("Coins", 40);

        switch (signal)
        {
            case "quit":
                PlayerStats.OnAppQuit();
                break;
            case "pause":
                PlayerStats.OnPauseStateChanged(true);
                break;
            default:
                PlayerStats.OnPauseStateChanged(false);
                break;
        }

        // Resume writes nothing, so the preference reads as 0 and the stat stays dirty.
        Assert.Equal(saves ? 40 : 0, Prefs.GetInt("Coins"));
        Assert.Equal(!saves, registry["Coins"].IsDirty);
    }

    [Fact]
    public void Save_ClearsTheDirtyMarkWithoutRaisingChanged()
    {
        var registry = Registry();
        PlayerStats.Initialize(registry);
        var coins = registry["Coins"];
        var raised = 0;
        coins.Changed += () => raised++;

        PlayerStats.Set("Coins", 3);
        PlayerStats.SaveDirtyStats();
        // Gives a notification put off to the next frame the chance to show up; the single raise
        // counted below comes from Set.
        Host.Step(0.1f);

        Assert.Equal(1, raised);
        Assert.False(coins.IsDirty);
        Assert.Equal(3, Prefs.GetInt("Coins"));
    }

    [Fact]
    public void Autosave_GoesOnAfterASceneLoad()
    {
        Host.World.RegisterScene("Yard", world => _ = new GameObject(world, "Ground"));
        PlayerStats.Initialize(Registry());
        Host.Step(0.1f);

        Host.World.LoadScene("Yard");
        // Set after the load, so only an autosave that outlived the scene change can write it.
        PlayerStats.Set("Coins", 25);
        Host.RunFor(AutosaveSeconds + 0.5, 0.1f);

        Assert.Equal(25, Prefs.GetInt("Coins"));
    }

    [Fact]
    public void SecondInitialize_AdoptsTheNewRegistry_AndKeepsOneAutosave()
    {
        var first = Registry();
        PlayerStats.Initialize(first);
        Host.Step(0.1f);
        PlayerStats.Set("Coins", 8);
        PlayerStats.SaveDirtyStats();

        var second = Registry();
        PlayerStats.Initialize(second);

        // The second registry is loaded from storage, and the autosave writes it, not the first one.
        Assert.Equal(8, PlayerStats.Get<int>("Coins"));
        // The autosave is a coroutine; a second one here would mean that both initializations left
        // theirs running.
        Assert.Single(CoroutineController.Coroutines);
        // Dirties the abandoned registry only: if the autosave still wrote that one, the stored
        // "Best" would be 4 instead of 0.
        first["Best"].Set(4L);
        PlayerStats.Set("Coins", 9);
        // Stops a second short of the interval, where 8 must still be stored; the next 1.5 seconds
        // pass the interval and bring the 9.
        Host.RunFor(AutosaveSeconds - 1, 0.1f);
        Assert.Equal(8, Prefs.GetInt("Coins"));
        Host.RunFor(1.5, 0.1f);
        Assert.Equal(9, Prefs.GetInt("Coins"));
        Assert.Equal(0, Prefs.GetLong("Best"));
        Assert.Contains(Sink.At(LogLevel.Error), e => e.Text.Contains("ALREADY exists", StringComparison.Ordinal));
    }

    [Fact]
    public void NumberBounds_AreKeptWhenTheStoredValueIsLoaded()
    {
        PlayerStats.Initialize(Registry());
        PlayerStats.Set("Volume", 1f / 3f);
        // Above the int range, so the value survives only if it is stored and loaded as a long.
        PlayerStats.Set("Best", 4_000_000_000L);
        PlayerStats.SaveDirtyStats();

        Relaunch();
        var reloaded = Registry();
        PlayerStats.Initialize(reloaded);

        Assert.Equal(1f / 3f, PlayerStats.Get<float>("Volume"));
        Assert.Equal((0.1f, 0.9f), (PlayerStats.GetMin<float>("Volume"), PlayerStats.GetMax<float>("Volume")));
        Assert.Equal((-5L, 5_000_000_000L), (PlayerStats.GetMin<long>("Best"), PlayerStats.GetMax<long>("Best")));
        // Values outside the bounds are clamped, not refused: 2 becomes 0.9, -9 becomes -5 and 0
        // becomes 0.1.
        PlayerStats.Set("Volume", 2f);
        PlayerStats.Set("Best", -9L);
        Assert.Equal(0.9f, PlayerStats.Get<float>("Volume"));
        Assert.Equal(-5L, PlayerStats.Get<long>("Best"));
        PlayerStats.Set("Volume", 0f);
        Assert.Equal(0.1f, PlayerStats.Get<float>("Volume"));
    }

    /// <summary>
    /// Taken from the store itself, so the waits above follow a change of the interval; the wait of
    /// one second less needs it to stay above 1.
    /// </summary>
    private const double AutosaveSeconds = PlayerStats.AutosaveInterval;
}
