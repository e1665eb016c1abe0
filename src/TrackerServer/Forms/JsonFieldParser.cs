/*
 * Turns the JSON text of a form field into typed lists, or rejects the field as a whole. Both
 * public methods parse the text, check the outer shape and entry count, then read each entry
 * through the shared member helpers. Each failed check ends in a FormValidationException built by
 * Invalid, so one bad entry discards the entire list. Unknown members are ignored.
 */
using System.Text.Json;
using TrackerServer.Protocol;

namespace TrackerServer.Forms;

/// <summary>Validates the two JSON-valued fields of the protocol, "impressionData" and "progress".</summary>
internal static class JsonFieldParser
{
    public const int MaxEntries = 1000;
    /// <summary>
    /// Nesting deeper than 8 levels makes the parser throw JsonException, which Parse reports as
    /// invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 8 };

    /// <summary>{"impressionDataList":[{"n":…,"g":…,"f":…,"c":int,"r":number,"v":…}, …]}; texts may be absent or null.</summary>
    public static List<ImpressionEntry> ParseImpressionData(string field, string text)
    {
        using var doc = Parse(field, text);
        var root = doc.RootElement;
        // The kind is tested first because TryGetProperty throws on an element that is not an
        // object.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("impressionDataList", out var list)
            || list.ValueKind != JsonValueKind.Array)
            throw Invalid(field, "must be an object with the array \"impressionDataList\"");
        // Checked before the list is allocated, so its capacity stays bounded: 1000 entries pass,
        // 1001 are refused.
        if (list.GetArrayLength() > MaxEntries) throw Invalid(field, $"has more than {MaxEntries} entries");

        var entries = new List<ImpressionEntry>(list.GetArrayLength());
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) throw Invalid(field, "has an entry that is not an object");
            entries.Add(new ImpressionEntry(
                OptionalText(field, item, "n"), OptionalText(field, item, "g"), OptionalText(field, item, "f"),
                Integer(field, item, "c", 0, int.MaxValue), Number(field, item, "r"), OptionalText(field, item, "v")));
        }
        return entries;
    }

    /// <summary>[{"stepName":text,"stepCount":int,"stepDuration":int,"status":int}, …]</summary>
    public static List<ProgressStep> ParseProgress(string field, string text)
    {
        using var doc = Parse(field, text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Array) throw Invalid(field, "must be a JSON array");
        if (root.GetArrayLength() > MaxEntries) throw Invalid(field, $"has more than {MaxEntries} entries");

        var steps = new List<ProgressStep>(root.GetArrayLength());
        foreach (var item in root.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) throw Invalid(field, "has an entry that is not an object");
            var name = OptionalText(field, item, "stepName");
            // A name is required here although OptionalText accepts its absence: missing, null and
            // empty are all refused, as is one over 256 characters.
            if (string.IsNullOrEmpty(name) || name.Length > 256) throw Invalid(field, "has an entry without a usable \"stepName\"");
            // The status may be negative, unlike the two counts. Its range is that of int, so the
            // cast loses nothing.
            steps.Add(new ProgressStep(
                name,
                Integer(field, item, "stepCount", 0, int.MaxValue),
                Integer(field, item, "stepDuration", 0, int.MaxValue),
                (int)Integer(field, item, "status", int.MinValue, int.MaxValue)));
        }
        return steps;
    }

    /// <summary>
    /// The caller must dispose the document, and only after reading its elements, which are
    /// unusable afterwards. The entries hold plain strings and numbers, so they outlive it.
    /// </summary>
    private static JsonDocument Parse(string field, string text)
    {
        try
        {
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException)
        {
            throw Invalid(field, "is not valid JSON");
        }
    }

    /// <summary>
    /// An absent member and an explicit null both give null, while an empty string stays empty. Any
    /// other kind, such as a number, is refused.
    /// </summary>
    private static string? OptionalText(string field, JsonElement item, string member)
    {
        if (!item.TryGetProperty(member, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.String) throw Invalid(field, $"member \"{member}\" is not a string");
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            // Valid JSON syntax, but an escape such as \ud800 names half a character: no text can hold it.
            throw Invalid(field, $"member \"{member}\" holds an escape that is not a whole character");
        }
    }

    /// <summary>
    /// Reads a required whole number within min..max. For 40.0 TryGetInt64 fails, the double 40
    /// equals its floor and the result is 40; 40.5 differs from its floor (40) and is refused.
    /// </summary>
    private static long Integer(string field, JsonElement item, string member, long min, long max)
    {
        if (!item.TryGetProperty(member, out var value) || value.ValueKind != JsonValueKind.Number)
            throw Invalid(field, $"member \"{member}\" is missing or not a number");
        long result;
        if (value.TryGetInt64(out var whole)) result = whole;
        else if (value.TryGetDouble(out var real) && real == Math.Floor(real) && real >= long.MinValue && real <= long.MaxValue)
            result = (long)real; // a serializer may write 40.0 for 40
        else throw Invalid(field, $"member \"{member}\" is not an integer");
        if (result < min || result > max) throw Invalid(field, $"member \"{member}\" is out of range");
        return result;
    }

    /// <summary>
    /// The finite check matters for literals too large for a double, such as 1e999, which can be
    /// read as infinity. Negative numbers are accepted.
    /// </summary>
    private static double Number(string field, JsonElement item, string member)
    {
        if (!item.TryGetProperty(member, out var value) || value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d)
            || !double.IsFinite(d))
            throw Invalid(field, $"member \"{member}\" is missing or not a number");
        return d;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw" and the compiler sees
    /// that the path ends there.
    /// </summary>
    private static FormValidationException Invalid(string field, string reason) => new($"field '{field}' {reason}");
}
