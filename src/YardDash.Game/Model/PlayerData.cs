using Engine.Core;
using Zel.Stats;
using Zel.Stats.Models;

namespace YardDash.Game.Model;

/// <summary>
/// The typed face of the persisted player stats. Every property reads or writes the stats store by key, with no
/// caching, so writes obey the stat models' clamping. <see cref="Stats"/> is the registry the store is
/// initialised from; it belongs to the running world, like the store's own state, so every new world (every
/// launch in a test) starts from the defaults.
/// </summary>
public sealed class PlayerData
{
    private PlayerData()
    {
    }

    public static PlayerData Instance { get; } = new();

    /// <summary>The game's stat registry, in this order: CurrencyAmount, PlayerLevel, FirstLevelCompleted, Vibration.</summary>
    public static OrderedDictionary<string, BaseStat> Stats => Registries.Current.Stats;

    /// <summary>A second registry of the same shape; the game never adds to it.</summary>
    public static OrderedDictionary<string, BaseStat> TmpStats => Registries.Current.TmpStats;

    public int CurrencyAmount
    {
        get => PlayerStats.Get<int>(StatKeys.CurrencyAmount);
        set => PlayerStats.Set(StatKeys.CurrencyAmount, value);
    }

    public int PlayerLevel
    {
        get => PlayerStats.Get<int>(StatKeys.PlayerLevel);
        set => PlayerStats.Set(StatKeys.PlayerLevel, value);
    }

    public bool FirstLevelCompleted
    {
        get => PlayerStats.Get<bool>(StatKeys.FirstLevelCompleted);
        set => PlayerStats.Set(StatKeys.FirstLevelCompleted, value);
    }

    public bool Vibration
    {
        get => PlayerStats.Get<bool>(StatKeys.Vibration);
        set => PlayerStats.Set(StatKeys.Vibration, value);
    }

    private sealed class Registries
    {
        public static Registries Current =>
            (World.Current ?? throw new InvalidOperationException("PlayerData needs a running world: its stat registry belongs to the world's stats store."))
            .GetOrAddService(static () => new Registries());

        public OrderedDictionary<string, BaseStat> Stats { get; } = new()
        {
            // The integer stats start at their minimum.
            [StatKeys.CurrencyAmount] = new IntStat(0, int.MaxValue),
            [StatKeys.PlayerLevel] = new IntStat(1, int.MaxValue),
            [StatKeys.FirstLevelCompleted] = new BoolStat(false),
            [StatKeys.Vibration] = new BoolStat(true),
        };

        public OrderedDictionary<string, BaseStat> TmpStats { get; } = [];
    }
}
