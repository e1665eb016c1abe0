using Zel.Foundation.Json;

namespace Zel.Foundation.Tests.Json;

using Json = Zel.Foundation.Json.Json;

public class JsonDeserializeTests
{
    private const string Failure = "failure";

    public static TheoryData<string, string> Cases => new()
    {
        // Repeated keys keep the last value; surrounding white space and trailing text are ignored.
        { "  {\"a\": 1, \"a\": 2.5}  and more text", "{a=d:2.5}" },
        // Commas are optional, may repeat and may trail.
        { "[1,,2,]", "[i:1,i:2]" },
        { "[1 2]", "[i:1,i:2]" },
        { "{\"a\":1,, \"b\":2,}", "{a=i:1,b=i:2}" },
        { "{\"a\":1 \"b\":2}", "{a=i:1,b=i:2}" },
        // null and misspelt literals as member values stay present with an absent value.
        { "{\"a\":null}", "{a=absent}" },
        { "{\"a\":nul}", "{a=absent}" },
        { "{\"a\":True}", "{a=absent}" },
        // Malformed containers are absent.
        { "[tru]", "absent" },
        { "{a:1}", "absent" },
        { "{\"a\" 1}", "absent" },
        { "[1, 2  ", "absent" },
        { "{\"a\": 1  ", "absent" },
        // A malformed container inside a larger value is absent there, and reading goes on after it.
        { "[[tru] ]", "[absent]" },
        { "[{\"a\" 1}, 3]", "[absent,i:1,absent,i:3]" },
        // Numbers.
        { "12abc", "i:0" },
        { "-", "i:0" },
        { "1.5e2", "d:150" },
        { "1e3", "i:1000" },
        { "1e-1", "i:0" },
        { "-42", "i:-42" },
        { "+7", "absent" },
        { "9223372036854775807", "i:9223372036854775807" },
        { "9223372036854775808", "i:0" },
        { "0.1", "d:0.1" },
        { "1.2.3", "d:0" },
        { "[1.0e400]", "[d:Infinity]" },
        // Strings and escapes.
        { "\"\\u00e9\"", "s:é" },
        { "\"a\\qb\"", "s:ab" },
        { "\"\\\"\\\\\\/\\b\\f\\n\\r\\t\"", "s:\"\\/\b\f\n\r\t" },
        { "\"\\ud83d\\ude00\"", "s:😀" },
        { "\"tab\tand\u0001control\"", "s:tab\tand\u0001control" },
        { "\"abc", "s:abc" },
        { "\"abc\\", "s:abc" },
        // Literals and a lone value at the top.
        { "true", "true" },
        { "false", "false" },
        { "null", "absent" },
        { "nulll", "absent" },
        { "}", "absent" },
        // An array element that is a colon ends the array as malformed instead of looping.
        { "[:]", "absent" },
        { "[[1, :], 2]", "absent" },
        // White space only is absent; running out of text where a character is needed is a failure.
        { " \t\r\n ", "absent" },
        { "", Failure },
        { "[1,", Failure },
        { "{\"a\":1", Failure },
        { "{\"a\"", Failure },
        { "{\"a\":", Failure },
        { "[", Failure },
        { "\"\\u00", Failure },
        { "\"\\u00zz\"", Failure },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Deserialize_ReadsTextAsSpecified(string text, string expected)
    {
        string actual;
        try
        {
            actual = JsonValueText.Of(Json.Deserialize(text));
        }
        catch (JsonReadException)
        {
            actual = Failure;
        }

        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Deserialize_OfAbsentText_IsAbsent() => Assert.Null(Json.Deserialize(null));

    [Fact]
    public void Deserialize_ReadsIntegersAsLongAndDecimalsAsDouble()
    {
        var map = Assert.IsType<Dictionary<string, object?>>(Json.Deserialize("{\"i\": 3, \"d\": 3.0, \"l\": [\"x\"]}"));
        Assert.IsType<long>(map["i"]);
        Assert.IsType<double>(map["d"]);
        Assert.IsType<List<object?>>(map["l"]);
    }

    [Theory]
    [InlineData("[", "]")]
    [InlineData("{\"a\":", "}")]
    public void Deserialize_FailsNestingBeyondTheLimit_AndReadsItAtTheLimit(string open, string close)
    {
        string Nested(int depth) => string.Concat(Enumerable.Repeat(open, depth)) + "1" + string.Concat(Enumerable.Repeat(close, depth));

        Assert.NotNull(Json.Deserialize(Nested(Json.MaxDepth)));
        var error = Assert.Throws<JsonReadException>(() => Json.Deserialize(Nested(Json.MaxDepth + 1)));
        Assert.Contains("deeper", error.Message);
        Assert.Throws<JsonReadException>(() => Json.Deserialize(Nested(100_000)));
    }
}
