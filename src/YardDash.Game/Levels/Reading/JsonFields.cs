/*
 * Checks and unwraps single JSON values for the level parsers, keeping nothing between calls.
 * Callers pass a value together with its path, built up by Child and Item on the way down, so a
 * failed check can throw a LevelFormatError that says where it happened. LevelDocument.Parse
 * catches that error and puts the file name in front. An object goes through Object first, then
 * Required or TryGetOptional fetches a field, and a typed read unwraps the field's value.
 */
using System.Globalization;
using System.Text.Json;

namespace YardDash.Game.Levels.Reading;

/// <summary>Typed reads of JSON values that fail with the value's path and what was expected there.</summary>
internal static class JsonFields
{
    /// <summary>
    /// At the root the name stands alone: "$" and "sky" give "sky", while "lanes.player[2]" and
    /// "size" give "lanes.player[2].size".
    /// </summary>
    public static string Child(string path, string name) => path == RootPath ? name : path + "." + name;

    public static string Item(string path, int index) => path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>The path of the whole document.</summary>
    public const string RootPath = "$";

    /// <summary>An object that has only the given fields.</summary>
    public static JsonElement Object(JsonElement value, string path, string expected, params string[] fields)
    {
        if (value.ValueKind != JsonValueKind.Object)
            throw WrongKind(value, path, expected);
        // TryGetProperty would quietly return the last of two fields with the same name, so a
        // repeated field has to be caught here.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in value.EnumerateObject())
        {
            if (!fields.Contains(property.Name, StringComparer.Ordinal))
                throw new LevelFormatError(Child(path, property.Name), "is not a field here; expected one of " + string.Join(", ", fields));
            if (!seen.Add(property.Name))
                throw new LevelFormatError(Child(path, property.Name), "is given twice; expected it once");
        }

        return value;
    }

    /// <summary>
    /// The element must already be known to be an object: TryGetProperty throws
    /// InvalidOperationException on other kinds, which LevelDocument.Parse does not catch. A field
    /// given as null counts as present and fails in the typed read instead.
    /// </summary>
    public static JsonElement Required(JsonElement obj, string path, string name, string expected) =>
        obj.TryGetProperty(name, out var value) ? value : throw new LevelFormatError(Child(path, name), "missing; expected " + expected);

    public static bool TryGetOptional(JsonElement obj, string name, out JsonElement value) => obj.TryGetProperty(name, out value);

    public static JsonElement Array(JsonElement value, string path, string expected) =>
        value.ValueKind == JsonValueKind.Array ? value : throw WrongKind(value, path, expected);

    public static string String(JsonElement value, string path, string expected) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw WrongKind(value, path, expected);

    public static double Number(JsonElement value, string path, string expected)
    {
        if (value.ValueKind != JsonValueKind.Number)
            throw WrongKind(value, path, expected);
        // A literal such as 1e999 can parse to infinity without an error, so finiteness is tested
        // as well.
        if (!value.TryGetDouble(out var number) || !double.IsFinite(number))
            throw new LevelFormatError(path, value.GetRawText() + " is out of range; expected " + expected);
        return number;
    }

    /// <summary>
    /// A fraction such as 1.5 or a value beyond the int range fails TryGetInt32 and is reported
    /// like a wrong kind, with the number quoted.
    /// </summary>
    public static int Int32(JsonElement value, string path, string expected) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) ? number : throw WrongKind(value, path, expected);

    /// <summary>One of the table's words, e.g. "'snow' is not one of leaves, mud, grass".</summary>
    public static T OneOf<T>(JsonElement value, string path, NameTable<T> names)
        where T : struct, Enum
    {
        var text = String(value, path, "one of " + names.List);
        return names.TryGet(text, out var result) ? result : throw new LevelFormatError(path, "'" + text + "' is not one of " + names.List);
    }

    public static LevelFormatError WrongKind(JsonElement value, string path, string expected) =>
        new(path, "expected " + expected + ", found " + Describe(value));

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "the text '" + value.GetString() + "'",
        JsonValueKind.Number => "the number " + value.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        _ => "null",
    };
}
