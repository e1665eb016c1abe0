using System.Globalization;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Zel.Foundation.Json;

namespace YardDash.Benchmarks.Storage;

/// <summary>
/// The foundation's JSON reader against the framework's <see cref="JsonDocument"/> on tracker-like answers of
/// about 0.2 KB (an initialize answer), 5 KB (with remote settings) and 200 KB (a long list of records).
/// The reader builds the whole value tree; the document only indexes the text, so allocations differ in kind.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class JsonReaderBenchmarks
{
    private string _text = "";

    [Params(200, 5_000, 200_000)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup() => _text = TrackerAnswers.OfSize(Size);

    [Benchmark(Baseline = true)]
    public int JsonDocumentParse()
    {
        using var document = JsonDocument.Parse(_text);
        return document.RootElement.GetPropertyCount();
    }

    [Benchmark]
    public int JsonDeserialize() => ((Dictionary<string, object?>)Json.Deserialize(_text)!).Count;
}

/// <summary>Answers shaped like the tracker's: return code, ids, server time, game settings as text, remote settings.</summary>
internal static class TrackerAnswers
{
    public static string OfSize(int size)
    {
        var random = new Random(size);
        var text = new StringBuilder();
        text.Append("{\"ServerReturnCode\":0,\"playerId\":1234567890123,\"abTestId\":3,\"abTestGroup\":1,\"serverTime\":1767225600123,");
        text.Append("\"gameSettings\":\"{\\\"minClientVersion\\\":1.0,\\\"appStoreId\\\":\\\"id1234\\\",\\\"trackProgress\\\":true}\"");
        var item = 0;
        if (size > 400)
        {
            text.Append(",\"settings\":\"{");
            for (; text.Length < Math.Min(size / 2, 4_000); item++)
                text.Append(CultureInfo.InvariantCulture, $"\\\"key{item}\\\":\\\"value {item}\\\",");
            text.Append("\\\"last\\\":0}\",\"records\":[");
            while (text.Length < size - 200)
            {
                text.Append(CultureInfo.InvariantCulture,
                    $"{{\"stepName\":\"Level_{item}\",\"stepCount\":{random.Next(1, 99)},\"stepDuration\":{random.Next(1, 600)},");
                text.Append(CultureInfo.InvariantCulture,
                    $"\"ratio\":{random.NextDouble():0.####},\"done\":{(random.Next(2) == 0 ? "true" : "false")},\"note\":null,\"tags\":[\"a\",\"b\\u00e9\"]}},");
                item++;
            }

            text.Append("{}]");
        }

        text.Append(",\"qualitySetting\":8}");
        return text.ToString();
    }
}
