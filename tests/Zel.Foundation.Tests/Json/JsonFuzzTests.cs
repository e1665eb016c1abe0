/*
 * Drives Json.Deserialize with seeded random input and compares it with the framework. One test
 * sends loose character runs and damaged documents through Classify and demands that the reader
 * ends on each; the second compares whole documents with JsonDocument, and the third compares
 * decimals with double.Parse. RandomDocument supplies well-formed text, which Mutate then damages
 * for the first test. Trees are compared as JsonValueText lines, so a long and a double of equal
 * value still differ.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Zel.Foundation.Json;

namespace Zel.Foundation.Tests.Json;

using Json = Zel.Foundation.Json.Json;

/// <summary>Bounded random runs: every input must end with a value, an absent value or the reader's own failure.</summary>
public class JsonFuzzTests
{
    /// <summary>
    /// The emoji takes two chars. RandomText draws whole runes and keeps it intact, while Mutate
    /// picks single chars and can insert half of the pair.
    /// </summary>
    private const string Alphabet = "{}[],:\"\\ \t\n-+.0123456789eEutrfalsnxqé😀/";

    [Fact]
    public async Task RandomAndMutatedInputs_EndWithAValueAbsentOrTheSpecifiedFailure()
    {
        var random = new Random(20260101);
        // Slots follow Classify: 0 for a value, 1 for absent, 2 for JsonReadException.
        var outcomes = new int[3];
        var inputs = new List<string>();
        for (var i = 0; i < 4000; i++)
            inputs.Add(RandomText(random, random.Next(0, 40)));
        for (var i = 0; i < 4000; i++)
            inputs.Add(Mutate(random, RandomDocument(random, 0)));

        // The reads run on another thread so that an endless loop in the reader can be timed out.
        var run = Task.Run(() =>
        {
            foreach (var input in inputs)
                outcomes[Classify(input)]++;
        });

        // A generous bound: a reader that loops on some input never finishes at all.
        var finished = await Task.WhenAny(run, Task.Delay(TimeSpan.FromMinutes(2)));
        // A run that threw also counts as finished here; awaiting it on the next line rethrows its
        // exception.
        Assert.True(finished == run, "The reader did not end on every input.");
        await run;
        // Guards the generators: if an outcome never came up, the run would prove nothing about
        // it.
        Assert.All(outcomes, count => Assert.True(count > 0, $"The inputs reached too few outcomes: {string.Join(", ", outcomes)}."));
    }

    [Fact]
    public void WellFormedDocuments_ReadAsTheFrameworkParserReadsThem()
    {
        var random = new Random(7);
        for (var i = 0; i < 2000; i++)
        {
            var text = RandomDocument(random, 0);
            using var document = JsonDocument.Parse(text);
            Assert.Equal(ExpectedText(document.RootElement), JsonValueText.Of(Json.Deserialize(text)));
        }
    }

    [Fact]
    public void Decimals_ReadExactlyAsTheFrameworkParsesThem()
    {
        var random = new Random(11);
        for (var i = 0; i < 20_000; i++)
        {
            var digits = random.Next(1, 18);
            // Takes the leading digits of a random long, padded with zeros if it is shorter. With
            // digits = 3, 5234567 gives "523"; point = 1 then makes "5.23" and point = 3 makes
            // "523.0".
            var text = random.NextInt64(0, long.MaxValue).ToString(CultureInfo.InvariantCulture).PadLeft(digits, '0')[..digits];
            var point = random.Next(1, digits + 1);
            var number = (random.Next(2) == 0 ? "-" : "") + text[..point] + "." + (point < digits ? text[point..] : "0");

            var expected = double.Parse(number, CultureInfo.InvariantCulture);
            // Equals on a boxed value is true only for a double, so a number read as a long fails
            // too.
            Assert.True(expected.Equals(Json.Deserialize(number)), $"{number} read as {Json.Deserialize(number)}, not {expected:R}");
        }
    }

    private static int Classify(string input)
    {
        try
        {
            var value = Json.Deserialize(input);
            // Rendering throws on a type outside the value model, which the last catch then
            // reports along with the input.
            _ = JsonValueText.Of(value);
            return value is null ? 1 : 0;
        }
        catch (JsonReadException)
        {
            return 2;
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException($"Input {JsonSerializer.Serialize(input)} raised {e.GetType().Name}: {e.Message}");
        }
    }

    private static string RandomText(Random random, int length)
    {
        var builder = new StringBuilder();
        var runes = Alphabet.EnumerateRunes().ToArray();
        for (var i = 0; i < length; i++)
            builder.Append(runes[random.Next(runes.Length)].ToString());
        return builder.ToString();
    }

    /// <summary>
    /// Makes one to three edits: delete, insert, replace or cut off at a position. A cut at 0
    /// empties the text, and the loop then stops because no position is left to pick.
    /// </summary>
    private static string Mutate(Random random, string text)
    {
        var builder = new StringBuilder(text);
        var edits = random.Next(1, 4);
        for (var e = 0; e < edits && builder.Length > 0; e++)
        {
            var at = random.Next(builder.Length);
            switch (random.Next(4))
            {
                case 0:
                    builder.Remove(at, 1);
                    break;
                case 1:
                    builder.Insert(at, Alphabet[random.Next(Alphabet.Length)]);
                    break;
                case 2:
                    builder[at] = Alphabet[random.Next(Alphabet.Length)];
                    break;
                default:
                    builder.Length = at;
                    break;
            }
        }

        return builder.ToString();
    }

    private static string RandomDocument(Random random, int depth)
    {
        // Kinds 5 and 6 are the containers. They are drawn only up to depth 4, so the recursion
        // ends with scalars at depth 5 at the latest.
        var kind = depth > 4 ? random.Next(5) : random.Next(7);
        switch (kind)
        {
            case 0:
                return random.Next(-1000, 1000).ToString(CultureInfo.InvariantCulture);
            case 1:
                // The format keeps at least one decimal, so 12 is written "12.0" and must be read
                // as a double.
                return (random.NextDouble() * 1000 - 500).ToString("0.0##", CultureInfo.InvariantCulture);
            case 2:
                // Backslashes are replaced before serializing, so the escapes left in the text are
                // those the serializer writes for quotes, control characters and non-ASCII text.
                return JsonSerializer.Serialize(RandomText(random, random.Next(8)).Replace("\\", "/"));
            case 3:
                return random.Next(2) == 0 ? "true" : "false";
            case 4:
                return "null";
            case 5:
                var items = Enumerable.Range(0, random.Next(4)).Select(_ => RandomDocument(random, depth + 1));
                return "[" + string.Join(", ", items) + "]";
            default:
                // Names are numbered k0 to k2, so no object repeats a key and ToDictionary in
                // ToModel cannot throw on a duplicate.
                var members = Enumerable.Range(0, random.Next(4))
                    .Select(i => $"\"k{i}\": {RandomDocument(random, depth + 1)}");
                return "{" + string.Join(",", members) + "}";
        }
    }

    private static string ExpectedText(JsonElement element) => JsonValueText.Of(ToModel(element));

    /// <summary>
    /// Maps the framework's tree to the reader's types. A decimal point decides between double and
    /// long, which is enough because RandomDocument writes no exponents; the cast to object stops
    /// the conditional from widening the long to double.
    /// </summary>
    private static object? ToModel(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => element.EnumerateObject().ToDictionary(p => p.Name, p => ToModel(p.Value)),
        JsonValueKind.Array => element.EnumerateArray().Select(ToModel).ToList(),
        JsonValueKind.String => element.GetString(),
        JsonValueKind.Number => element.GetRawText().Contains('.') ? element.GetDouble() : (object)element.GetInt64(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };
}
