using System.Text;
using TrackerServer.Forms;

namespace TrackerServer.Tests;

public sealed class FormParserTests
{
    private static List<FormField> Parse(string body)
    {
        Assert.True(FormParser.TryParse(Encoding.UTF8.GetBytes(body), out var fields, out var error), error);
        return fields;
    }

    private static string ValueOf(List<FormField> fields, string name) => fields.Single(f => f.Name == name).Value;

    [Fact]
    public void Values_that_repeat_between_requests_come_back_as_sent_whatever_came_before()
    {
        // More distinct values than the thread keeps, so some of them share a place there and push each other out.
        var values = Enumerable.Range(0, 200).Select(i => $"Lang{i}").ToArray();
        foreach (var order in new[] { values, values.Reverse().ToArray(), values })
        {
            foreach (var value in order) Assert.Equal(value, ValueOf(Parse($"lang={value}&platform=0"), "lang"));
        }
    }

    [Theory]
    [InlineData("deviceModel=Desktop%20PC", "Desktop PC")]
    [InlineData("deviceModel=Desktop+PC", "Desktop PC")]
    [InlineData("lang=Fran%C3%A7ais", "Français")] // not ASCII: decoded as UTF-8
    [InlineData("deviceOs=", "")]
    public void A_repeating_field_decodes_like_any_other(string body, string expected)
    {
        for (var i = 0; i < 2; i++) Assert.Equal(expected, Parse(body)[0].Value); // the second time may come from the table
    }

    [Fact]
    public void A_long_repeating_value_is_decoded_in_full()
    {
        var value = new string('m', 300);
        Assert.Equal(value, ValueOf(Parse($"deviceModel={value}"), "deviceModel"));
    }

    [Fact]
    public void Invalid_utf8_in_a_repeating_field_is_still_malformed()
    {
        Assert.False(FormParser.TryParse("lang=%FF%FE"u8, out _, out var error));
        Assert.NotNull(error);
    }

    [Fact]
    public void The_secret_key_is_a_new_string_in_every_request()
    {
        // Served from a table of recent values, a key would be compared byte by byte with the ones seen before.
        var first = ValueOf(Parse("secretKey=abc"), "secretKey");
        var second = ValueOf(Parse("secretKey=abc"), "secretKey");
        Assert.Equal(first, second);
        Assert.False(ReferenceEquals(first, second));
    }
}
