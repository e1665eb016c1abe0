/*
 * Checks SecurePreference, a typed handle on one key of a secure store that brings its own
 * default. Each handle is given its store, and Open builds a new StorageService over the same
 * folder, so values read after Save come from the file.
 */
using Engine.Logging;
using Engine.Storage;
using Engine.Tests.Support;

namespace Engine.Tests.Storage;

public sealed class SecurePreferenceTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private SecurePreferenceStore Open() => new StorageService(_folder.Path, new EngineLog()).SecurePreferences;

    [Fact]
    public void EachType_ReadsItsDefaultUntilSet_ThenTheStoredValueAfterReopening()
    {
        var store = Open();
        var coins = new SecurePreference<int>("coins", 5, store);
        var ticks = new SecurePreference<long>("ticks", -1, store);
        var volume = new SecurePreference<float>("volume", 0.5f, store);
        var vibration = new SecurePreference<bool>("vibration", true, store);
        var name = new SecurePreference<string>("name", "guest", store);

        Assert.Equal((5, -1L, 0.5f, true, "guest"), (coins.Value, ticks.Value, volume.Value, vibration.Value, name.Value));
        // Reading Value above returned the default without storing it.
        Assert.False(coins.HasValue);

        coins.Value = 12;
        ticks.Value = long.MaxValue;
        volume.Value = 0.1f;
        vibration.Value = false;
        name.Value = "Ada";
        store.Save();
        var reopened = Open();

        // The default is passed again, and the stored 12 must win over it.
        Assert.Equal(12, new SecurePreference<int>("coins", 5, reopened).Value);
        Assert.Equal(long.MaxValue, new SecurePreference<long>("ticks", -1, reopened).Value);
        Assert.Equal(0.1f, new SecurePreference<float>("volume", 0.5f, reopened).Value);
        Assert.False(new SecurePreference<bool>("vibration", true, reopened).Value);
        Assert.Equal("Ada", (string)new SecurePreference<string>("name", "guest", reopened));

        coins.Delete();
        Assert.Equal(5, coins.Value);
    }

    /// <summary>
    /// The runtime wraps an exception from static initialization in TypeInitializationException, so
    /// the type is checked when SecurePreference&lt;DateTime&gt; is first used, before the instance
    /// constructor needs a store.
    /// </summary>
    [Fact]
    public void AnUnsupportedType_IsRefused() =>
        Assert.Throws<TypeInitializationException>(() => new SecurePreference<DateTime>("date", DateTime.MinValue));
}
