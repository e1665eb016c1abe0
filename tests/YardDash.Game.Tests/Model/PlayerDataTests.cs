/*
 * Checks the player's stats from registry to store: their defaults and bounds, and what survives a
 * relaunch. Most tests call PlayerStats.Initialize before they use the values, change them through
 * PlayerData and call SaveDirtyStats before Relaunch, since a set value stays in memory until it
 * is saved. After a relaunch the store is read through Prefs, or the stats are initialised again
 * from it.
 */
using YardDash.Game.Model;
using YardDash.Game.Tests.Support;
using Zel.Stats;
using Zel.Stats.Models;
using StatKeys = YardDash.Game.Model.StatKeys;

namespace YardDash.Game.Tests.Model;

public sealed class PlayerDataTests : GameLaunch
{
    /// <summary>
    /// Looked up on each use, so it follows a relaunch or a second GameLaunch and does not hold on
    /// to an earlier instance.
    /// </summary>
    private static PlayerData Data => PlayerData.Instance;

    [Fact]
    public void Registry_HoldsTheFourStatsInOrder_WithTheirBounds()
    {
        var stats = PlayerData.Stats;

        Assert.Equal(["CurrencyAmount", "PlayerLevel", "FirstLevelCompleted", "Vibration"], stats.Keys);
        var coins = Assert.IsType<IntStat>(stats["CurrencyAmount"]);
        Assert.Equal((0, int.MaxValue, 0), (coins.Min, coins.Max, coins.Current));
        var level = Assert.IsType<IntStat>(stats["PlayerLevel"]);
        Assert.Equal((1, int.MaxValue, 1), (level.Min, level.Max, level.Current));
        Assert.False(Assert.IsType<BoolStat>(stats["FirstLevelCompleted"]).Current);
        Assert.True(Assert.IsType<BoolStat>(stats["Vibration"]).Current);
        Assert.Empty(PlayerData.TmpStats);
    }

    [Fact]
    public void FreshInstall_ReadsTheDefaults_AndWritesThemToTheStoreAtOnce()
    {
        PlayerStats.Initialize(PlayerData.Stats);

        Assert.Equal(0, Data.CurrencyAmount);
        Assert.Equal(1, Data.PlayerLevel);
        Assert.False(Data.FirstLevelCompleted);
        Assert.True(Data.Vibration);

        // No SaveDirtyStats comes before this, so what the store holds now was written by
        // Initialize.
        Relaunch();
        Assert.Equal(1, Prefs.GetInt(StatKeys.PlayerLevel));
        Assert.True(Prefs.GetBool(StatKeys.Vibration));
        Assert.True(Prefs.HasKey(StatKeys.CurrencyAmount));
        Assert.True(Prefs.HasKey(StatKeys.FirstLevelCompleted));
    }

    [Fact]
    public void Values_SurviveARelaunch()
    {
        PlayerStats.Initialize(PlayerData.Stats);
        Data.CurrencyAmount = 250;
        Data.PlayerLevel = 7;
        Data.FirstLevelCompleted = true;
        Data.Vibration = false;
        PlayerStats.SaveDirtyStats();

        Relaunch();
        PlayerStats.Initialize(PlayerData.Stats);

        Assert.Equal((250, 7, true, false), (Data.CurrencyAmount, Data.PlayerLevel, Data.FirstLevelCompleted, Data.Vibration));
    }

    /// <summary>
    /// The level's lowest value is 1, so 0 is stored as 1; coins start at 0, so -5 is stored as 0.
    /// int.MaxValue is itself the upper bound and stays as it is.
    /// </summary>
    public static TheoryData<string, int, int> Clamped => new()
    {
        // key, value set, value stored
        { StatKeys.PlayerLevel, 0, 1 },
        { StatKeys.PlayerLevel, int.MinValue, 1 },
        { StatKeys.CurrencyAmount, -5, 0 },
        { StatKeys.CurrencyAmount, int.MaxValue, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Clamped))]
    public void Writes_AreClampedToTheStatsBounds_AndStoredSo(string key, int value, int stored)
    {
        PlayerStats.Initialize(PlayerData.Stats);
        // 3 and 40 differ from the expected results, so a write that was ignored and not clamped
        // would fail the test.
        Data.PlayerLevel = 3;
        Data.CurrencyAmount = 40;

        if (key == StatKeys.PlayerLevel)
            Data.PlayerLevel = value;
        else
            Data.CurrencyAmount = value;
        PlayerStats.SaveDirtyStats();

        // Checked in memory first and in the store after the relaunch, so both must hold the
        // clamped value.
        Assert.Equal(stored, PlayerStats.Get<int>(key));
        Relaunch();
        Assert.Equal(stored, Prefs.GetInt(key));
    }

    [Fact]
    public void EveryWorld_StartsFromTheDefaults_EvenAfterAnotherChangedItsStats()
    {
        PlayerStats.Initialize(PlayerData.Stats);
        Data.PlayerLevel = 9;
        var first = PlayerData.Stats;

        // The second launch takes over as the current world while the first is still open. Its
        // level is 1, so the 9 set before has not carried over.
        using var other = new GameLaunch();
        PlayerStats.Initialize(PlayerData.Stats);

        Assert.NotSame(first, PlayerData.Stats);
        Assert.Equal(1, Data.PlayerLevel);
    }
}
