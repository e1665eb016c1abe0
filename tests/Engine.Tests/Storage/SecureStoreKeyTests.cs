/*
 * Checks how the secure store treats its key material: key or salt files that are unreadable,
 * missing or open to other users, raw keys against passphrases, and files in the old format. With
 * a null setting the store keeps its key in a key file; with a passphrase it keeps a salt file
 * instead, so the tests pick the file to disturb by the setting. A typical test opens and saves
 * through SecureStoreFolder, changes files on disk, opens again and reads values back. Opens
 * through one folder log to the same sink, so a single expected entry also shows that the other
 * opens stayed silent.
 */
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Engine.Logging;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class SecureStoreKeyTests : IDisposable
{
    private const string Passphrase = "correct horse battery staple";
    private readonly SecureStoreFolder _store = new();

    public void Dispose() => _store.Dispose();

    [Theory]
    [InlineData(null, "folder")]
    [InlineData(null, "socket")]
    [InlineData(Passphrase, "folder")]
    [InlineData(Passphrase, "socket")]
    public void AKeyOrSaltFileThatCannotBeRead_IsNeverReplaced_AndTheRunWritesNothingOverTheStore(string? setting, string inItsPlace)
    {
        if (OperatingSystem.IsWindows())
            return;
        var first = _store.Open(setting);
        first.SetInt("coins", 500);
        first.Save();
        var keyPath = setting is null ? _store.KeyFile : _store.SaltFile;
        // Both files are compared byte for byte later, so even a rewrite with equal values under a
        // new key would show.
        var dataBefore = File.ReadAllBytes(_store.DataFile);
        var generationBefore = File.ReadAllBytes(_store.GenerationFile);

        // Tests run as root, which reads a file whatever its mode. What stands in the key's place here makes the
        // read call itself fail, as a permission or I/O error does: a folder (EISDIR) or a socket (ENXIO, and
        // unlike a folder it can be renamed over, so a store that made a new key would replace it).
        File.Move(keyPath, keyPath + ".away");
        // Created in both cases but bound only in the socket case; binding is what puts the entry
        // on disk.
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        if (inItsPlace == "folder")
            Directory.CreateDirectory(keyPath);
        else
            socket.Bind(new UnixDomainSocketEndPoint(keyPath));
        // Without its key the store still works in memory: it takes and returns the 1 set here,
        // while the 500 stays sealed on disk.
        var blind = _store.Open(setting);
        blind.SetInt("coins", 1);

        Assert.Equal(1, blind.GetInt("coins"));
        Assert.False(blind.Save());
        Assert.False(blind.Save(durable: true));
        // The open logs the error once; the two refused saves must not add entries of their own.
        var error = Assert.Single(_store.Sink.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("cannot be read", error.Text);
        Assert.True(inItsPlace == "folder" ? Directory.Exists(keyPath) : File.Exists(keyPath), "the unreadable key must stay where it is");
        Assert.Equal(dataBefore, File.ReadAllBytes(_store.DataFile));
        Assert.Equal(generationBefore, File.ReadAllBytes(_store.GenerationFile));
        // The data file is intact and only its key is out of reach, so it must not be set aside as
        // corrupt or as having no key.
        Assert.Empty(_store.AllAside());

        // Once the key reads again, nothing was lost.
        if (inItsPlace == "folder")
            Directory.Delete(keyPath);
        else
            File.Delete(keyPath);
        File.Move(keyPath + ".away", keyPath);
        // 500 comes from the first save; had the blind store written anything, this would read 1
        // or nothing.
        Assert.Equal(500, _store.Open(setting).GetInt("coins"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(Passphrase)]
    public void AMissingKeyOrSalt_SetsTheOldFileAsideWithOneError_AndTheStoreStartsAfresh(string? setting)
    {
        var first = _store.Open(setting);
        for (var i = 0; i < 1001; i++)
            first.SetInt($"stat{i}", i);
        first.Save();
        var dataBefore = File.ReadAllBytes(_store.DataFile);
        // Unlike an unreadable key, a deleted one leaves nothing to wait for, so here the store
        // may replace it and start empty.
        File.Delete(setting is null ? _store.KeyFile : _store.SaltFile);

        var fresh = _store.Open(setting);

        Assert.Equal(0, fresh.Count);
        // One error stands for the whole file, although none of its 1001 values can be opened.
        var error = Assert.Single(_store.Sink.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("key that is gone", error.Text);
        // The old file is kept unchanged under the no-key label, so it could still be read if the
        // key turned up again.
        Assert.Equal(dataBefore, File.ReadAllBytes(Assert.Single(_store.Aside(_store.DataFile, "no-key"))));

        fresh.SetInt("coins", 3);
        Assert.True(fresh.Save());
        Assert.Equal(3, _store.Open(setting).GetInt("coins"));
        // The count is still one: the save and the reopening with the new key logged nothing.
        Assert.Single(_store.Sink.Entries);
    }

    [Fact]
    public void AKeyFileOpenToOtherUsers_IsWarnedAboutAndRestrictedToItsOwner()
    {
        if (OperatingSystem.IsWindows())
            return;
        var first = _store.Open();
        first.SetInt("coins", 8);
        first.Save();
        // This is mode 0644; the group and other read bits are what the next open must notice and
        // remove.
        File.SetUnixFileMode(_store.KeyFile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        Assert.Equal(8, _store.Open().GetInt("coins"));

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_store.KeyFile));
        Assert.Contains("other users", Assert.Single(_store.Warnings).Text);
        _store.Open();
        // The open before has already cut the mode to 0600, so a further open finds nothing to
        // warn about and the count stays at one.
        Assert.Single(_store.Warnings);
    }

    [Fact]
    public void ARawKey_NeedsThePrefix_AndTextThatLooksLikeBase64IsAPassphrase()
    {
        // 32 ASCII characters give exactly 32 key bytes, which also serve below to open the file
        // without going through a setting.
        var raw = "0123456789abcdef0123456789abcdef"u8.ToArray();
        var prefixed = _store.Open("base64:" + Convert.ToBase64String(raw));
        prefixed.SetInt("coins", 1);
        prefixed.Save();

        // Opening with the bytes themselves shows that a prefixed key is used as it is, with no
        // stretching in between.
        using (var byTheRawKey = new SecurePreferenceStore(_store.DataFile, raw, new EngineLog()))
            Assert.Equal(1, byTheRawKey.GetInt("coins"));

        // The data and generation files go together, so the second half starts with no store in
        // the folder.
        File.Delete(_store.DataFile);
        File.Delete(_store.GenerationFile);
        var unprefixed = _store.Open(Convert.ToBase64String(raw));
        unprefixed.SetInt("coins", 2);
        unprefixed.Save();

        Assert.True(File.Exists(_store.SaltFile), "base64 text without the prefix is a passphrase, with a salt");
        // The raw bytes find no coins, because the value was sealed under a key derived from the
        // base64 text, not decoded from it.
        using (var byTheRawKey = new SecurePreferenceStore(_store.DataFile, raw, new EngineLog()))
            Assert.False(byTheRawKey.HasKey("coins"));
        Assert.Equal(2, _store.Open(Convert.ToBase64String(raw)).GetInt("coins"));
    }

    /// <summary>
    /// Once the prefix is there, a bad key is an error and is not taken as a passphrase instead;
    /// that would seal data under a key the user did not mean.
    /// </summary>
    [Theory]
    [InlineData("base64:")]
    [InlineData("base64:not base64!")]
    [InlineData("base64:MDEyMzQ1Njc4OWFiY2Rl")]
    public void APrefixedKeyThatIsNoUsableKey_IsOneError_AndTheRunWritesNothing(string setting)
    {
        var store = _store.Open(setting);
        store.SetInt("coins", 1);

        Assert.False(store.Save());
        Assert.Contains("base64:", Assert.Single(_store.Sink.Entries).Text);
        Assert.False(Path.Exists(_store.DataFile));
    }

    [Fact]
    public void APassphrase_IsStretchedWithPbkdf2Sha256_AtLeast600000Times_WithASaltOfThisInstall()
    {
        // Built directly, because SecureStoreFolder passes options that cut the stretching to
        // 1,000 iterations; this test needs the default cost.
        var storage = new StorageService(_store.Path, new EngineLog(_store.Sink), secureKey: Passphrase);
        storage.SecurePreferences.SetInt("coins", 77);
        storage.SecurePreferences.Save();
        var salt = Convert.FromBase64String(File.ReadAllText(_store.SaltFile));

        // Derives the key independently from the UTF-8 passphrase and the salt on disk. Another
        // iteration count, hash or length gives another key and the read below fails, so a change
        // of the default cost has to be made here too.
        var expected = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(Passphrase), salt, 600_000, HashAlgorithmName.SHA256, 32);

        using (var byTheDerivedKey = new SecurePreferenceStore(_store.DataFile, expected, new EngineLog()))
            Assert.Equal(77, byTheDerivedKey.GetInt("coins"));
        Assert.True(salt.Length >= 16);
        using var elsewhere = new SecureStoreFolder();
        // The same passphrase in a second folder must get another salt, and with it another key.
        elsewhere.Open(Passphrase).Save();
        Assert.NotEqual(salt, Convert.FromBase64String(File.ReadAllText(elsewhere.SaltFile)));
    }

    /// <summary>
    /// The columns are the setting, the old data file and the key file's content, null where the
    /// key comes from the setting. The last two rows share one data file: it must open with and
    /// without the prefix, although in new files unprefixed text counts as a passphrase.
    /// </summary>
    public static TheoryData<string?, string, string?> LegacyFiles => new()
    {
        { null, LegacyStoreFiles.SealedWithKeyFile, LegacyStoreFiles.KeyFileContent },
        { LegacyStoreFiles.Passphrase, LegacyStoreFiles.SealedWithPassphrase, null },
        { LegacyStoreFiles.UnprefixedRawKey, LegacyStoreFiles.SealedWithRawKey, null },
        { "base64:" + LegacyStoreFiles.UnprefixedRawKey, LegacyStoreFiles.SealedWithRawKey, null },
    };

    [Theory]
    [MemberData(nameof(LegacyFiles))]
    public void AFileOfTheOldFormat_IsReadOnce_AndRewrittenInTheNewOne(string? setting, string file, string? keyFile)
    {
        File.WriteAllText(_store.DataFile, file);
        if (keyFile is not null)
        {
            File.WriteAllText(_store.KeyFile, keyFile);
            // Without this the key file could be readable by others, and that warning would break
            // the single-entry check below.
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(_store.KeyFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        var upgraded = _store.Open(setting);

        AssertFixtureValues(upgraded);
        Assert.Contains("old format", Assert.Single(_store.Sink.Entries).Text);
        // Opening alone does not touch the disk format; it marks the store as changed, so that the
        // next save does the rewrite.
        Assert.True(upgraded.HasUnsavedChanges, "the old file is rewritten at the next save");
        Assert.True(upgraded.Save());
        Assert.Equal(2, _store.ReadRoot()["format"]!.GetValue<int>());

        // Clears the upgrade message, so that the empty sink below speaks for the second open
        // alone.
        _store.Sink.Clear();
        AssertFixtureValues(_store.Open(setting));
        Assert.Empty(_store.Sink.Entries);
    }

    /// <summary>
    /// The old files hold the same five values, one per type. The long is beyond the int range, and
    /// the name has a non-ASCII letter and quotes, so encoding and escaping are covered too.
    /// </summary>
    private static void AssertFixtureValues(SecurePreferenceStore store)
    {
        Assert.Equal(1234, store.GetInt("coins"));
        Assert.Equal(9876543210L, store.GetLong("bestTime"));
        Assert.True(store.GetBool("tutorialDone"));
        Assert.Equal(0.5f, store.GetFloat("volume"));
        Assert.Equal("Zoë \"fast\"", store.GetString("name"));
    }
}
