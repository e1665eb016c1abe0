/*
 * Gives a registry the same reads, writes and bounds as PlayerStats but loads and saves nothing.
 * Initialize puts the map into a Holder kept as a service of the current world, and the accessors
 * reach its stats through StatRegistry. Initialize must run first.
 */
using Engine.Core;
using Zel.Stats.Models;

namespace Zel.Stats;

/// <summary>The stats store without persistence: a registry read and written in memory only.</summary>
public static class TempStats
{
    private static IDictionary<string, BaseStat> Stats =>
        (World.Current ?? throw new InvalidOperationException("TempStats needs a running world."))
        .GetOrAddService(static () => new Holder()).Stats ?? throw new InvalidOperationException("TempStats is used before Initialize.");

    /// <summary>
    /// Keeps the caller's own map, not a copy; a second call swaps it for another.
    /// </summary>
    public static void Initialize(IDictionary<string, BaseStat> stats) =>
        World.Current!.GetOrAddService(static () => new Holder()).Stats = stats ?? throw new ArgumentNullException(nameof(stats));

    public static T Get<T>(string statKey) => StatRegistry.Get<T>(Stats, statKey);

    public static void Set<T>(string statKey, T value) => StatRegistry.Set(Stats, statKey, value);

    public static T GetMin<T>(string statKey) => StatRegistry.GetMin<T>(Stats, statKey);

    public static T GetMax<T>(string statKey) => StatRegistry.GetMax<T>(Stats, statKey);

    /// <summary>
    /// A service type of its own keeps this registry apart from the one PlayerStats holds in the
    /// same world.
    /// </summary>
    private sealed class Holder
    {
        public IDictionary<string, BaseStat>? Stats { get; set; }
    }
}
