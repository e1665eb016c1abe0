/*
 * Checks how RecordSerializer turns the fixture records into JSON and back. Exact text comparisons
 * pin the field names, their order and the number format. Round trips and hand-written JSON then
 * show which members are read, what keeps its default and which input is refused. The expected
 * values rest on the field initializers of the fixtures, so changing those means changing the
 * texts here.
 */
using System.Numerics;
using Engine.Storage;

namespace Engine.Tests.Storage;

public class RecordSerializerTests
{
    [Fact]
    public void ToJson_WritesStoredFieldsByNameInDeclarationOrder_BaseClassFirst()
    {
        var json = RecordSerializer.ToJson(new SampleRecord());

        // Mood.Angry is written as its number 1, and the private _secret appears because it
        // carries SerializeField. Property, _notStored, ReadOnlyValue and Skipped must not appear.
        Assert.Equal(
            "{\"BaseValue\":1,\"Name\":\"default\",\"Price\":4.99,\"Big\":1099511627776,\"Flag\":false,\"Mood\":1," +
            "\"Numbers\":[1,2],\"Children\":[],\"Child\":null,\"Position\":{\"X\":0,\"Y\":0,\"Z\":0},\"_secret\":7}",
            json);
    }

    [Fact]
    public void RoundTrip_KeepsEveryStoredField()
    {
        // Every value differs from its initializer, for example Calm instead of Angry and an empty
        // Numbers instead of [1,2], so a field that was not stored would show up as its default.
        var record = new SampleRecord
        {
            BaseValue = -3,
            Name = "ünïcode & <tags> + \"quotes\"",
            Price = 0.1f,
            Big = long.MinValue,
            Flag = true,
            Mood = Mood.Calm,
            Numbers = [],
            Children = [new ChildRecord { Label = "a", Weight = 1.5 }],
            Child = new ChildRecord { Label = "solo", Weight = double.MaxValue },
            Position = new Vector3(1, -2, 3.5f),
            Secret = 42,
        };

        var copy = RecordSerializer.FromJson<SampleRecord>(RecordSerializer.ToJson(record))!;

        Assert.Equal(record.BaseValue, copy.BaseValue);
        Assert.Equal(record.Name, copy.Name);
        Assert.Equal(record.Price, copy.Price);
        Assert.Equal(record.Big, copy.Big);
        Assert.True(copy.Flag);
        Assert.Equal(Mood.Calm, copy.Mood);
        Assert.Empty(copy.Numbers);
        Assert.Equal(("a", 1.5), (copy.Children[0].Label, copy.Children[0].Weight));
        Assert.Equal(double.MaxValue, copy.Child!.Weight);
        Assert.Equal(record.Position, copy.Position);
        Assert.Equal(42, copy.Secret);
    }

    [Fact]
    public void FromJson_MissingMembersKeepDefaults_UnknownAndUnstoredMembersAreIgnored()
    {
        var copy = RecordSerializer.FromJson<SampleRecord>(
            "{\"Flag\":true,\"Unknown\":{\"deep\":[1]},\"Property\":99,\"_notStored\":99,\"ReadOnlyValue\":99,\"Skipped\":99,\"BaseValue\":null}")!;

        Assert.True(copy.Flag);
        Assert.Equal("default", copy.Name);
        Assert.Equal(4.99f, copy.Price);
        // A null for an int field counts as missing: BaseValue keeps its initial 1 and no
        // exception is raised.
        Assert.Equal(1, copy.BaseValue);
        // The JSON offers 99 for all four, but these are the initializers' values, so none was
        // assigned.
        Assert.Equal((11, 3, 5, 9), (copy.Property, copy.NotStored, copy.ReadOnlyValue, copy.Skipped));
    }

    [Fact]
    public void FromJsonOverwrite_ReplacesOnlyThePresentMembers()
    {
        var record = new SampleRecord { Name = "kept", BaseValue = 5, Flag = true };

        RecordSerializer.FromJsonOverwrite("{\"BaseValue\":8,\"Numbers\":[3]}", record);

        Assert.Equal(("kept", 8, true), (record.Name, record.BaseValue, record.Flag));
        // An array that is present replaces the old one whole; [3] is not merged into [1,2].
        Assert.Equal([3], record.Numbers);
    }

    [Fact]
    public void StructRecords_RoundTrip()
    {
        var copy = RecordSerializer.FromJson<PointRecord>(RecordSerializer.ToJson(new PointRecord { X = 3, Y = -4 }));

        Assert.Equal((3, -4), (copy.X, copy.Y));
    }

    [Fact]
    public void CallbackReceivers_AreStoredAsParallelArraysAndRebuiltAfterLoading()
    {
        var holder = new MapHolder();
        holder.Map["a"] = 1;
        holder.Map["b"] = 2;

        var json = RecordSerializer.ToJson(holder);
        var copy = RecordSerializer.FromJson<MapHolder>(json)!;

        Assert.Equal("{\"Map\":{\"m_keys\":[\"a\",\"b\"],\"m_values\":[1,2]}}", json);
        // Writing calls only the "before" callback, on the source, and reading only the "after"
        // one, on the copy.
        Assert.Equal(["before"], holder.Map.Calls);
        Assert.Equal(["after"], copy.Map.Calls);
        Assert.Equal([new("a", 1), new KeyValuePair<string, int>("b", 2)], copy.Map.ToList());
        // Loading sets the copy's arrays back to null, so this text can only come from the rebuilt
        // dictionary, through a new OnBeforeSerialize.
        Assert.Equal("{\"Map\":{\"m_keys\":[\"a\",\"b\"],\"m_values\":[1,2]}}", RecordSerializer.ToJson(copy));
    }

    /// <summary>
    /// The inputs are a text cut short, an array as the root, a text where a bool is due, and extra
    /// text after a complete object.
    /// </summary>
    [Theory]
    [InlineData("{\"Flag\":")]
    [InlineData("[1,2]")]
    [InlineData("{\"Flag\":\"yes\"}")]
    [InlineData("{} trailing")]
    public void MalformedText_RaisesArgumentException_AndTryFromJsonReportsFalse(string json)
    {
        Assert.Throws<ArgumentException>(() => RecordSerializer.FromJson<SampleRecord>(json));
        Assert.Throws<ArgumentException>(() => RecordSerializer.FromJsonOverwrite(json, new SampleRecord()));
        Assert.False(RecordSerializer.TryFromJson<SampleRecord>(json, out var record));
        Assert.Null(record);
    }

    [Fact]
    public void NumbersWrittenAsText_AreAccepted()
    {
        // Quoted numbers are converted for number fields, float and long alike, whereas the quoted
        // "yes" for a bool above is refused.
        var copy = RecordSerializer.FromJson<SampleRecord>("{\"Price\":\"1.25\",\"Big\":\"12\"}")!;

        Assert.Equal((1.25f, 12L), (copy.Price, copy.Big));
    }
}
