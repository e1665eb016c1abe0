/*
 * Drives the stats store through whole launches against a preferences store on disk and checks the
 * stat types on their own. Most tests build a dictionary of default stats, hand it to
 * PlayerStats.Initialize, change values by key, then compare what PlayerStats returns with what
 * Prefs holds. The base class gives each test its own temporary folder and host, while Relaunch
 * swaps in a new host and log sink on that folder. Initialize has to run again after a relaunch
 * before values are read through PlayerStats.
 */
using System.ComponentModel;
using System.Globalization;
using Engine.Logging;
using Engine.Storage;
using Zel.Foundation.Log;
using Zel.Stats.Models;
using Zel.Stats.Observables;

namespace Zel.Stats.Tests;

public sealed class PlayerStatsTests : StatsFixture
{
    /// <summary>
    /// Builds new stat objects on each call, because Initialize replaces entries in the dictionary
    /// it is given and stats carry mutable values. Numeric stats take minimum, maximum and default
    /// in that order, so PlayerLevel runs from 1 to 100 and starts at 1.
    /// </summary>
    private static Dictionary<string, BaseStat> Registry() => new()
    {
        ["PlayerLevel"] = new IntStat(1, 100, 1),
        ["Coins"] = new IntStat(0, int.MaxValue, 0),
        ["Tutorial"] = new BoolStat(false),
        ["Volume"] = new FloatStat(0f, 1f, 0.5f),
        ["Best"] = new LongStat(0, long.MaxValue, 7),
        ["Name"] = new StringStat("player"),
        ["Installed"] = new DateStat(new DateTime(2026, 5, 1, 10, 30, 0)),
        ["Unlocked"] = new ListStat<int>("[1, 2]"),
    };

    [Fact]
    public void FirstLaunch_WritesEveryDefaultAtOnce_AndTheNextLaunchReadsThemBack()
    {
        var registry = Registry();
        PlayerStats.Initialize(registry);

        Assert.Equal(1, Prefs.GetInt("PlayerLevel"));
        Assert.Equal(0.5f, Prefs.GetFloat("Volume"));
        Assert.Equal(7, Prefs.GetLong("Best"));
        // A date is stored as its tick count in a long, so it is read back with GetLong.
        Assert.Equal(new DateTime(2026, 5, 1, 10, 30, 0).Ticks, Prefs.GetLong("Installed"));
        // Spaces are stripped so the check depends on the list's content and not on how the
        // serializer spaces it.
        Assert.Contains("[1,2]", Prefs.GetString("Unlocked").Replace(" ", ""), StringComparison.Ordinal);

        PlayerStats.Set("PlayerLevel", 4);
        PlayerStats.Set("Tutorial", true);
        // The list is changed in place with no call to Set, so the save below picks it up only if
        // the add itself marks the stat dirty.
        PlayerStats.Get<ObservableList<int>>("Unlocked").Add(3);
        PlayerStats.SaveDirtyStats();

        // Relaunch does not save, so whatever is read from here on comes from the SaveDirtyStats
        // call above.
        Relaunch();
        var second = Registry();
        // Kept before Initialize runs, to show afterwards that loading put a new IntStat in the
        // entry. The bounds 1 and 100 must carry over to that new object.
        var defaultLevel = second["PlayerLevel"];
        PlayerStats.Initialize(second);
        Assert.Equal(4, PlayerStats.Get<int>("PlayerLevel"));
        Assert.True(PlayerStats.Get<bool>("Tutorial"));
        Assert.Equal([1, 2, 3], PlayerStats.Get<ObservableList<int>>("Unlocked"));
        Assert.Equal(new DateTime(2026, 5, 1, 10, 30, 0), PlayerStats.Get<DateTime>("Installed"));
        Assert.Equal(1, PlayerStats.GetMin<int>("PlayerLevel"));
        Assert.Equal(100, PlayerStats.GetMax<int>("PlayerLevel"));
        Assert.IsType<IntStat>(second["PlayerLevel"]);
        Assert.NotSame(defaultLevel, second["PlayerLevel"]);
    }

    [Fact]
    public void Load_DoesNotClamp_TheNextSetDoes()
    {
        // Zero lies below the minimum of 1 and is stored before Initialize, so it takes the load
        // path, which returns it unchanged.
        Prefs.SetInt("PlayerLevel", 0);
        var registry = new Dictionary<string, BaseStat> { ["PlayerLevel"] = new IntStat(1, 10, 5) };
        PlayerStats.Initialize(registry);
        Assert.Equal(0, PlayerStats.Get<int>("PlayerLevel"));

        PlayerStats.Set("PlayerLevel", -3);
        Assert.Equal(1, PlayerStats.Get<int>("PlayerLevel"));
    }

    /// <summary>
    /// The comparison comes after clamping: with 10 stored, setting 11 clamps to 10, equals the
    /// current value, and so returns false and raises nothing. Setting 12 over 5 stores 10 and
    /// counts as one change.
    /// </summary>
    public static TheoryData<int, int, bool, int, int> IntSets => new()
    {
        // current, set, returned, stored, Changed raised
        { 5, 5, false, 5, 0 },
        { 5, 12, true, 10, 1 },
        { 5, -4, true, 1, 1 },
        { 5, 7, true, 7, 1 },
        { 10, 11, false, 10, 0 },
    };

    [Theory]
    [MemberData(nameof(IntSets))]
    public void IntStat_ClampsAndMarksDirtyOnlyOnChange(int current, int set, bool returned, int stored, int changes)
    {
        var stat = new IntStat(1, 10, current);
        var raised = 0;
        stat.Changed += () => raised++;

        Assert.Equal(returned, stat.Set(set));
        Assert.Equal(stored, stat.Current);
        Assert.Equal(changes, raised);
        // A newly built stat starts clean, so its dirty flag must match what Set returned.
        Assert.Equal(returned, stat.IsDirty);
    }

    [Fact]
    public void OtherModels_StoreOnlyRealChanges()
    {
        var f = new FloatStat(0f, 1f, 0.5f);
        Assert.False(f.Set(0.5f));
        Assert.True(f.Set(2f));
        Assert.Equal(1f, f.Current);

        var b = new BoolStat(false);
        Assert.False(b.Set(false));
        Assert.True(b.Set(true));

        var s = new StringStat("a");
        Assert.False(s.Set("a"));
        Assert.True(s.Set("b"));

        var l = new LongStat(0, 100);
        Assert.True(l.Set(500L));
        Assert.Equal(100, l.Current);

        // Without an argument the date starts at DateTime.MinValue.
        var d = new DateStat();
        Assert.Equal(DateTime.MinValue, d.Current);
        Assert.True(d.Set(new DateTime(2020, 1, 1)));
    }

    /// <summary>
    /// The event follows the assignment of true, not a switch from clean to dirty: two assignments
    /// of true raise it twice, and the assignment of false adds nothing.
    /// </summary>
    [Fact]
    public void IsDirty_RaisesChangedEveryTimeItIsSetTrue()
    {
        var stat = new BoolStat(false);
        var raised = 0;
        stat.Changed += () => raised++;
        stat.IsDirty = true;
        stat.IsDirty = true;
        stat.IsDirty = false;
        Assert.Equal(2, raised);
    }

    [Fact]
    public void Set_ReachesStorageOnlyWithTheNextSave_OrTheFifteenSecondAutosave()
    {
        PlayerStats.Initialize(Registry());
        PlayerStats.Set("Coins", 10);
        // This 0 is the default that Initialize wrote; the 10 exists only in memory so far.
        Assert.Equal(0, Prefs.GetInt("Coins"));

        // The autosave's first step, one frame after initialization, saves at once; the next comes 15 s of real time later.
        Host.Step(0.1f);
        Assert.Equal(10, Prefs.GetInt("Coins"));
        // With game time frozen, only a timer that runs on real time can trigger the next save.
        Host.World.Time.TimeScale = 0f;
        PlayerStats.Set("Coins", 30);
        Host.RunFor(14.5, 0.1f);
        Assert.Equal(10, Prefs.GetInt("Coins"));
        // Brings the time since the last autosave to 15.1 seconds, just past the interval; at 14.5
        // the old value was still stored.
        Host.RunFor(0.6, 0.1f);
        Assert.Equal(30, Prefs.GetInt("Coins"));

        Relaunch();
        PlayerStats.Initialize(Registry());
        Assert.Equal(30, PlayerStats.Get<int>("Coins"));
    }

    [Fact]
    public void ValueChangedAndChangedBack_IsWrittenAnyway_AndCleanStatsAreNotTouched()
    {
        PlayerStats.Initialize(Registry());
        // Leaves all stats clean before storage is altered directly, so only the Coins changes
        // below can cause a write.
        PlayerStats.SaveDirtyStats();
        // Values written behind the store's back show which stats a save touches.
        Prefs.SetInt("Coins", 99);
        Prefs.SetInt("PlayerLevel", 42);

        PlayerStats.Set("Coins", 5);
        PlayerStats.Set("Coins", 0);
        PlayerStats.SaveDirtyStats();

        // Coins is back at 0, yet its dirty flag stayed set, so the save replaces 99. PlayerLevel
        // was never dirtied and keeps the 42.
        Assert.Equal(0, Prefs.GetInt("Coins"));
        Assert.Equal(42, Prefs.GetInt("PlayerLevel"));
        Assert.Empty(Sink.Entries);
    }

    [Fact]
    public void Failures_RaiseTheDocumentedErrors()
    {
        PlayerStats.Initialize(Registry());

        var bounds = Assert.Throws<CustomStatException>(() => PlayerStats.GetMin<bool>("Tutorial"));
        Assert.Equal("Given Type: Boolean is NOT numerical", bounds.Message);
        Assert.Throws<CustomStatException>(() => PlayerStats.GetMax<string>("Name"));
        // The requested type must match the stat's own: an int stat is not widened to long, for
        // reading or for setting.
        Assert.Throws<InvalidCastException>(() => PlayerStats.Get<long>("PlayerLevel"));
        Assert.Throws<InvalidCastException>(() => PlayerStats.Set("PlayerLevel", 2L));
        Assert.Throws<KeyNotFoundException>(() => PlayerStats.Get<int>("Missing"));
        Assert.False(PlayerStats.HasStat("Missing"));
        Assert.True(PlayerStats.HasStat("Coins"));
    }

    [Fact]
    public void StoredDateOutOfRange_IsReportedAsAWarning_AndLoadingGoesOnWithTheNextKey()
    {
        // Ticks start at 0, so -1 cannot become a DateTime. Installed precedes Coins in the
        // registry, which shows that the failure does not end the loading loop.
        Prefs.SetLong("Installed", -1);
        Prefs.SetInt("Coins", 12);
        var installedDefault = new DateStat(new DateTime(2026, 5, 1));
        var registry = new Dictionary<string, BaseStat> { ["Installed"] = installedDefault, ["Coins"] = new IntStat(0, 100) };

        PlayerStats.Initialize(registry);

        Assert.Equal(
            ["[PlayerStats] : Installed can not be represented as string with current language info. Culture: " + CultureInfo.CurrentCulture.Name],
            Sink.At(LogLevel.Warning).Select(e => e.Text));
        // The entry keeps its default object when the stored value cannot be used.
        Assert.Same(installedDefault, registry["Installed"]);
        Assert.Equal(12, PlayerStats.Get<int>("Coins"));
    }

    [Fact]
    public void Saves_LogEachWrittenStat_AndNothingAfterALoadOrWhenNothingIsDirty()
    {
        PlayerStats.Initialize(Registry());
        PlayerStats.Set("Coins", 5);
        PlayerStats.SaveDirtyStats();
        Relaunch();
        PlayerStats.Initialize(Registry());
        PlayerStats.Log.DebugLevel = DebugLevels.Debug;

        PlayerStats.SaveDirtyStats();
        // Relaunch supplied a new sink, so entries from the first launch cannot appear here;
        // loading has left the stats clean.
        Assert.Empty(Sink.Entries);

        PlayerStats.Set("Coins", 6);
        PlayerStats.SaveDirtyStats();
        // The second save finds nothing dirty, so the expected log holds just the two lines of the
        // first.
        PlayerStats.SaveDirtyStats();

        Assert.Equal(
            [
                "[DEBUG] [PlayerStats] [SaveToPrefs]: Value 6 with Key Coins Saved",
                "[DEBUG] [PlayerStats] [SaveTimerCoroutine]:  Coins stat saved as System.Int32",
            ],
            Sink.Entries.Select(e => e.Text));
    }

    [Fact]
    public void ObjectStat_IsSavedWhenItsModelAnnouncesAChange_AndReloadsIntoTheSameEntry()
    {
        var first = new ObjectStat<Progress>("");
        PlayerStats.Initialize(new Dictionary<string, BaseStat> { ["Progress"] = first });
        // No Set is involved: the stat listens to its model's PropertyChanged event and marks
        // itself dirty.
        first.ObjectModel.Earn();
        Assert.True(first.IsDirty);
        PlayerStats.SaveDirtyStats();

        Relaunch();
        var reloaded = new ObjectStat<Progress>("");
        var registry = new Dictionary<string, BaseStat> { ["Progress"] = reloaded };
        PlayerStats.Initialize(registry);

        // Unlike the int stat, an object stat is filled in place, so references taken before
        // Initialize stay valid.
        Assert.Same(reloaded, registry["Progress"]);
        Assert.Same(reloaded.ObjectModel, PlayerStats.Get<Progress>("Progress"));
        Assert.Equal(1, reloaded.ObjectModel.Stars);
        Assert.False(reloaded.IsDirty);
        // Checks that the stat listens to the loaded model too; otherwise changes made after a
        // reload would not be saved. Stars goes from the loaded 1 to 2, and the stat's text must
        // follow.
        reloaded.ObjectModel.Earn();
        Assert.True(reloaded.IsDirty);
        Assert.Equal(2, StarsIn(reloaded.Current));
    }

    private static int StarsIn(string json) => RecordSerializer.FromJson<Progress>(json)!.Stars;

    /// <summary>
    /// An unknown stat type fails on both paths: writing the default when the key is absent, and
    /// loading when the key exists. The stored string below is there to reach the second path.
    /// </summary>
    [Fact]
    public void UnsupportedStatType_FailsInitialize_WrongTypeWhenStored()
    {
        Assert.Throws<InvalidCastException>(() => PlayerStats.Initialize(new Dictionary<string, BaseStat> { ["Odd"] = new DecimalStat() }));

        Prefs.SetString("Odd", "1.5");
        var stored = Assert.Throws<InvalidCastException>(() => PlayerStats.Initialize(new Dictionary<string, BaseStat> { ["Odd"] = new DecimalStat() }));
        Assert.Equal("Wrong Type Decimal in default player data dictionary ", stored.Message);
    }

    [Fact]
    public void ContainerStats_MirrorTheirContainerIntoText()
    {
        var list = new ListStat<string>("");
        Assert.Empty(list.Get<ObservableList<string>>());
        var changed = 0;
        list.Changed += () => changed++;
        list.Get<ObservableList<string>>().Add("leaf");
        Assert.Equal(1, changed);
        Assert.True(list.IsDirty);
        Assert.Contains("leaf", list.Current, StringComparison.Ordinal);

        var dict = new DictStat<string, int>("");
        dict.Get<ObservableDict<string, int>>()["a"] = 1;
        // Builds a second stat from the first one's text, proving that the text alone is enough to
        // restore the entries.
        var copy = new DictStat<string, int>(dict.Current);
        Assert.Equal(1, copy.Get<ObservableDict<string, int>>()["a"]);
        Assert.Throws<InvalidCastException>(() => dict.Get<ObservableList<int>>());
    }

    [Fact]
    public void TempStats_WorkInMemoryWithoutStorage()
    {
        // The maximum is 10, so the 20 set below is clamped as in PlayerStats, but no key reaches
        // Prefs.
        TempStats.Initialize(new Dictionary<string, BaseStat> { ["Score"] = new IntStat(0, 10) });
        TempStats.Set("Score", 20);
        Assert.Equal(10, TempStats.Get<int>("Score"));
        Assert.Equal(10, TempStats.GetMax<int>("Score"));
        Assert.False(Prefs.HasKey("Score"));
    }

    public sealed class Progress : IObservableModel
    {
        public int Stars;

        public event PropertyChangedEventHandler? PropertyChanged;

        public void Earn()
        {
            // The increment must precede the event, since a listener that serializes the model on
            // notification would otherwise capture the old count.
            Stars++;
            PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(nameof(Stars)));
        }
    }

    /// <summary>
    /// Reports decimal, a type the store does not support, to provoke the failures in Initialize.
    /// </summary>
    private sealed class DecimalStat : BaseStat
    {
        public override T Get<T>() => (T)(object)1.5m;

        public override Type GetStatType() => typeof(decimal);
    }
}
