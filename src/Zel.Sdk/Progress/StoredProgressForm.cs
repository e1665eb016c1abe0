/*
 * Turns a progress dictionary into JSON text and back with one forward-only writer and one
 * forward-only reader. Keys and steps lie in two parallel arrays and belong together by position
 * alone. Reading collects both arrays first and pairs them only after the whole object has been
 * read, so their order in the text does not matter. The read helpers share one reader by
 * reference: each is entered on an agreed token and leaves the reader on the last token of its
 * value, which the loops rely on. Malformed JSON surfaces as an exception that TryRead turns into
 * false.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zel.Sdk.Progress;

/// <summary>
/// The stored form of a progress dictionary, written and read directly: byte for byte what the record serializer
/// writes, and read the way it reads (members by exact name, unknown ones skipped, missing or null numbers left
/// at 0, numbers written as text accepted, comments and trailing commas allowed), at a fraction of the cost of its
/// field-by-field reflection. Entries without a key or without a record are left out.
/// </summary>
internal static class StoredProgressForm
{
    private static readonly JsonReaderOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    // The record serializer's escaping: only what JSON itself requires.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(ProgressDictionary steps)
    {
        // The size is only a starting guess that spares regrowth, 352 bytes for three steps; the
        // buffer grows when the text is longer.
        var buffer = new ArrayBufferWriter<byte>(64 + steps.Count * 96);
        // The block must end before the buffer is read, because disposing the writer flushes its
        // last bytes into it.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("m_keys"u8);
            foreach (var key in steps.Keys)
                writer.WriteStringValue(key);
            writer.WriteEndArray();
            writer.WriteStartArray("m_values"u8);
            // Values must be enumerated in the same order as the keys above, since a step's index
            // is its only link to its key.
            foreach (var step in steps.Values)
            {
                writer.WriteStartObject();
                writer.WriteString("stepName"u8, step.StepName);
                writer.WriteNumber("stepCount"u8, step.StepCount);
                writer.WriteNumber("stepDuration"u8, step.StepDuration);
                writer.WriteNumber("status"u8, step.Status);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static bool TryRead(string? text, out ProgressDictionary steps)
    {
        // Assigned first, so the caller gets an empty dictionary rather than null when the text is
        // null, blank or malformed.
        steps = new ProgressDictionary();
        if (string.IsNullOrWhiteSpace(text))
            return false;
        var buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
        try
        {
            var length = Encoding.UTF8.GetBytes(text, buffer);
            // The rented array may be longer than requested and hold old bytes, so the reader sees
            // only the part just encoded.
            var reader = new Utf8JsonReader(buffer.AsSpan(0, length), Options);
            return TryReadDictionary(ref reader, steps);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            steps = new ProgressDictionary();
            return false;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Returns false when the text does not start with an object. Absent, null or unequal arrays,
    /// such as two keys with one value, still give true with the dictionary left empty.
    /// </summary>
    private static bool TryReadDictionary(ref Utf8JsonReader reader, ProgressDictionary steps)
    {
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            return false;
        List<string?>? keys = null;
        List<PlayerProgress?>? values = null;
        // Each pass starts on a member name, so each branch has to consume that member's whole
        // value. If a member is repeated, the last one counts.
        while (Next(ref reader) != JsonTokenType.EndObject)
        {
            if (reader.ValueTextEquals("m_keys"u8))
            {
                Next(ref reader);
                keys = ReadKeys(ref reader);
            }
            else if (reader.ValueTextEquals("m_values"u8))
            {
                Next(ref reader);
                values = ReadValues(ref reader);
            }
            else
            {
                Next(ref reader);
                // Skip jumps to the end of an object or array and stays put on a plain value, so
                // nested unknown data is passed over too.
                reader.Skip();
            }
        }

        if (reader.Read())
            return false; // text after the dictionary
        // Like the dictionary's own rebuild: both arrays, of equal length, or nothing.
        if (keys is null || values is null || keys.Count != values.Count)
            return true;
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i] is { } key && values[i] is { } step)
                steps[key] = step;
        }

        return true;
    }

    private static JsonTokenType Next(ref Utf8JsonReader reader) =>
        reader.Read() ? reader.TokenType : throw new JsonException("The text ends inside the dictionary.");

    private static List<string?>? ReadKeys(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return null;
        Expect(ref reader, JsonTokenType.StartArray);
        var keys = new List<string?>();
        // A null keeps its place in the list; dropping it here would shift later keys onto the
        // wrong steps.
        while (Next(ref reader) != JsonTokenType.EndArray)
            keys.Add(reader.TokenType == JsonTokenType.Null ? null : reader.GetString());
        return keys;
    }

    private static List<PlayerProgress?>? ReadValues(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return null;
        Expect(ref reader, JsonTokenType.StartArray);
        var values = new List<PlayerProgress?>();
        while (Next(ref reader) != JsonTokenType.EndArray)
            values.Add(reader.TokenType == JsonTokenType.Null ? null : ReadStep(ref reader));
        return values;
    }

    /// <summary>
    /// Entered on the step's opening brace and left on its closing one, so the caller's next read
    /// reaches the following element.
    /// </summary>
    private static PlayerProgress ReadStep(ref Utf8JsonReader reader)
    {
        Expect(ref reader, JsonTokenType.StartObject);
        string? name = null;
        int count = 0, duration = 0, status = 0;
        while (Next(ref reader) != JsonTokenType.EndObject)
        {
            if (reader.ValueTextEquals("stepName"u8))
            {
                Next(ref reader);
                name = reader.TokenType == JsonTokenType.Null ? null : reader.GetString();
            }
            else if (reader.ValueTextEquals("stepCount"u8))
            {
                count = ReadInt(ref reader, count);
            }
            else if (reader.ValueTextEquals("stepDuration"u8))
            {
                duration = ReadInt(ref reader, duration);
            }
            else if (reader.ValueTextEquals("status"u8))
            {
                status = ReadInt(ref reader, status);
            }
            else
            {
                Next(ref reader);
                reader.Skip();
            }
        }

        return PlayerProgress.FromStored(name ?? "", count, duration, status);
    }

    /// <summary>
    /// Moves to the value itself, so callers stay on the member name. The number 3 and the text "3"
    /// both give 3, null keeps the current value, and 1.5 throws.
    /// </summary>
    private static int ReadInt(ref Utf8JsonReader reader, int current) =>
        Next(ref reader) switch
        {
            JsonTokenType.Null => current,
            JsonTokenType.Number => reader.TryGetInt32(out var value) ? value : throw new JsonException("A number is not a 32-bit integer."),
            JsonTokenType.String => int.Parse(reader.GetString()!, NumberStyles.Integer, CultureInfo.InvariantCulture),
            var other => throw new JsonException($"A number is expected, not {other}."),
        };

    /// <summary>
    /// Checks the current token without advancing.
    /// </summary>
    private static void Expect(ref Utf8JsonReader reader, JsonTokenType type)
    {
        if (reader.TokenType != type)
            throw new JsonException($"{type} is expected, not {reader.TokenType}.");
    }
}
