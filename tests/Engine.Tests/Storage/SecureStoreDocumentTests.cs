/*
 * Checks that the secure store notices changes to its file as a whole, even where each value still
 * passes its own check. Besides the values, the file carries a generation, which grows with each
 * save here, and a tag. The tests save, edit the JSON or swap the file, then reopen and expect one
 * error, a copy kept aside and the values that can still be read.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class SecureStoreDocumentTests : IDisposable
{
    private readonly SecureStoreFolder _store = new();

    public void Dispose() => _store.Dispose();

    /// <summary>
    /// Each case names an edit for ApplyEdit and what the reopened store must then read. An empty
    /// outcome adds no check on the values, only on the error, the copy and the later save.
    /// </summary>
    [Theory]
    [InlineData("delete an entry", "'level' gone")]
    [InlineData("splice in the entry of an older save", "coins = 10")]
    [InlineData("put back an entry deleted since", "bonus = 5")]
    [InlineData("lower the generation", "")]
    [InlineData("drop the tag", "")]
    [InlineData("put back the old format", "")]
    public void AnEditOfTheFileAsAWhole_IsDetected_WithOneErrorAndACopyAside(string edit, string outcome)
    {
        var store = _store.Open();
        store.SetInt("coins", 10);
        store.SetInt("level", 3);
        store.SetInt("bonus", 5);
        store.Save();
        // Taken between the two saves, so it still holds coins = 10 and bonus = 5, both properly
        // sealed.
        var older = _store.ReadRoot();
        store.SetInt("coins", 20);
        store.DeleteKey("bonus");
        store.Save();
        ApplyEdit(edit, older);
        var edited = File.ReadAllBytes(_store.DataFile);

        var reopened = _store.Open();

        var error = Assert.Single(_store.Sink.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Equal(edited, File.ReadAllBytes(Assert.Single(_store.Aside(_store.DataFile, "damaged"))));
        switch (outcome)
        {
            case "'level' gone":
                Assert.Equal((20, false), (reopened.GetInt("coins"), reopened.HasKey("level")));
                break;
            case "coins = 10":
                Assert.Equal(10, reopened.GetInt("coins"));
                break;
            case "bonus = 5":
                Assert.Equal(5, reopened.GetInt("bonus"));
                break;
        }

        // The next save writes a file that checks out again, and the copy aside stays.
        Assert.True(reopened.Save());
        _store.Sink.Clear();
        _store.Open();
        Assert.Empty(_store.Sink.Entries);
        Assert.Single(_store.Aside(_store.DataFile, "damaged"));
    }

    [Fact]
    public void AWholeOlderFileSwappedIn_IsReportedAsOlder_AndLaterSavesStillGrowTheGeneration()
    {
        var store = _store.Open();
        store.SetInt("coins", 10);
        store.Save();
        var olderFile = File.ReadAllBytes(_store.DataFile);
        store.SetInt("coins", 20);
        store.Save();
        store.SetInt("coins", 30);
        store.Save();
        File.WriteAllBytes(_store.DataFile, olderFile);

        var reopened = _store.Open();

        Assert.Equal(10, reopened.GetInt("coins"));
        // The swapped file is consistent in itself, so its age shows only against a record of the
        // last generation kept outside it.
        Assert.Contains("older save (generation 1) than the last one made here (generation 3)", Assert.Single(_store.Errors).Text);
        Assert.Single(_store.Aside(_store.DataFile, "damaged"));
        reopened.Save();
        // The count goes on from the highest generation known, 3, and not from the 1 in the loaded
        // file; otherwise this would be 2.
        Assert.Equal(4, _store.ReadRoot()["generation"]!.GetValue<long>());
    }

    /// <summary>
    /// The bytes fail at different levels: 0xFF, the quote and the zero byte break the JSON text,
    /// while '#' leaves it readable but is not a base64 character.
    /// </summary>
    [Theory]
    [InlineData((byte)0xFF)]
    [InlineData((byte)'"')]
    [InlineData((byte)0x00)]
    [InlineData((byte)'\\')]
    [InlineData((byte)'#')]
    public void OneInvalidByteInsideAValue_CostsThatEntryOnly(byte damage)
    {
        var store = _store.Open();
        store.SetInt("coins", 10);
        store.SetInt("level", 3);
        store.SetString("name", "Ann");
        store.Save();
        DamageOneByteOf("level", damage);

        var reopened = _store.Open();

        Assert.Equal((10, "Ann", false), (reopened.GetInt("coins"), reopened.GetString("name"), reopened.HasKey("level")));
        Assert.Single(_store.Errors);
        Assert.Single(_store.Aside(_store.DataFile, "damaged"));
    }

    private void DamageOneByteOf(string key, byte damage)
    {
        var bytes = File.ReadAllBytes(_store.DataFile);
        var sealedText = _store.ReadRoot()["values"]![key]!.GetValue<string>();
        // Aims at the middle of the sealed text. The character index serves as a byte index, which
        // holds while everything before it is ASCII, and the search needs the text to stand
        // unescaped in the file.
        var at = Encoding.UTF8.GetString(bytes).IndexOf(sealedText, StringComparison.Ordinal) + (sealedText.Length / 2);
        bytes[at] = damage;
        File.WriteAllBytes(_store.DataFile, bytes);
    }

    private void ApplyEdit(string edit, JsonObject older)
    {
        var root = _store.ReadRoot();
        var values = root["values"]!.AsObject();
        switch (edit)
        {
            case "delete an entry":
                values.Remove("level");
                break;
            case "splice in the entry of an older save":
                // The older value was sealed under this same key, so it passes its own check; only
                // the check over the whole file can tell that it does not belong to this save.
                values["coins"] = older["values"]!["coins"]!.DeepClone();
                break;
            case "put back an entry deleted since":
                values["bonus"] = older["values"]!["bonus"]!.DeepClone();
                break;
            case "lower the generation":
                // The tag is left as it was, so it no longer matches the generation it stands
                // beside.
                root["generation"] = root["generation"]!.GetValue<long>() - 1;
                break;
            case "drop the tag":
                root.Remove("tag");
                break;
            default:
                // The values stay sealed and valid one by one; only the whole-file check is gone.
                root.Remove("tag");
                root.Remove("generation");
                root["format"] = 1;
                break;
        }

        _store.WriteRoot(root);
    }
}
