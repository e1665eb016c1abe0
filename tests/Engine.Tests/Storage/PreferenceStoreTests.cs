/*
 * Checks the plain preference store through real files in a temporary folder. A test changes a
 * store, calls Save, then calls Open again, so what it reads back comes from the file and not from
 * the first store's memory. The stores log into one sink per test, which shows both that a problem
 * was reported and that a clean run logged nothing. Other tests damage the file, block the
 * temporary file or throw in the middle of a write, then look at what survives.
 */
using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;
using Engine.Tests.Support;

namespace Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _sink = new();
    private readonly EngineLog _log;

    /// <summary>
    /// Built here because a field initializer cannot read another instance field such as _sink.
    /// </summary>
    public PreferenceStoreTests() => _log = new EngineLog(_sink);

    private string FilePath => _folder.File(StorageService.PreferencesFileName);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Builds a new store over the same path at each call, so it sees only what has been saved.
    /// </summary>
    private PreferenceStore Open() => new(FilePath, _log);

    [Fact]
    public void EveryType_RoundTripsThroughTheFile()
    {
        var store = Open();
        store.SetString("text", "ünïcode \"quoted\" \n line");
        // Setting null keeps the key with an empty text: after reopening, HasKey is true and the
        // fallback is not used.
        store.SetString("empty", null);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetFloat("float", 4.99f);
        // JSON has no number literal for NaN or the infinities, so these two need a stored form
        // other than a plain number.
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        Assert.True(store.Save());

        var reopened = Open();

        Assert.Equal("ünïcode \"quoted\" \n line", reopened.GetString("text"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "fallback"));
        Assert.Equal((int.MinValue, int.MaxValue), (reopened.GetInt("min"), reopened.GetInt("max")));
        Assert.Equal(4.99f, reopened.GetFloat("float"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("inf"));
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void MissingKeysAndKeysOfAnotherType_ReadAsTheDefault()
    {
        var store = Open();
        store.SetString("s", "5");

        // The text "5" is not parsed as a number: the int read gives its default 7, and the float
        // read, with none passed, gives 0.
        Assert.Equal(7, store.GetInt("s", 7));
        Assert.Equal(0f, store.GetFloat("s"));
        Assert.Equal("none", store.GetString("absent", "none"));
        Assert.False(store.HasKey("absent"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAll_AreKeptAfterSaving()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);
        store.Save();

        store.DeleteKey("a");
        store.Save();
        Assert.Equal((false, true), (Open().HasKey("a"), Open().HasKey("b")));

        store.DeleteAll();
        store.Save();
        // Saving an emptied store must still rewrite the file; otherwise b and c would come back
        // here.
        Assert.Equal(0, Open().Count);
    }

    [Fact]
    public void Changes_ReachTheFileOnlyWhenSaved()
    {
        var store = Open();
        store.SetInt("level", 3);
        store.Save();
        store.SetInt("level", 4);

        Assert.True(store.HasUnsavedChanges);
        // The 4 is only in the first store's memory, so a second store still reads 3.
        Assert.Equal(3, Open().GetInt("level"));
        store.Save();
        Assert.Equal(4, Open().GetInt("level"));
    }

    [Fact]
    public void ACrashMidSave_LeavesTheOldFileWhole_AndTheNextSaveSucceeds()
    {
        var store = Open();
        for (var i = 0; i < 100; i++)
            store.SetString($"key{i}", new string('x', 50));
        store.Save();
        var before = File.ReadAllBytes(FilePath);

        // Replaces a text with a number under the same key, so the old and new contents cannot be
        // confused: the file must keep the text while the store holds 1.
        store.SetInt("key0", 1);
        // The hook runs once the temporary file exists but before it takes the real file's place.
        // Save turns the exception into an error line and a false result.
        store.MidWriteHook = () => throw new IOException("power lost");
        Assert.False(store.Save());

        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.True(File.Exists(FilePath + ".tmp"), "the interrupted write should have stopped in the temporary file");
        Assert.Equal(new string('x', 50), Open().GetString("key0"));
        Assert.Contains(_sink.At(LogLevel.Error), e => e.Text.Contains("power lost"));

        // The failed save did not lose the change, so the same store can write it now, even with
        // the earlier temporary file still lying there.
        store.MidWriteHook = null;
        Assert.True(store.Save());
        Assert.Equal(1, Open().GetInt("key0"));
    }

    [Fact]
    public void ADurableSave_WritesAgainAfterAQuickOne_ButNotAfterAnotherDurableOne()
    {
        var store = Open();
        var writes = 0;
        // The hook runs once per actual write, so its calls count the writes; a Save with nothing
        // to do returns true without reaching it.
        store.MidWriteHook = () => writes++;
        store.SetInt("level", 2);

        Assert.True(store.Save());
        Assert.True(store.Save(durable: true));
        Assert.True(store.Save(durable: true));
        Assert.True(store.Save());

        // The quick save writes, the first durable save forces that data to the disk, the rest have nothing to do.
        Assert.Equal(2, writes);
        Assert.Equal(2, Open().GetInt("level"));
    }

    /// <summary>
    /// The contents fail in different ways: broken syntax, an array as the root, an object without
    /// values, and control characters. All end alike, with the content kept under a ".corrupt-"
    /// name, one error and an empty store that can be saved again.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"format\":1}")]
    [InlineData("\u0000\u0001\u0002")]
    public void ACorruptFile_IsSetAsideAndLogged_AndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(FilePath, content);

        var store = Open();

        Assert.Equal(0, store.Count);
        var line = Assert.Single(_sink.At(LogLevel.Error));
        Assert.Contains("unreadable", line.Text);
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, StorageService.PreferencesFileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        store.SetInt("fresh", 1);
        Assert.True(store.Save());
        Assert.Equal(1, Open().GetInt("fresh"));
    }

    /// <summary>
    /// Each of these bytes makes the file invalid JSON: 0xFF never occurs in UTF-8, a quote ends
    /// the text early, and a raw newline is not allowed inside one. The store must therefore
    /// recover the other entries from a file that does not parse as a whole.
    /// </summary>
    [Theory]
    [InlineData((byte)0xFF)]
    [InlineData((byte)'"')]
    [InlineData((byte)'\n')]
    public void ADamagedByteInsideAValue_CostsThatEntryOnly_AndACopyIsKept(byte damage)
    {
        var store = Open();
        store.SetString("name", "Ann");
        store.SetString("motto", "faster than the wind");
        store.SetInt("level", 3);
        store.Save();
        var bytes = File.ReadAllBytes(FilePath);
        // Relies on the first 'w' in the file being the one in "wind"; a key or value with an
        // earlier 'w' would move the damage elsewhere.
        bytes[Array.IndexOf(bytes, (byte)'w')] = damage;
        File.WriteAllBytes(FilePath, bytes);

        var reopened = Open();

        Assert.Equal(("Ann", 3, false), (reopened.GetString("name"), reopened.GetInt("level"), reopened.HasKey("motto")));
        Assert.Contains("damaged line", Assert.Single(_sink.Entries).Text);
        var copy = Assert.Single(Directory.GetFiles(_folder.Path, StorageService.PreferencesFileName + ".damaged-*"));
        Assert.Equal(bytes, File.ReadAllBytes(copy));
    }

    [Fact]
    public void AnEntryOfUnknownForm_IsDroppedWithAWarning_AndTheRestIsKept()
    {
        File.WriteAllText(FilePath, "{\"format\":1,\"values\":{\"good\":{\"int\":5},\"bad\":{\"colour\":\"red\"},\"worse\":7,\"text\":{\"int\":\"five\"},\"huge\":{\"int\":1e100}}}");

        var store = Open();

        Assert.Equal(5, store.GetInt("good"));
        Assert.False(store.HasKey("bad"));
        // One warning each for bad (unknown type name), worse (a bare number), text (a string
        // under int) and huge (1e100 is outside the int range).
        Assert.Equal(4, _sink.At(LogLevel.Warning).Count());
    }

    [Fact]
    public void AFailedSave_IsLoggedAndReported_NotThrown()
    {
        var store = Open();
        store.SetInt("a", 1);
        // A directory with the temporary file's name makes the write fail on any platform, without
        // touching permissions.
        Directory.CreateDirectory(FilePath + ".tmp");

        Assert.False(store.Save());
        // The change stays marked as unsaved, so a later Save tries again.
        Assert.True(store.HasUnsavedChanges);
        Assert.Contains(_sink.At(LogLevel.Error), e => e.Text.Contains("could not be saved"));
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("quit")]
    [InlineData("dispose")]
    public void TheWorldsStores_AreSavedWhenTheAppPausesQuitsOrEnds(string how)
    {
        var host = new HeadlessHost(log: _log);
        // After Install, the static Preferences and SecurePreferences classes write to this
        // world's stores. The test never calls Save, so the values read back below reached the
        // files through the pause, the quit or the dispose.
        var storage = StorageService.Install(host.World, _folder.Path);
        Preferences.SetInt("plain", 1);
        SecurePreferences.SetLong("secure", 2);

        switch (how)
        {
            case "pause":
                host.World.SetApplicationPaused(true);
                break;
            case "quit":
                host.World.Quit();
                break;
            default:
                host.Dispose();
                break;
        }

        var reopened = new StorageService(_folder.Path, _log);
        Assert.Equal(1, reopened.Preferences.GetInt("plain"));
        Assert.Equal(2, reopened.SecurePreferences.GetLong("secure"));
        Assert.False(storage.Preferences.HasUnsavedChanges);
        // In the "dispose" case this is the second call, so the host has to accept being disposed
        // twice.
        host.Dispose();
    }
}
