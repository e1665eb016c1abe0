/*
 * Serves PlayerStats and TempStats, which pass in their own registry, so it holds no state. Get
 * and Set hand over to the stat found under the key, while GetMin and GetMax share Bound.
 * PlayerStats also asks IsContainer which stats are stored as JSON text.
 */
using Zel.Stats.Models;

namespace Zel.Stats;

/// <summary>Reads and bounds of the stats in a registry; shared by the persistent and the in-memory store.</summary>
internal static class StatRegistry
{
    public static T Get<T>(IDictionary<string, BaseStat> stats, string statKey) => stats[statKey].Get<T>();

    public static void Set<T>(IDictionary<string, BaseStat> stats, string statKey, T value) => stats[statKey].Set(value);

    public static T GetMin<T>(IDictionary<string, BaseStat> stats, string statKey) => Bound<T>(stats[statKey], min: true);

    public static T GetMax<T>(IDictionary<string, BaseStat> stats, string statKey) => Bound<T>(stats[statKey], min: false);

    /// <summary>
    /// T must match the stat: int on a FloatStat fails the cast, and a T without bounds, such as
    /// string, throws CustomStatException.
    /// </summary>
    private static T Bound<T>(BaseStat stat, bool min)
    {
        object bound;
        if (typeof(T) == typeof(int))
            bound = min ? ((IntStat)stat).Min : ((IntStat)stat).Max;
        else if (typeof(T) == typeof(float))
            bound = min ? ((FloatStat)stat).Min : ((FloatStat)stat).Max;
        else if (typeof(T) == typeof(long))
            bound = min ? ((LongStat)stat).Min : ((LongStat)stat).Max;
        else
            throw new CustomStatException(typeof(T).Name);
        return (T)bound;
    }

    /// <summary>
    /// A generic type's Name leaves out its element types, so lists of int and of string both match
    /// by name; models match by their interface.
    /// </summary>
    public static bool IsContainer(Type type) =>
        type.Name.Contains("ObservableList", StringComparison.Ordinal)
        || type.Name.Contains("ObservableDict", StringComparison.Ordinal)
        || typeof(Observables.IObservableModel).IsAssignableFrom(type);
}
