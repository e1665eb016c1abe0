using System.Text;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Storage;
using Engine.Tests.Support;

namespace Engine.Tests.Storage;

public sealed class SecurePreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _sink = new();
    private readonly EngineLog _log;

    public SecurePreferenceStoreTests() => _log = new EngineLog(_sink);

    private string FilePath => _folder.File(StorageService.SecurePreferencesFileName);

    public void Dispose() => _folder.Dispose();

    private SecurePreferenceStore Open(string? key = null) => new StorageService(_folder.Path, _log, secureKey: key).SecurePreferences;

    [Fact]
    public void EveryType_RoundTrips_AndNoValueIsReadableInTheFile()
    {
        var store = Open();
        store.SetString("name", "PLAINTEXT-MARKER");
        store.SetInt("coins", 123456789);
        store.SetFloat("volume", 0.75f);
        store.SetBool("vibration", true);
        store.SetLong("ticks", long.MinValue);
        store.SetLong("big", 0x7123456789ABCDEF);
        store.Save();

        var reopened = Open();

        Assert.Equal("PLAINTEXT-MARKER", reopened.GetString("name"));
        Assert.Equal(123456789, reopened.GetInt("coins"));
        Assert.Equal(0.75f, reopened.GetFloat("volume"));
        Assert.True(reopened.GetBool("vibration"));
        Assert.Equal(long.MinValue, reopened.GetLong("ticks"));
        Assert.Equal(0x7123456789ABCDEF, reopened.GetLong("big"));
        Assert.Equal(0, reopened.GetLong("coins"));
        var text = File.ReadAllText(FilePath);
        Assert.DoesNotContain("PLAINTEXT-MARKER", text);
        Assert.DoesNotContain("123456789", text);
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void ATamperedValue_ReadsAsMissingAndIsLogged_OthersStay()
    {
        var store = Open();
        store.SetInt("coins", 10);
        store.SetInt("level", 3);
        store.Save();
        EditValues(values =>
        {
            var sealedText = values["coins"]!.GetValue<string>();
            var bytes = Convert.FromBase64String(sealedText);
            bytes[20] ^= 1;
            values["coins"] = Convert.ToBase64String(bytes);
        });

        var reopened = Open();

        Assert.False(reopened.HasKey("coins"));
        Assert.Equal(0, reopened.GetInt("coins"));
        Assert.Equal(3, reopened.GetInt("level"));
        var warning = Assert.Single(_sink.At(LogLevel.Warning));
        Assert.Contains("'coins'", warning.Text);
        Assert.Contains("integrity", warning.Text);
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
        EditValues(values =>
        {
            switch (edit)
            {
                case "swap":
                    (values["coins"], values["level"]) = (values["level"]!.DeepClone(), values["coins"]!.DeepClone());
                    break;
                case "garbage":
                    values["coins"] = "not base64 at all!";
                    values["level"] = Convert.ToBase64String(new byte[80]);
                    break;
                default:
                    values["coins"] = 1000;
                    values["level"] = JsonNode.Parse("{\"int\":1000}");
                    break;
            }
        });

        var reopened = Open();

        Assert.Equal(0, reopened.Count);
        Assert.Equal(2, _sink.At(LogLevel.Warning).Count());
    }

    [Fact]
    public void AKeyFromTheSettings_ReadsTheSameFile_AndAnotherKeyReadsNothing()
    {
        var key = Convert.ToBase64String(Encoding.ASCII.GetBytes("0123456789abcdef0123456789abcdef"));
        var store = Open(key);
        store.SetBool("seen", true);
        store.Save();

        Assert.True(Open(key).GetBool("seen"));
        Assert.False(File.Exists(_folder.File(StorageService.SecureKeyFileName)));
        Assert.False(Open("a different passphrase").HasKey("seen"));
        Assert.Contains(_sink.At(LogLevel.Warning), e => e.Text.Contains("'seen'"));
    }

    [Fact]
    public void WithoutASetting_APerInstallKeyFileIsMadeForTheOwnerAlone_AndLosingItLosesTheValues()
    {
        var store = Open();
        store.SetInt("coins", 5);
        store.Save();
        var keyFile = _folder.File(StorageService.SecureKeyFileName);

        Assert.True(File.Exists(keyFile));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        Assert.Equal(5, Open().GetInt("coins"));

        File.Delete(keyFile);
        Assert.False(Open().HasKey("coins"));
    }

    [Fact]
    public void ADamagedKeyFile_IsSetAsideAndLogged()
    {
        File.WriteAllText(_folder.File(StorageService.SecureKeyFileName), "%%% not a key %%%");

        var store = Open();
        store.SetInt("coins", 5);
        store.Save();

        Assert.Contains(_sink.At(LogLevel.Error), e => e.Text.Contains("damaged"));
        Assert.Single(Directory.GetFiles(_folder.Path, StorageService.SecureKeyFileName + ".corrupt-*"));
        Assert.Equal(5, Open().GetInt("coins"));
    }

    [Fact]
    public void ACorruptFile_IsSetAsideAndLogged_AndTheStoreStartsEmpty()
    {
        File.WriteAllText(FilePath, "{\"values\": [");

        var store = Open();

        Assert.Equal(0, store.Count);
        Assert.Contains(_sink.At(LogLevel.Error), e => e.Text.Contains("unreadable"));
        Assert.Single(Directory.GetFiles(_folder.Path, StorageService.SecurePreferencesFileName + ".corrupt-*"));
    }

    [Fact]
    public void NoSecretIsWrittenToTheLog()
    {
        var key = "correct horse battery staple";
        File.WriteAllText(FilePath, "broken");
        var store = Open(key);
        store.SetString("token", "SECRET-VALUE");
        store.Save();
        Open("another passphrase");

        Assert.NotEmpty(_sink.Entries);
        Assert.All(_sink.Entries, e => Assert.DoesNotContain(key, e.Text));
        Assert.All(_sink.Entries, e => Assert.DoesNotContain("SECRET-VALUE", e.Text));
    }

    private void EditValues(Action<JsonObject> edit)
    {
        var root = JsonNode.Parse(File.ReadAllText(FilePath))!.AsObject();
        edit(root["values"]!.AsObject());
        File.WriteAllText(FilePath, root.ToJsonString());
    }
}
