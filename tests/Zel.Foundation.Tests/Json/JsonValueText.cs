/*
 * Turns a value tree into text by recursion: Of creates one builder and Append writes each node
 * into it, calling itself for map members and list items. Type prefixes keep apart values that
 * would otherwise print alike, such as i:3 for a long and d:3 for the double 3.0.
 */
using System.Globalization;
using System.Text;

namespace Zel.Foundation.Tests.Json;

/// <summary>Renders a value of the reader's model as one short line, so a table of cases can state the expected tree.</summary>
internal static class JsonValueText
{
    public static string Of(object? value)
    {
        var builder = new StringBuilder();
        Append(builder, value);
        return builder.ToString();
    }

    private static void Append(StringBuilder builder, object? value)
    {
        switch (value)
        {
            case null:
                builder.Append("absent");
                break;
            case bool b:
                builder.Append(b ? "true" : "false");
                break;
            case long l:
                builder.Append("i:").Append(l.ToString(CultureInfo.InvariantCulture));
                break;
            case double d:
                // Round-trip format with the invariant culture: the text identifies the exact
                // double and uses a point in any locale.
                builder.Append("d:").Append(d.ToString("R", CultureInfo.InvariantCulture));
                break;
            case string s:
                // Strings are neither quoted nor escaped, so a comma or brace inside one looks the
                // same as the structure around it.
                builder.Append("s:").Append(s);
                break;
            case Dictionary<string, object?> map:
                builder.Append('{');
                var first = true;
                foreach (var (key, item) in map)
                {
                    if (!first)
                        builder.Append(',');
                    first = false;
                    builder.Append(key).Append('=');
                    Append(builder, item);
                }

                builder.Append('}');
                break;
            case List<object?> list:
                builder.Append('[');
                for (var i = 0; i < list.Count; i++)
                {
                    if (i > 0)
                        builder.Append(',');
                    Append(builder, list[i]);
                }

                builder.Append(']');
                break;
            default:
                // An int or a float also lands here, so a reader returning the wrong number type
                // fails loudly.
                throw new InvalidOperationException($"The reader produced a {value.GetType().Name}, which is outside its value model.");
        }
    }
}
