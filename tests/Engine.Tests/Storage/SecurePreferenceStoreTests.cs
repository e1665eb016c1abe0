/*
 * Checks the secure preference store: values come back after a save, cannot be read in the file,
 * and are dropped when they were altered or moved. SecureStoreFolder supplies the folder, the file
 * paths and the log sink, and Open makes a new store there with the key setting given, or with a
 * key file when there is none. Tests save, edit the file or change the key, then reopen and look
 * at the values, the log and the files kept aside.
 */
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class SecurePreferenceStoreTests : IDisposable
{
    private readonly SecureStoreFolder _store = new();

    public void Dispose() => _store.Dispose();

    private SecurePreferenceStore Open(string? key = null) => _store.Open(key);

    [Fact]
    public void EveryType_RoundTrips_AndNoValueIsReadableInTheFile()
    {
        var store = Open();
        store.SetString("name", "PLAINTEXT-MARKER");
        store.SetInt("coins", 123456789);
        store.SetFloat("volume", 0.75f);
        store.SetBool("vibration", true);
        store.SetLong("ticks", long.MinValue);
        // long.MinValue is a power of two and would survive a detour through a double; this number
        // needs more than 53 significant bits and would not.
        store.SetLong("big", 0x7123456789ABCDEF);
        store.Save();

        var reopened = Open();

        Assert.Equal("PLAINTEXT-MARKER", reopened.GetString("name"));
        Assert.Equal(123456789, reopened.GetInt("coins"));
        Assert.Equal(0.75f, reopened.GetFloat("volume"));
        Assert.True(reopened.GetBool("vibration"));
        Assert.Equal(long.MinValue, reopened.GetLong("ticks"));
        Assert.Equal(0x7123456789ABCDEF, reopened.GetLong("big"));
        // An entry saved as an int is not widened: read as a long, it gives the default 0.
        Assert.Equal(0, reopened.GetLong("coins"));
        var text = File.ReadAllText(_store.DataFile);
        Assert.DoesNotContain("PLAINTEXT-MARKER", text);
        Assert.DoesNotContain("123456789", text);
        Assert.Empty(_store.Sink.Entries);
    }

    [Fact]
    public void ATamperedValue_ReadsAsMissing_OthersStay_AndOneErrorNamesIt()
    {
        var store = Open();
        store.SetInt("coins", 10);
        store.SetInt("level", 3);
        store.Save();
        _store.EditValues(values =>
        {
            var bytes = Convert.FromBase64String(values["coins"]!.GetValue<string>());
            // Flipping one bit leaves valid base64 of the same length, so only the integrity check
            // can reject the value. The index needs a sealed value of more than 20 bytes.
            bytes[20] ^= 1;
            values["coins"] = Convert.ToBase64String(bytes);
        });

        var reopened = Open();

        Assert.False(reopened.HasKey("coins"));
        Assert.Equal(3, reopened.GetInt("level"));
        var error = Assert.Single(_store.Sink.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("'coins'", error.Text);
        Assert.Contains("integrity", error.Text);
        Assert.Single(_store.Aside(_store.DataFile, "damaged"));
    }

    [Theory]
    [InlineData("swap")]
    [InlineData("garbage")]
    [InlineData("number")]
    public void ValuesMovedToAnotherKeyOrReplaced_ReadAsMissing(string edit)
    {
        var store = Open();
        store.SetInt("coins", 10);
        store.SetInt("level", 99);
        store.Save();
        _store.EditValues(values =>
        {
            switch (edit)
            {
                // Both sealed values are intact, but each is bound to its own key and fails under
                // the other's name. They are cloned because a JsonNode can have only one parent.
                case "swap":
                    (values["coins"], values["level"]) = (values["level"]!.DeepClone(), values["coins"]!.DeepClone());
                    break;
                case "garbage":
                    values["coins"] = "not base64 at all!";
                    // This decodes as base64, unlike the text above, so it has to be refused at a
                    // later step.
                    values["level"] = Convert.ToBase64String(new byte[80]);
                    break;
                default:
                    // Unsealed values are refused too, both a bare number and the typed form that
                    // the plain store uses.
                    values["coins"] = 1000;
                    values["level"] = JsonNode.Parse("{\"int\":1000}");
                    break;
            }
        });

        var reopened = Open();

        Assert.Equal(0, reopened.Count);
        // Both losses are reported in a single error that gives their count.
        var error = Assert.Single(_store.Sink.Entries);
        Assert.Contains("2 value(s)", error.Text);
    }

    [Fact]
    public void AKeyFromTheSettings_ReadsTheSameFile_AndAnotherKeyReadsNothing()
    {
        // The literal is 32 bytes long; the prefix marks the rest of the setting as an encoded key
        // and not as a passphrase.
        var key = "base64:" + Convert.ToBase64String("0123456789abcdef0123456789abcdef"u8);
        var store = Open(key);
        store.SetBool("seen", true);
        store.Save();

        Assert.True(Open(key).GetBool("seen"));
        // With a key in the settings, no key file is made.
        Assert.False(File.Exists(_store.KeyFile));
        Assert.Empty(_store.Sink.Entries);
        // Under another key the file cannot be read, so it is moved to a "no-key" name and the
        // store starts without its entries. A later save then does not overwrite data that the
        // right key could still open.
        Assert.False(Open("a different passphrase").HasKey("seen"));
        Assert.Contains("moved to", Assert.Single(_store.Errors).Text);
        Assert.Single(_store.Aside(_store.DataFile, "no-key"));
    }

    [Fact]
    public void WithoutASetting_APerInstallKeyFileIsMadeForTheOwnerAlone()
    {
        var store = Open();
        store.SetInt("coins", 5);
        store.Save();

        Assert.True(File.Exists(_store.KeyFile));
        // Unix file modes cannot be read on Windows, where GetUnixFileMode throws.
        if (!OperatingSystem.IsWindows())
        {
            foreach (var ownerOnly in new[] { _store.KeyFile, _store.DataFile, _store.GenerationFile })
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(ownerOnly));
        }

        Assert.Equal(5, Open().GetInt("coins"));
    }

    [Fact]
    public void ADamagedKeyFile_IsSetAsideAndLogged()
    {
        File.WriteAllText(_store.KeyFile, "%%% not a key %%%");

        var store = Open();
        store.SetInt("coins", 5);
        store.Save();

        Assert.Contains(_store.Errors, e => e.Text.Contains("damaged"));
        var aside = Assert.Single(_store.Aside(_store.KeyFile, "corrupt"));
        Assert.Equal("%%% not a key %%%", File.ReadAllText(aside));
        // The damaged key was replaced by a new one that was written to disk; otherwise this
        // second store could not read the value.
        Assert.Equal(5, Open().GetInt("coins"));
    }

    [Fact]
    public void ACorruptFile_IsSetAsideAndLogged_AndTheStoreStartsEmpty()
    {
        File.WriteAllText(_store.DataFile, "{\"values\": [");

        var store = Open();

        Assert.Equal(0, store.Count);
        Assert.Contains(_store.Errors, e => e.Text.Contains("unreadable"));
        Assert.Single(_store.Aside(_store.DataFile, "corrupt"));
    }

    [Fact]
    public void NoSecretIsWrittenToTheLog()
    {
        var key = "correct horse battery staple";
        File.WriteAllText(_store.DataFile, "broken");
        var store = Open(key);
        store.SetString("token", "SECRET-VALUE");
        store.Save();
        // Together with the broken file above, this wrong key and the undecodable setting below
        // lead the store through failures whose messages might quote a key or a value.
        Open("another passphrase");
        Open("base64:!!" + key);

        // Needed because Assert.All passes on an empty list, which would let the two checks below
        // prove nothing.
        Assert.NotEmpty(_store.Sink.Entries);
        Assert.All(_store.Sink.Entries, e => Assert.DoesNotContain(key, e.Text));
        Assert.All(_store.Sink.Entries, e => Assert.DoesNotContain("SECRET-VALUE", e.Text));
    }
}
