using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Storage;

/// <summary>
/// Converts plain records to JSON text and back, field by field: public fields and fields marked
/// <c>[SerializeField]</c>, by name, in declaration order. A member missing from the text keeps the record's
/// default; unknown members are ignored. Records that implement <c>ISerializationCallbackReceiver</c> get
/// <c>OnBeforeSerialize</c> before they are written and <c>OnAfterDeserialize</c> after they are read.
/// </summary>
public static class RecordSerializer
{
    private static readonly JsonSerializerOptions Compact = CreateOptions(indented: false);
    private static readonly JsonSerializerOptions Indented = CreateOptions(indented: true);

    /// <summary>The JSON text of a record; an absent record gives an empty text.</summary>
    public static string ToJson(object? record, bool prettyPrint = false) =>
        record is null ? "" : JsonSerializer.Serialize(record, record.GetType(), prettyPrint ? Indented : Compact);

    /// <summary>A new record read from the text; an empty text gives the default. Malformed text raises <see cref="ArgumentException"/>.</summary>
    public static T? FromJson<T>(string? json) => (T?)FromJson(json, typeof(T));

    public static object? FromJson(string? json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (string.IsNullOrWhiteSpace(json))
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        try
        {
            return JsonSerializer.Deserialize(json, type, Compact);
        }
        catch (JsonException e)
        {
            throw new ArgumentException($"The text is not a valid {type.Name}: {e.Message}", nameof(json), e);
        }
    }

    /// <summary>Like <see cref="FromJson{T}"/>, but reports malformed text as false instead of raising.</summary>
    public static bool TryFromJson<T>(string? json, out T? record)
    {
        try
        {
            record = FromJson<T>(json);
            return true;
        }
        catch (ArgumentException)
        {
            record = default;
            return false;
        }
    }

    /// <summary>Reads the text into an existing record: members present in the text replace fields, all others stay.</summary>
    public static void FromJsonOverwrite(string? json, object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.GetType().IsValueType)
            throw new ArgumentException("A value type cannot be overwritten in place; use FromJson.", nameof(record));
        if (string.IsNullOrWhiteSpace(json))
            return;
        if (Compact.GetConverter(record.GetType()) is not IRecordPopulator populator)
            throw new ArgumentException($"{record.GetType().Name} is not a record type.", nameof(record));
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), new JsonReaderOptions
        {
            AllowTrailingCommas = true,
            CommentHandling = JsonCommentHandling.Skip,
        });
        try
        {
            reader.Read();
            populator.Populate(ref reader, record, Compact);
            if (reader.Read())
                throw new JsonException("The text goes on after the record.");
        }
        catch (JsonException e)
        {
            throw new ArgumentException($"The text is not a valid {record.GetType().Name}: {e.Message}", nameof(json), e);
        }
    }

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            WriteIndented = indented,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
            // Stored texts and form fields are never embedded in HTML, so only what JSON itself requires is escaped.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        options.Converters.Add(new RecordConverterFactory());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
