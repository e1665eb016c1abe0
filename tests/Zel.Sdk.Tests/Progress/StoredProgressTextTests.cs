/*
 * Holds the hand-written progress text code to the record serializer, which acts as the reference
 * for both reading and writing. Texts are read by both and compared through Describe, dictionaries
 * are written by both and compared as strings, and a few literal texts fix the format itself.
 * Steps are built on manual clocks, so durations are exact.
 */
using Engine.Storage;
using Zel.Sdk.Progress;

namespace Zel.Sdk.Tests.Progress;

/// <summary>The stored dictionaries: read back exactly as the record serializer reads them, and written in its form.</summary>
public class StoredProgressTextTests
{
    /// <summary>
    /// The rows carry no expected result, because the test asks the serializer for it. The numbers
    /// probe the edges of an integer member: 1.5, a word, and 2147483648, which is one above the
    /// largest int.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        """{"m_keys":["L0011","GameStart1"],"m_values":[{"stepName":"L001","stepCount":2,"stepDuration":75,"status":1},{"stepName":"GameStart","stepCount":1,"stepDuration":9,"status":1}]}""",
        // members in another order, unknown ones, a member missing, a number as text, a null number, comments, a trailing comma
        """{"extra":{"a":[1,2]},"m_values":[{"status":"0","x":true,"stepName":"L002","stepDuration":null},],/* note */"m_keys":["L0020"]}""",
        // the later of two equal keys wins
        """{"m_keys":["L0031","L0031"],"m_values":[{"stepName":"L003","stepCount":1,"stepDuration":5,"status":1},{"stepName":"L003","stepCount":4,"stepDuration":6,"status":1}]}""",
        // arrays of different length, or one missing: an empty dictionary
        """{"m_keys":["L0011"],"m_values":[]}""",
        """{"m_keys":["L0011"]}""",
        """{}""",
        // not a dictionary at all
        """{"m_keys":["L0011"],"m_values":[{"stepCount":1.5}]}""",
        """{"m_keys":["L0011"],"m_values":[{"stepCount":"many"}]}""",
        """{"m_keys":["L0011"],"m_values":[{"stepCount":2147483648}]}""",
        """{"m_keys":[1],"m_values":[{}]}""",
        """{"m_keys":["L0011"],"m_values":[[]]}""",
        """{"m_keys":["L0011"],"m_values":[{"stepName":"L001"}]""",
        """{"m_keys":[],"m_values":[]} {}""",
        """[]""",
        """not json""",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void ReadingAStoredDictionary_GivesWhatTheRecordSerializerGives(string text)
    {
        var expectedRead = RecordSerializer.TryFromJson<ProgressDictionary>(text, out var expected);

        var read = ProgressText.TryRead(text, out var steps);

        // A text that the serializer accepts but turns into null counts as not read, so TryRead
        // has to return false for it.
        Assert.Equal(expectedRead && expected is not null, read);
        Assert.Equal(Describe(expected), Describe(read ? steps : null));
    }

    /// <summary>
    /// Finalizing L007 with 1 gives the key L0071, and its 42.5 s are written as 42. GameStart is
    /// still running when it is written, so its count, duration and status are all 0. Reading it
    /// back must not start its stopwatch again.
    /// </summary>
    [Fact]
    public void WritingAndReadingBack_KeepsKeysOrderAndMembers_ButNoRunningStopwatch()
    {
        var clock = new Engine.Time.ManualClock();
        var steps = new ProgressDictionary();
        var level = new PlayerProgress("L007", clock);
        clock.Advance(TimeSpan.FromSeconds(42.5));
        level.Finalize(1);
        steps.Add(level.Key, level);
        steps.Add("GameStart", new PlayerProgress("GameStart", clock));

        var text = ProgressText.Write(steps);
        Assert.Equal("""{"m_keys":["L0071","GameStart"],"m_values":[{"stepName":"L007","stepCount":1,"stepDuration":42,"status":1},{"stepName":"GameStart","stepCount":0,"stepDuration":0,"status":0}]}""", text);
        Assert.True(ProgressText.TryRead(text, out var read));
        Assert.Equal(Describe(steps), Describe(read));
        Assert.All(read.Values, step => Assert.False(step.IsCounting));
    }

    /// <summary>
    /// The names bring in what JSON has to escape or may escape: quotes, angle brackets, an
    /// accented letter, a backslash, a control character and a character outside the basic plane.
    /// The second step adds a negative status. An empty dictionary still writes both arrays.
    /// </summary>
    [Theory]
    [InlineData("L001")]
    [InlineData("Level \"one\" <é> \\ / \u0001 \U0001F600")]
    [InlineData("")]
    public void WritingAStoredDictionary_GivesTheRecordSerializersTextByteForByte(string name)
    {
        var steps = ProgressDictionaryWith(name, 1);
        steps.Add("second", ProgressDictionaryWith("L002", -7).Values.Single());

        Assert.Equal(RecordSerializer.ToJson(steps), ProgressText.Write(steps));
        Assert.Equal("""{"m_keys":[],"m_values":[]}""", ProgressText.Write(new ProgressDictionary()));
    }

    /// <summary>
    /// The serializer writes the collection as an object around its list. ToProgressField takes
    /// that text and returns only the array, which is [] for an empty collection.
    /// </summary>
    [Fact]
    public void TheUploadField_IsTheListAlone()
    {
        var collection = new PlayerProgressCollection();
        collection.ProgressList.Add(ProgressDictionaryWith("L001", 1).Values.Single());

        Assert.Equal("""[{"stepName":"L001","stepCount":1,"stepDuration":0,"status":1}]""", ProgressText.ToProgressField(RecordSerializer.ToJson(collection)));
        Assert.Equal("[]", ProgressText.ToProgressField(RecordSerializer.ToJson(new PlayerProgressCollection())));
    }

    /// <summary>
    /// Finalize comes before Key is read, because the key ends in the status. The clock never
    /// moves, so the step has count 1 and duration 0.
    /// </summary>
    private static ProgressDictionary ProgressDictionaryWith(string name, int status)
    {
        var step = new PlayerProgress(name, new Engine.Time.ManualClock());
        step.Finalize(status);
        var steps = new ProgressDictionary { { step.Key, step } };
        return steps;
    }

    /// <summary>
    /// Lists entries in dictionary order, so a change of order fails the comparison too. A null
    /// dictionary gives "(none)" and an empty one an empty list, which keeps a failed read apart
    /// from an empty result.
    /// </summary>
    private static List<string> Describe(ProgressDictionary? steps) =>
        steps?.Select(p => $"{p.Key}={p.Value.StepName}/{p.Value.StepCount}/{p.Value.StepDuration}/{p.Value.Status}").ToList() ?? ["(none)"];
}
