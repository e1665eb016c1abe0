using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Serialization;

namespace Engine.Storage;

/// <summary>Reads and writes one record type field by field, calling the record's serialization hooks.</summary>
internal sealed class RecordConverter<T>(RecordContract contract) : JsonConverter<T>, IRecordPopulator
{
    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return default;
        var record = contract.CreateInstance();
        Populate(ref reader, record, options);
        return (T)record;
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }

        object record = value;
        (record as ISerializationCallbackReceiver)?.OnBeforeSerialize();
        writer.WriteStartObject();
        foreach (var field in contract.Fields)
        {
            writer.WritePropertyName(field.Name);
            JsonSerializer.Serialize(writer, field.Field.GetValue(record), field.Type, options);
        }

        writer.WriteEndObject();
    }

    /// <summary>Sets the members present in the text on <paramref name="record"/>; absent members keep their values.</summary>
    public void Populate(ref Utf8JsonReader reader, object record, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"A {contract.Type.Name} is stored as a JSON object, not as {reader.TokenType}.");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString()!;
            reader.Read();
            if (!contract.TryGetField(name, out var field))
            {
                reader.Skip();
                continue;
            }

            // A null where a plain value is expected keeps the field's value instead of failing the record.
            if (reader.TokenType == JsonTokenType.Null && field.Type.IsValueType && Nullable.GetUnderlyingType(field.Type) is null)
                continue;
            field.Field.SetValue(record, JsonSerializer.Deserialize(ref reader, field.Type, options));
        }

        (record as ISerializationCallbackReceiver)?.OnAfterDeserialize();
    }
}
