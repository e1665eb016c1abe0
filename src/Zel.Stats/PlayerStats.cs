/*
 * Keeps a registry of live stats in step with the secure preferences. Initialize stores the
 * registry, runs each key through PopulateFromPrefs or SaveToPrefs and starts the autosave loop;
 * Get, Set and the bounds then work on the live stats through StatRegistry. Saving goes by the
 * dirty flag: SaveDirtyStats writes the changed stats, marks them clean and flushes once, whether
 * the loop, a pause, a quit or a caller asks for it. The registry lives in a StoreState service of
 * the current world, so Initialize has to run there before any call that touches Stats.
 */
using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Routines;
using Engine.Storage;
using Zel.Foundation.Log;
using Zel.Foundation.Routines;
using Zel.Stats.Models;

namespace Zel.Stats;

/// <summary>
/// The persistent stats store: adopts the game's registry of stat models, loads each stat from the
/// tamper-resistant preferences (writing defaults on first launch), and writes dirty stats back every
/// 15 seconds of real time and whenever asked.
/// </summary>
public static class PlayerStats
{
    public const float AutosaveInterval = 15f;
    private const string LoadPrefix = nameof(LoadValueFromPrefs);
    private const string SavePrefix = nameof(SaveToPrefs);

    public static ZelLog Log => State.Log;

    /// <summary>
    /// Created on first use, so Log works before Initialize has run, while Stats throws until then.
    /// Without a current world both throw.
    /// </summary>
    private static StoreState State =>
        (World.Current ?? throw new InvalidOperationException("PlayerStats needs a running world."))
        .GetOrAddService(static () => new StoreState());

    private static IDictionary<string, BaseStat> Stats => State.Stats ?? throw new InvalidOperationException("PlayerStats is used before Initialize.");

    private static ISecurePreferences Prefs => SecurePreferences.Store;

    /// <summary>Adopts the registry (the caller's own map sees every entry the store replaces), loads or seeds every stat, starts the autosave.</summary>
    public static void Initialize(IDictionary<string, BaseStat> stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        // Set before the loop, because PopulateFromPrefs and SaveToPrefs find their stat through
        // Stats.
        State.Stats = stats;
        // The keys are copied first, as PopulateFromPrefs replaces entries of this same map during
        // the loop.
        foreach (var key in stats.Keys.ToArray())
        {
            if (Prefs.HasKey(key))
                PopulateFromPrefs(key);
            else
                SaveToPrefs(key, stats[key].GetStatType());
        }

        // Started last, so that the first save pass finds the loaded values. Each call of
        // Initialize starts a loop of its own.
        CoroutineController.StartCoroutine(SavePlayerStatsCoroutine(AutosaveInterval));
    }

    /// <summary>
    /// The other accessors index the registry directly, so with a Dictionary an unknown key throws
    /// KeyNotFoundException there; here it only gives false.
    /// </summary>
    public static bool HasStat(string statKey) => Stats.ContainsKey(statKey);

    public static T Get<T>(string statKey) => StatRegistry.Get<T>(Stats, statKey);

    /// <summary>Changes the live value only; it reaches storage with the next save.</summary>
    public static void Set<T>(string statKey, T value) => StatRegistry.Set(Stats, statKey, value);

    public static T GetMin<T>(string statKey) => StatRegistry.GetMin<T>(Stats, statKey);

    public static T GetMax<T>(string statKey) => StatRegistry.GetMax<T>(Stats, statKey);

    /// <summary>Writes every dirty stat now and flushes the store to disk when anything was written.</summary>
    public static void SaveDirtyStats()
    {
        var stats = Stats;
        var wrote = false;
        foreach (var (key, stat) in stats)
        {
            if (!stat.IsDirty)
                continue;
            var type = stat.GetStatType();
            // The stat is marked clean after its write, so an exception out of SaveToPrefs leaves
            // it dirty for the next pass.
            SaveToPrefs(key, type);
            stat.MarkClean();
            wrote = true;
            Log.Debug(string.Format(CultureInfo.CurrentCulture, " {0} stat saved as {1}", key, type), "SaveTimerCoroutine");
        }

        // One flush covers all stats written in this pass; a pass that found nothing dirty skips
        // it.
        if (wrote)
            Prefs.Save();
    }

    public static void OnAppQuit() => SaveDirtyStats();

    public static void OnPauseStateChanged(bool isPaused)
    {
        // Only entering the pause saves; after a resume the autosave loop picks up later changes.
        if (isPaused)
            SaveDirtyStats();
    }

    private static void PopulateFromPrefs(string statKey)
    {
        Log.Debug("Populating " + statKey);
        var stats = Stats;
        // The registered stat supplies the type and the bounds, as the store holds only the value.
        // Scalar types get a new stat object, so a reference taken before loading is no longer the
        // registered one; a container stat stays the same object and rebuilds itself through
        // Reconstruct.
        var old = stats[statKey];
        var type = old.GetStatType();
        if (type == typeof(int))
        {
            var value = LoadValueFromPrefs<int>(statKey);
            // A default of 5 within 0 to 100 and a stored 42 give new IntStat(0, 100, 42).
            stats[statKey] = new IntStat(((IntStat)old).Min, ((IntStat)old).Max, value);
            LogLoaded("Value {0} with Key {1} Loaded", value, statKey);
        }
        else if (type == typeof(float))
        {
            var value = LoadValueFromPrefs<float>(statKey);
            stats[statKey] = new FloatStat(((FloatStat)old).Min, ((FloatStat)old).Max, value);
            LogLoaded("Value {0} with Key {1} Loaded", value, statKey);
        }
        else if (type == typeof(string))
        {
            var value = LoadValueFromPrefs<string>(statKey);
            stats[statKey] = new StringStat(value);
            LogLoaded("Value {0} with Key {1} Loaded", value, statKey);
        }
        else if (StatRegistry.IsContainer(type))
        {
            ((StringStat)old).Reconstruct(LoadValueFromPrefs<string>(statKey));
        }
        else if (type == typeof(bool))
        {
            var value = LoadValueFromPrefs<bool>(statKey);
            stats[statKey] = new BoolStat(value);
            LogLoaded("Value {0} with Key {1} Loaded", value, statKey);
        }
        else if (type == typeof(long))
        {
            var value = LoadValueFromPrefs<long>(statKey);
            stats[statKey] = new LongStat(((LongStat)old).Min, ((LongStat)old).Max, value);
            LogLoaded("Value {0} with key {1} Loaded", value, statKey);
        }
        else if (type == typeof(DateTime))
        {
            try
            {
                // Dates are stored as ticks, so they load as long. A count that DateTime rejects,
                // such as -1, throws before the registry is changed, and the earlier DateStat
                // stays in use.
                var date = new DateTime(LoadValueFromPrefs<long>(statKey));
                stats[statKey] = new DateStat(date);
                LogLoaded("Value {0} with key {1} Loaded", date.ToString("G", CultureInfo.InvariantCulture), statKey);
            }
            catch (Exception)
            {
                Log.Warning(statKey + " can not be represented as string with current language info. Culture: " + CultureInfo.CurrentCulture.Name);
            }
        }
        else
        {
            // Reached by a stat type with no storage form, for example double, and it ends
            // Initialize. A new stat type needs a branch both here and in SaveToPrefs.
            throw new InvalidCastException(string.Format(CultureInfo.InvariantCulture, "Wrong Type {0} in default player data dictionary ", type.Name));
        }
    }

    private static T LoadValueFromPrefs<T>(string statKey)
    {
        object value;
        if (typeof(T) == typeof(int))
            value = Prefs.GetInt(statKey);
        else if (typeof(T) == typeof(float))
            value = Prefs.GetFloat(statKey);
        else if (typeof(T) == typeof(string))
            value = Prefs.GetString(statKey);
        else if (typeof(T) == typeof(bool))
            value = Prefs.GetBool(statKey);
        else if (typeof(T) == typeof(long))
            value = Prefs.GetLong(statKey);
        else
            throw new InvalidCastException();
        // The value is boxed to pass through the generic return, and unboxing needs the exact
        // type: a boxed int can't be cast to long here. Each branch must therefore fetch exactly
        // T.
        return (T)value;
    }

    /// <summary>
    /// Writes the live value under its key without flushing. The type is expected to be the stat's
    /// own GetStatType, as it picks the T for Get and the matching setter.
    /// </summary>
    private static void SaveToPrefs(string statKey, Type type)
    {
        var prefs = Prefs;
        if (type == typeof(int))
            SaveValue(statKey, Get<int>(statKey), prefs.SetInt);
        else if (type == typeof(float))
            SaveValue(statKey, Get<float>(statKey), prefs.SetFloat);
        else if (type == typeof(string))
            SaveValue(statKey, Get<string>(statKey), prefs.SetString);
        else if (type == typeof(bool))
            SaveValue(statKey, Get<bool>(statKey), prefs.SetBool);
        else if (type == typeof(long))
            SaveValue(statKey, Get<long>(statKey), prefs.SetLong);
        else if (StatRegistry.IsContainer(type))
        {
            // Containers are stored as the JSON text in Current rather than through Get, and
            // PopulateFromPrefs hands that text back to Reconstruct.
            if (Stats[statKey] is StringStat text)
                prefs.SetString(statKey, text.Current);
        }
        else if (type == typeof(DateTime))
        {
            try
            {
                var date = Get<DateTime>(statKey);
                // Ticks are a whole number that no culture setting can alter; the formatted date
                // goes only to the log.
                prefs.SetLong(statKey, date.Ticks);
                Log.Debug(string.Format(CultureInfo.CurrentCulture, "Value {0} with Key {1} Saved", date.ToString("G", CultureInfo.InvariantCulture), statKey), SavePrefix);
            }
            catch (Exception)
            {
                Log.Warning(statKey + " can not be represented as string with current language info. Culture: " + CultureInfo.CurrentCulture.Name);
            }
        }
        else
        {
            throw new InvalidCastException();
        }
    }

    /// <summary>
    /// Takes the setter as a delegate so that the typed branches share one step. The log line comes
    /// after the write, so it appears only when the setter returned.
    /// </summary>
    private static void SaveValue<T>(string statKey, T value, Action<string, T> write)
    {
        write(statKey, value);
        Log.Debug(string.Format(CultureInfo.CurrentCulture, "Value {0} with Key {1} Saved", value, statKey), SavePrefix);
    }

    private static void LogLoaded(string format, object? value, string statKey) =>
        Log.Debug(string.Format(CultureInfo.CurrentCulture, format, value, statKey), LoadPrefix);

    /// <summary>
    /// Saves before it waits, so the first pass isn't held back by waitTime. The wait counts real
    /// time, so a slowed or stopped game clock doesn't stretch it. The loop has no exit of its own.
    /// </summary>
    private static IEnumerator SavePlayerStatsCoroutine(float waitTime)
    {
        while (true)
        {
            SaveDirtyStats();
            yield return new WaitForSecondsRealtime(waitTime);
        }
    }

    private sealed class StoreState
    {
        public IDictionary<string, BaseStat>? Stats { get; set; }

        public ZelLog Log { get; } = new(nameof(PlayerStats), DebugLevels.Info);
    }
}
