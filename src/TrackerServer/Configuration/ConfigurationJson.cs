using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Configuration;

namespace TrackerServer.Configuration;

/// <summary>
/// Turns a configuration section into JSON text. Configuration holds only strings, so values are typed by
/// their text: "true"/"false" (any case) become booleans, JSON number literals become numbers (written exactly
/// as configured, so "1.0" stays 1.0), everything else is a string. A section whose children are keyed 0..n-1
/// becomes an array, any other section an object.
/// </summary>
internal static partial class ConfigurationJson
{
    [GeneratedRegex(@"^-?(0|[1-9][0-9]*)(\.[0-9]+)?([eE][+-]?[0-9]+)?$", RegexOptions.CultureInvariant)]
    private static partial Regex JsonNumber();

    public static string ToJsonText(IConfigurationSection section)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            WriteSection(writer, section);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteSection(Utf8JsonWriter writer, IConfigurationSection section)
    {
        var children = section.GetChildren().ToList();
        if (children.Count == 0)
        {
            // An empty section (for example "RemoteSettings": {}) is an empty object; a leaf is a value.
            if (section.Value is null) writer.WriteStartObject();
            else { WriteValue(writer, section.Value); return; }
            writer.WriteEndObject();
            return;
        }

        if (IsArray(children))
        {
            writer.WriteStartArray();
            foreach (var child in children.OrderBy(c => int.Parse(c.Key, CultureInfo.InvariantCulture)))
                WriteSection(writer, child);
            writer.WriteEndArray();
            return;
        }

        writer.WriteStartObject();
        foreach (var child in children)
        {
            writer.WritePropertyName(child.Key);
            WriteSection(writer, child);
        }
        writer.WriteEndObject();
    }

    private static bool IsArray(List<IConfigurationSection> children)
    {
        var indexes = new HashSet<int>();
        foreach (var child in children)
        {
            if (!int.TryParse(child.Key, NumberStyles.None, CultureInfo.InvariantCulture, out var index)) return false;
            indexes.Add(index);
        }
        for (var i = 0; i < children.Count; i++)
            if (!indexes.Contains(i)) return false;
        return true;
    }

    private static void WriteValue(Utf8JsonWriter writer, string value)
    {
        if (string.Equals(value, "true", StringComparison.OrdinalIgnoreCase)) writer.WriteBooleanValue(true);
        else if (string.Equals(value, "false", StringComparison.OrdinalIgnoreCase)) writer.WriteBooleanValue(false);
        else if (JsonNumber().IsMatch(value)) writer.WriteRawValue(value, skipInputValidation: false);
        else writer.WriteStringValue(value);
    }
}
