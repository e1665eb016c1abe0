/*
 * Builds one fixed set of step records and times two ways of turning it into text and back. Setup
 * runs before the timed methods and fills three shared fields: the plain records, their JSON text,
 * and the dictionary read from that text. The save pair starts from the two object forms, while
 * the load pair parses the same text. Each category has its own baseline, so ratios compare only
 * within save or within load.
 */
using System.Globalization;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Zel.Sdk.Progress;

namespace YardDash.Benchmarks.Sdk;

/// <summary>
/// Saving and loading the progress dictionaries (1,000 finished steps) in their stored form, against
/// System.Text.Json writing and reading the same records as plain classes of the same shape.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ProgressStorageBenchmarks
{
    private const int Steps = 1_000;
    /// <summary>
    /// System.Text.Json skips fields by default; without this option the field-only record classes
    /// would serialize as an empty object.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    private StoredSteps _plain = new();
    private ProgressDictionary _dictionary = new();
    private string _text = "";

    [GlobalSetup]
    public void Setup()
    {
        // The constant seed repeats the same records in every run, so timings stay comparable.
        var random = new Random(Steps);
        var keys = new string[Steps];
        var values = new StoredStep[Steps];
        for (var i = 0; i < Steps; i++)
        {
            var status = random.Next(2);
            var name = "L" + (i + 1).ToString("D3", CultureInfo.InvariantCulture);
            // The key is the name followed by the status digit: i = 0 with status 1 gives L0011,
            // and i = 999 gives L1000 plus its digit, as D3 only pads.
            keys[i] = name + status.ToString(CultureInfo.InvariantCulture);
            values[i] = new StoredStep { stepName = name, stepCount = random.Next(1, 20), stepDuration = random.Next(1, 3_600), status = status };
        }

        _plain = new StoredSteps { m_keys = keys, m_values = values };
        _text = JsonSerializer.Serialize(_plain, Options);
        // TryRead also fills the dictionary that SaveDictionary writes; the text must then survive
        // the round trip character for character.
        if (!ProgressText.TryRead(_text, out _dictionary) || ProgressText.Write(_dictionary) != _text)
            throw new InvalidOperationException("The two forms differ, so the comparison would not be fair.");
    }

    [BenchmarkCategory("save"), Benchmark(Baseline = true, Description = "System.Text.Json, plain records")]
    public int SavePlain() => JsonSerializer.Serialize(_plain, Options).Length;

    [BenchmarkCategory("save"), Benchmark(Description = "progress dictionary, stored form")]
    public int SaveDictionary() => ProgressText.Write(_dictionary).Length;

    [BenchmarkCategory("load"), Benchmark(Baseline = true, Description = "System.Text.Json, plain records")]
    public int LoadPlain() => JsonSerializer.Deserialize<StoredSteps>(_text, Options)!.m_values!.Length;

    /// <summary>
    /// A failed read returns -1 instead of throwing.
    /// </summary>
    [BenchmarkCategory("load"), Benchmark(Description = "progress dictionary, stored form")]
    public int LoadDictionary() => ProgressText.TryRead(_text, out var steps) ? steps.Count : -1;

    // The stored form's member names, as the serializable dictionary writes them.
#pragma warning disable IDE1006
    private sealed class StoredSteps
    {
        public string[]? m_keys;
        public StoredStep[]? m_values;
    }

    private sealed class StoredStep
    {
        public string stepName = "";
        public int stepCount;
        public int stepDuration;
        public int status;
    }
#pragma warning restore IDE1006
}
